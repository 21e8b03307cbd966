using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Draws every enabled canvas of a world by sorting order, then the immediate-mode GUI, over whatever the 3D pass
/// left in the frame.
/// <para>
/// Usage: <c>host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));</c> on a <see cref="RaylibHost"/>,
/// or from any frame loop, inside BeginDrawing and after the 3D pass, <c>ui.Draw(world);</c>. Needs an open window; the
/// world's platform screen size must be the framebuffer size the host reports, and the pointer the host feeds in
/// must use the same pixels (origin lower-left).
/// </para>
/// Images become textured triangles (sprites uploaded once, nine-slice, fill amounts, tint times canvas-group
/// alpha); texts are glyph quads of the TrueType font with optional shadow, outline and bold. Built geometry is kept
/// on each graphic until its content or rectangle changes, so a steady frame allocates nothing.
/// </summary>
public sealed class UiRenderer : IUiRenderer, IWindowOverlay
{
    private static readonly Color GuiBoxColor = new(0.08f, 0.09f, 0.13f, 0.78f);
    private static readonly Color GuiButtonColor = Color.FromHex("#3D8BFF");
    private static readonly Color GuiButtonHover = Color.FromHex("#5C9EFF");
    private static readonly Color GuiButtonPressed = Color.FromHex("#2A6FD6");
    private static readonly Color GuiButtonLip = Color.FromHex("#1F4F9E");

    private readonly RaylibFontMetrics _metrics;
    private readonly UiTextureCache _textures = new();
    private readonly TextLayout _layout = new();
    private readonly List<UiVertex> _scratch = new();
    private readonly List<GlyphQuad> _guiGlyphs = new();
    private float _screenHeight;
    private float _toWindowX;
    private float _toWindowY;
    private bool _disposed;

    /// <summary>Needs an open window; <paramref name="font"/> stays owned by the caller.</summary>
    public UiRenderer(GameFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _metrics = new RaylibFontMetrics(font);
    }

    /// <summary>Textures uploaded so far.</summary>
    public int UploadedTextureCount => _textures.Count;

    void IWindowOverlay.Draw(World world, RaylibHost host) => Draw(world);

    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var platform = world.Platform;
        var screenWidth = Math.Max(1, platform.ScreenWidth);
        var screenHeight = Math.Max(1, platform.ScreenHeight);
        _screenHeight = screenHeight;
        _toWindowX = Rl.GetScreenWidth() / (float)screenWidth;
        _toWindowY = Rl.GetScreenHeight() / (float)screenHeight;

        var items = world.Ui.PrepareDrawList();
        Rlgl.DrawRenderBatchActive();
        // Sprites and glyphs carry soft edges in their textures; working out coverage per sample adds nothing.
        SampleCoverage.PerPixel();
        // Flipping y turns windings around; UI triangles have no back.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item.Alpha);
                    break;
                case Text text:
                    DrawText(text, item.Alpha);
                    break;
            }
        }

        DrawGui(world.Ui.Gui);
        Rlgl.DrawRenderBatchActive();
        SampleCoverage.PerSample();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, float alpha)
    {
        var color = image.Color;
        var a = color.A * alpha;
        if (a <= 0.001f)
            return;
        var rect = image.RectTransform;
        var mesh = image.RendererCache as ImageMesh;
        if (mesh is null)
            image.RendererCache = mesh = new ImageMesh();
        var local = rect.Rect;
        if (mesh.Version != image.Version || mesh.Rect != local || mesh.Triangles.Count == 0 && !mesh.Built)
        {
            mesh.Triangles.Clear();
            ImageGeometry.Build(image, mesh.Triangles);
            mesh.Version = image.Version;
            mesh.Rect = local;
            mesh.Built = true;
        }

        if (mesh.Triangles.Count == 0)
            return;
        var texture = image.Sprite is { } sprite ? _textures.GetTextureId(sprite.Texture) : Rlgl.GetTextureIdDefault();
        EmitTriangles(mesh.Triangles, rect.LocalToWorldMatrix, texture, color with { A = a });
    }

    private void DrawText(Text text, float alpha)
    {
        var a = text.Color.A * alpha;
        if (a <= 0.001f || text.Content.Length == 0)
            return;
        var rect = text.RectTransform;
        var mesh = text.RendererCache as TextMesh;
        if (mesh is null)
            text.RendererCache = mesh = new TextMesh();
        var local = rect.Rect;
        if (mesh.Version != text.Version || mesh.Rect != local || !mesh.Built)
        {
            _layout.Build(text, _metrics, mesh.Glyphs);
            mesh.Version = text.Version;
            mesh.Rect = local;
            mesh.Built = true;
        }

        if (mesh.Glyphs.Count == 0)
            return;
        var m = rect.LocalToWorldMatrix;
        BeginTextured(_metrics.TextureId);
        if (text.Shadow)
            EmitGlyphs(mesh.Glyphs, m, text.ShadowOffset, text.ShadowColor with { A = text.ShadowColor.A * alpha });
        if (text.Outline && text.OutlineWidth > 0)
        {
            var outline = text.OutlineColor with { A = text.OutlineColor.A * alpha };
            // Thick outlines need more copies to stay round.
            var pixels = text.OutlineWidth * rect.LossyScale.X * _toWindowX;
            var copies = pixels > 3f ? 16 : 8;
            for (var i = 0; i < copies; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau / copies * i);
                EmitGlyphs(mesh.Glyphs, m, new Vector2(cos, sin) * text.OutlineWidth, outline);
            }
        }

        var color = text.Color with { A = a };
        if (text.Bold)
        {
            // Faux bold: the glyphs thickened by a hair in four directions.
            var d = text.FontSize * 0.025f;
            EmitGlyphs(mesh.Glyphs, m, new Vector2(d, 0), color);
            EmitGlyphs(mesh.Glyphs, m, new Vector2(-d, 0), color);
            EmitGlyphs(mesh.Glyphs, m, new Vector2(0, d), color);
            EmitGlyphs(mesh.Glyphs, m, new Vector2(0, -d), color);
        }

        EmitGlyphs(mesh.Glyphs, m, Vector2.Zero, color);
        Rlgl.End();
    }

    private void DrawGui(ImmediateGui gui)
    {
        var commands = gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // GUI rectangles are top-left based; the rest of the UI works from the lower-left.
            var r = new Rect(c.Rect.X, _screenHeight - c.Rect.YMax, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    DrawRounded(r, 16f, GuiBoxColor);
                    break;
                case GuiCommandKind.Button:
                {
                    var radius = MathF.Min(r.Height * 0.35f, 28f);
                    var lift = c.Pressed ? 0f : MathF.Min(6f, r.Height * 0.06f);
                    DrawRounded(r, radius, GuiButtonLip);
                    var face = new Rect(r.X, r.Y + lift, r.Width, r.Height - lift);
                    DrawRounded(face, radius, c.Pressed ? GuiButtonPressed : c.Hovered ? GuiButtonHover : GuiButtonColor);
                    DrawGuiText(c.Text, c.FontSize, TextAnchor.MiddleCenter, face, Color.White, wrap: false);
                    break;
                }
                default:
                    DrawGuiText(c.Text, c.FontSize, c.Alignment, r, c.Color, wrap: true);
                    break;
            }
        }
    }

    private void DrawRounded(Rect r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        _scratch.Clear();
        var sprite = ProceduralSprites.RoundedRectangle;
        // The sprite's corner is about 44 px at one unit per pixel; the multiplier brings it to the radius asked.
        ImageGeometry.BuildSliced(r, sprite, ProceduralSprites.RoundedBorder / MathF.Max(1f, radius * 1.2f), true, _scratch);
        EmitTriangles(_scratch, Matrix4x4.Identity, _textures.GetTextureId(sprite.Texture), color);
    }

    private void DrawGuiText(string content, int fontSize, TextAnchor alignment, Rect r, Color color, bool wrap)
    {
        if (content.Length == 0)
            return;
        _layout.Build(content, fontSize, alignment, wrap, 1f, r, _metrics, _guiGlyphs);
        BeginTextured(_metrics.TextureId);
        EmitGlyphs(_guiGlyphs, Matrix4x4.Identity, Vector2.Zero, color);
        Rlgl.End();
    }

    private void EmitTriangles(List<UiVertex> triangles, Matrix4x4 localToWorld, uint texture, Color color)
    {
        var c = color.ToRaylib();
        BeginTextured(texture);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            // Each triangle goes in as a quad with its last corner doubled (see BeginTextured).
            Rlgl.CheckRenderBatchLimit(4);
            var a = triangles[i];
            var b = triangles[i + 1];
            var d = triangles[i + 2];
            Vertex(Window(localToWorld, a.Position.X, a.Position.Y), a.Uv.X, a.Uv.Y, c);
            Vertex(Window(localToWorld, b.Position.X, b.Position.Y), b.Uv.X, b.Uv.Y, c);
            var w = Window(localToWorld, d.Position.X, d.Position.Y);
            Vertex(w, d.Uv.X, d.Uv.Y, c);
            Vertex(w, d.Uv.X, d.Uv.Y, c);
        }

        Rlgl.End();
    }

    /// <summary>Glyph quads; the caller has begun the batch with the font texture.</summary>
    private void EmitGlyphs(List<GlyphQuad> glyphs, Matrix4x4 localToWorld, Vector2 offset, Color color)
    {
        var c = color.ToRaylib();
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var min = g.Min + offset;
            var max = g.Max + offset;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(Window(localToWorld, min.X, max.Y), g.UvTopLeft.X, g.UvTopLeft.Y, c);
            Vertex(Window(localToWorld, min.X, min.Y), g.UvTopLeft.X, g.UvBottomRight.Y, c);
            Vertex(Window(localToWorld, max.X, min.Y), g.UvBottomRight.X, g.UvBottomRight.Y, c);
            Vertex(Window(localToWorld, max.X, max.Y), g.UvBottomRight.X, g.UvTopLeft.Y, c);
        }
    }

    /// <summary>
    /// Starts quads with a texture. rlgl opens a new draw call when the texture changes and gives it the quad mode;
    /// beginning in quad mode first and setting the texture after keeps both, so batches never mix modes.
    /// </summary>
    private static void BeginTextured(uint texture)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    private Vector2 Window(Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(w.X * _toWindowX, (_screenHeight - w.Y) * _toWindowY);
    }

    private static void Vertex(Vector2 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _textures.Dispose();
    }

    private sealed class ImageMesh
    {
        public readonly List<UiVertex> Triangles = new();
        public int Version = -1;
        public Rect Rect;
        public bool Built;
    }

    private sealed class TextMesh
    {
        public readonly List<GlyphQuad> Glyphs = new();
        public int Version = -1;
        public Rect Rect;
        public bool Built;
    }
}

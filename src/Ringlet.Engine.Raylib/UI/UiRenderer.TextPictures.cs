using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

public sealed partial class UiRenderer
{
    /// <summary>
    /// Pictures of the texts drawn in many copies (outline, bold, shadow): each is drawn once, at its place on the
    /// screen to the pixel, into a texture of its own, and shown from there while it stays the same, one texel to a
    /// pixel. A text turned on the screen (the success view's zone labels) is drawn upright at its scale and the
    /// picture turned with it, filtered. A text that changes (its content, colours, fade, place or scale: an
    /// animation) is drawn directly until it holds still for a frame; a picture not shown for two seconds is let go.
    /// <para>
    /// The copies, with the canvas's fade, are composited into the picture with premultiplied alpha and the picture
    /// over the frame the same way, so the text looks as if drawn directly, to a level of rounding. A fade in
    /// progress changes the picture every frame, so fading texts are drawn directly.
    /// </para>
    /// </summary>
    private sealed class TextPictures : IDisposable
    {
        /// <summary>Texts drawn in more copies than this (an outline, or bold) get pictures.</summary>
        public const int MinimumCopies = 4;

        private const int MaxPictures = 64;
        private const int MaxSide = 2048;
        private const int FramesKeptUnused = 120;

        // GL blend factors and equation, for the picture's own compositing.
        private const int GlOne = 1;
        private const int GlSrcAlpha = 0x0302;
        private const int GlOneMinusSrcAlpha = 0x0303;
        private const int GlFuncAdd = 0x8006;

        private readonly List<Picture> _live = new();
        private bool _enabled;
        private bool _premultiplied;
        private long _frame;

        public int Count => _live.Count;

        public void BeginFrame(bool enabled)
        {
            _enabled = enabled;
            _frame++;
        }

        /// <summary>Ends the UI pass in the usual blending; lets go of pictures that were not shown for a while.</summary>
        public void EndFrame()
        {
            UseStraightAlpha();
            for (var i = _live.Count - 1; i >= 0; i--)
            {
                var picture = _live[i];
                if (_frame - picture.LastShown <= FramesKeptUnused)
                    continue;
                picture.Release();
                _live.RemoveAt(i);
            }
        }

        /// <summary>Back to straight-alpha blending before anything else of the UI is drawn (flushes only when it changes).</summary>
        public void UseStraightAlpha()
        {
            if (!_premultiplied)
                return;
            _premultiplied = false;
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        /// <summary>Shows <paramref name="text"/> from its picture (made now if it held still since the last frame); false to draw it directly.</summary>
        public bool TryDraw(UiRenderer renderer, Text text, TextMesh mesh, Matrix4x4 m, float alpha)
        {
            if (!_enabled || !TryKey(renderer, text, mesh, m, alpha, out var key, out var layout))
                return false;

            var picture = mesh.Picture;
            if (picture is null || picture.Key != key)
            {
                // Changed since the last frame: wait for it to hold still, or it would be drawn twice a frame.
                if (mesh.PendingKey != key)
                {
                    mesh.PendingKey = key;
                    return false;
                }
                if (picture is null)
                {
                    if (_live.Count >= MaxPictures)
                        return false;
                    picture = new Picture(mesh);
                    mesh.Picture = picture;
                    _live.Add(picture);
                }
                if (!Paint(renderer, text, mesh, m, alpha, picture, layout))
                {
                    picture.Release();
                    _live.Remove(picture);
                    return false;
                }
                picture.Key = key;
            }

            picture.LastShown = _frame;
            Show(renderer, picture, m);
            return true;
        }

        private bool Paint(UiRenderer renderer, Text text, TextMesh mesh, Matrix4x4 m, float alpha, Picture picture, Layout layout)
        {
            UseStraightAlpha();
            Rlgl.DrawRenderBatchActive();
            if (!picture.EnsureSize(layout.Width, layout.Height))
                return false;
            Rl.SetTextureFilter(picture.Target.Texture, layout.Turned ? TextureFilter.Bilinear : TextureFilter.Point);

            Rl.BeginTextureMode(picture.Target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blended as usual, coverage added up: the picture holds premultiplied colour.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            BeginTextured(renderer._metrics.TextureId);
            if (layout.Turned)
            {
                // Upright at the text's scale: local units to the picture's pixels, rows from the top.
                var scale = layout.Scale;
                var upright = Matrix4x4.CreateTranslation(-layout.Min.X, -layout.Min.Y, 0f)
                    * Matrix4x4.CreateScale(scale / renderer._toWindowX, scale / renderer._toWindowY, 1f);
                var rows = renderer._screenHeight * renderer._toWindowY - layout.Height;
                renderer.EmitTextCopies(text, mesh.Glyphs, upright, alpha, new Vector2(0, rows));
            }
            else
            {
                renderer.EmitTextCopies(text, mesh.Glyphs, m, alpha, layout.Origin);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rl.EndTextureMode();
            picture.Layout = layout;
            return true;
        }

        private void Show(UiRenderer renderer, Picture picture, Matrix4x4 m)
        {
            if (!_premultiplied)
            {
                _premultiplied = true;
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            }

            var tint = new Raylib_cs.Color(255, 255, 255, 255);
            var layout = picture.Layout;
            Vector2 topLeft, bottomLeft, bottomRight, topRight;
            if (layout.Turned)
            {
                // The picture's corners in the text's own units, placed by its transform.
                var min = layout.Min;
                var max = min + new Vector2(layout.Width, layout.Height) / layout.Scale;
                topLeft = renderer.Window(m, min.X, max.Y);
                bottomLeft = renderer.Window(m, min.X, min.Y);
                bottomRight = renderer.Window(m, max.X, min.Y);
                topRight = renderer.Window(m, max.X, max.Y);
            }
            else
            {
                var o = layout.Origin;
                topLeft = o;
                bottomLeft = o + new Vector2(0, layout.Height);
                bottomRight = o + new Vector2(layout.Width, layout.Height);
                topRight = o + new Vector2(layout.Width, 0);
            }

            BeginTextured(picture.Target.Texture.Id);
            Rlgl.CheckRenderBatchLimit(4);
            // A render target's rows run bottom-up.
            Vertex(topLeft, 0, 1, tint);
            Vertex(bottomLeft, 0, 0, tint);
            Vertex(bottomRight, 1, 0, tint);
            Vertex(topRight, 1, 1, tint);
            Rlgl.End();
        }

        /// <summary>
        /// What the picture depends on, and where its pixels go; false for a text sheared or stretched on the screen,
        /// or too large, which is drawn directly.
        /// </summary>
        private static bool TryKey(UiRenderer renderer, Text text, TextMesh mesh, Matrix4x4 m, float alpha, out PictureKey key,
            out Layout layout)
        {
            key = default;
            layout = default;
            var o = renderer.Window(m, 0, 0);
            var ex = renderer.Window(m, 1, 0) - o;
            var ey = renderer.Window(m, 0, 1) - o;
            var upright = MathF.Abs(ex.Y) <= 1e-4f * MathF.Abs(ex.X) && MathF.Abs(ey.X) <= 1e-4f * MathF.Abs(ey.Y);
            var scale = ex.Length();
            // Turned, it must keep its shape: the same scale both ways and square corners.
            if (!float.IsFinite(scale) || scale < 1e-3f || ex.X == 0 && ey.Y == 0)
                return false;
            if (!upright && (MathF.Abs(ey.Length() - scale) > 1e-3f * scale || MathF.Abs(Vector2.Dot(ex, ey)) > 1e-3f * scale * scale))
                return false;

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var g in mesh.Glyphs)
            {
                min = Vector2.Min(min, g.Min);
                max = Vector2.Max(max, g.Max);
            }
            // Room for every copy's shift, in the text's own units.
            var reach = MathF.Max(text.Outline ? text.OutlineWidth : 0f, text.Bold ? text.FontSize * 0.025f : 0f);
            if (text.Shadow)
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(text.ShadowOffset.X), MathF.Abs(text.ShadowOffset.Y)));
            min -= new Vector2(reach);
            max += new Vector2(reach);

            if (!upright)
            {
                // A pixel of margin round the glyphs' soft edges, in the text's units.
                var margin = new Vector2(1f / scale);
                min -= margin;
                var side = (max + margin - min) * scale;
                if (!float.IsFinite(side.X + side.Y) || side.X > MaxSide || side.Y > MaxSide)
                    return false;
                layout = new Layout(true, default, (int)MathF.Ceiling(side.X), (int)MathF.Ceiling(side.Y), min, scale);
                // Where it is and which way it turns are the transform's, every frame: only the scale is the picture's.
                o = ex = ey = default;
            }
            else
            {
                var a = renderer.Window(m, min.X, min.Y);
                var b = renderer.Window(m, max.X, max.Y);
                // A pixel of margin round the glyphs' soft edges.
                var left = MathF.Floor(MathF.Min(a.X, b.X)) - 1;
                var top = MathF.Floor(MathF.Min(a.Y, b.Y)) - 1;
                var right = MathF.Ceiling(MathF.Max(a.X, b.X)) + 1;
                var bottom = MathF.Ceiling(MathF.Max(a.Y, b.Y)) + 1;
                if (!float.IsFinite(left + top + right + bottom) || right - left > MaxSide || bottom - top > MaxSide)
                    return false;
                layout = new Layout(false, new Vector2(left, top), (int)(right - left), (int)(bottom - top), default, 0f);
            }

            key = new PictureKey(layout.Turned, layout.Scale, o, ex, ey, mesh.Version, mesh.Rect, text.Color, text.Shadow ? text.ShadowColor : default,
                text.Shadow ? text.ShadowOffset : default, text.Outline ? text.OutlineColor : default, text.Outline ? text.OutlineWidth : 0f,
                text.Bold, text.FontSize, alpha, renderer._metrics.TextureId);
            return true;
        }

        public void Dispose()
        {
            foreach (var picture in _live)
                picture.Release();
            _live.Clear();
        }

        /// <summary>One text's picture: a colour-only render target, grown when the text needs more room.</summary>
        public sealed class Picture(TextMesh owner)
        {
            public RenderTexture2D Target;
            public PictureKey Key;
            public Layout Layout;
            public long LastShown;

            public unsafe bool EnsureSize(int width, int height)
            {
                if (Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height)
                    return true;
                FreeTarget();
                var framebuffer = Rlgl.LoadFramebuffer();
                if (framebuffer == 0)
                    return false;
                var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                Target = new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                if (texture != 0 && Rlgl.FramebufferComplete(framebuffer))
                    return true;
                FreeTarget();
                return false;
            }

            /// <summary>Frees the target; the text is drawn directly again until it gets a new picture.</summary>
            public void Release()
            {
                FreeTarget();
                if (ReferenceEquals(owner.Picture, this))
                    owner.Picture = null;
                owner.PendingKey = default;
            }

            private void FreeTarget()
            {
                if (Target.Texture.Id != 0)
                    Rlgl.UnloadTexture(Target.Texture.Id);
                if (Target.Id != 0)
                    Rlgl.UnloadFramebuffer(Target.Id);
                Target = default;
                Key = default;
            }
        }
    }

    /// <summary>
    /// Where a picture's pixels go: upright, whole pixels of the window from <see cref="Origin"/>; turned, the text's
    /// own units from <see cref="Min"/> at <see cref="Scale"/> window pixels a unit.
    /// </summary>
    private readonly record struct Layout(bool Turned, Vector2 Origin, int Width, int Height, Vector2 Min, float Scale);

    /// <summary>Everything a text's picture shows: its place and scale on the screen, its layout and its colours.</summary>
    private readonly record struct PictureKey(bool Turned, float Scale, Vector2 Origin, Vector2 AxisX, Vector2 AxisY, int Version, Rect Rect, Color Color,
        Color ShadowColor, Vector2 ShadowOffset, Color OutlineColor, float OutlineWidth, bool Bold, float FontSize, float Alpha, uint FontTexture);
}

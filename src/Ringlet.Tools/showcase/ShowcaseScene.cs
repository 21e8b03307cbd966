using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using Ringlet.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>
/// The engine's showcase, for checking the window backend on its own, without the game. Its 3D part is an engine scene drawn by
/// the <see cref="WorldRenderer"/>: a camera, a sun, the sky dome, three fingers of stacked rings on a
/// rounded base (one finger curls through a blend shape), a ring bobbing on a hand-made ease and a
/// glass ring. Its 2D part (a title, a filling bar, a button) and an ImGui panel are drawn here as a
/// window overlay. Layout follows the window size; the state and the animation live in a
/// <see cref="ShowcaseController"/> in the world.
/// </summary>
public sealed class ShowcaseScene : IWindowOverlay
{
    private const float BaseHeight = 0.45f;
    private const float RingThickness = 0.25f;
    private const float FingerHeight = 2.2f;
    private const float BarSeconds = 4f;
    private const float PopSeconds = 0.3f;

    private static readonly float[] s_fingerX = [-1.05f, 0f, 1.05f];
    private static readonly int[] s_ringsPerFinger = [2, 4, 3];
    private static readonly string[] s_percentTexts = BuildPercentTexts();

    // Parsed once: drawing runs every frame and must not allocate.
    private static readonly Color s_ink = Color.FromHex("#5B2A86");
    private static readonly Color s_cream = Color.FromHex("#FFF6E9");
    private static readonly Color s_barFill = Color.FromHex("#FFD93D");
    private static readonly Color s_buttonOn = Color.FromHex("#2FBF71");
    private static readonly Color s_buttonOnEdge = Color.FromHex("#1E8A50");
    private static readonly Color s_buttonOff = Color.FromHex("#FF7A45");
    private static readonly Color s_buttonOffEdge = Color.FromHex("#C8501F");

    private int _panelFrames;

    private ShowcaseScene(ShowcaseController controller)
    {
        Controller = controller;
    }

    public ShowcaseController Controller { get; }

    /// <summary>Builds the showcase in the host's world, has the world drawn, and adds the 2D part to the overlays.</summary>
    public static ShowcaseScene Install(RaylibHost host)
    {
        var world = host.World;
        world.MakeCurrent();
        host.ScenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));
        var controller = Build();
        controller.Host = host;
        var scene = new ShowcaseScene(controller);
        host.Overlays.Add(scene);
        // Its panel is drawn straight into ImGui, so ImGui must run from the first frame.
        _ = host.ImGui;
        return scene;
    }

    public void Draw(World world, RaylibHost host)
    {
        DrawPanel(world, world.Time.UnscaledDeltaTime);
        Draw2D(host.Font, host.Window.Size);
    }

    private static ShowcaseController Build()
    {
        var root = new GameObject("Showcase");
        var controller = root.AddComponent<ShowcaseController>();

        var camera = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 3.4f, 10.4f);
        camera.Transform.Rotation = LookRotation(new Vector3(0f, 1.62f, 0f) - camera.Transform.Position);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 40f;
        view.BackgroundColor = Color.FromHex("#CFE3FA");

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.Rotation = LookRotation(new Vector3(0.35f, -0.85f, -0.45f));
        sun.AddComponent<Light>();

        var sky = new Material(Shader.SkyGradient, "Sky");
        sky.SetColor(Shader.PoleColorId, Color.FromHex("#3F7FE0"));
        sky.SetColor(Shader.HorizonColorId, Color.FromHex("#FBE3EE"));
        AddMesh("Sky Dome", root, MeshFactory.SkyDome(), sky, Vector3.Zero);
        AddMesh("Base", root, MeshFactory.RoundedBox(new Vector3(3.3f, BaseHeight, 1.5f), 0.2f), Lit("Base", "#EDE7FB", 0.2f),
            new Vector3(0f, BaseHeight * 0.5f, 0f));

        // One shared mesh and material set for every finger and ring.
        var finger = BendableFinger();
        var skin = Lit("Finger", "#FFD9C2", 0.25f);
        var ring = MeshFactory.Torus(0.36f, RingThickness * 0.5f);
        Material[] colours =
        [
            Lit("Ring 1", "#FF5A5F", 0.8f), Lit("Ring 2", "#FF9F43", 0.8f), Lit("Ring 3", "#FFD93D", 0.8f),
            Lit("Ring 4", "#6BCB77", 0.8f), Lit("Ring 5", "#4D96FF", 0.8f), Lit("Ring 6", "#9B5DE5", 0.8f),
        ];
        var rings = new List<Transform>();
        for (var f = 0; f < s_fingerX.Length; f++)
        {
            var at = new Vector3(s_fingerX[f], BaseHeight + FingerHeight * 0.5f, 0f);
            if (f == 0)
            {
                var curling = new GameObject("Finger 1", root.Transform);
                curling.Transform.Position = at;
                var skinned = curling.AddComponent<SkinnedMeshRenderer>();
                skinned.SharedMesh = finger;
                skinned.SharedMaterial = skin;
                controller.CurlingFinger = skinned;
            }
            else
            {
                AddMesh($"Finger {f + 1}", root, finger, skin, at);
            }

            for (var r = 0; r < s_ringsPerFinger[f]; r++)
            {
                var position = new Vector3(s_fingerX[f], BaseHeight + RingThickness * (r + 0.5f), 0f);
                rings.Add(AddMesh($"Ring {rings.Count + 1}", root, ring, colours[rings.Count % colours.Length], position).Transform);
            }
        }

        controller.SpinningRings = rings.ToArray();
        controller.LiftedRing = AddMesh("Lifted Ring", root, ring, colours[5], new Vector3(0f, 3.05f, 0f)).Transform;
        var glass = new Material(Shader.LitTransparent, "Glass") { Color = new Color(0.55f, 0.95f, 1f, 0.45f) };
        controller.GlassRing = AddMesh("Glass Ring", root, ring, glass, new Vector3(1.05f, 3.5f, 0.2f)).Transform;
        return controller;
    }

    private void DrawPanel(World world, float dt)
    {
        var c = Controller;
        ImGuiNET.ImGui.SetNextWindowPos(new Vector2(8f, 8f), ImGuiCond.FirstUseEver);
        ImGuiNET.ImGui.SetNextWindowBgAlpha(0.8f);
        if (ImGuiNET.ImGui.Begin("Showcase", ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoFocusOnAppearing))
        {
            var spin = c.Spin;
            var bobSpeed = c.BobSpeed;
            ImGuiNET.ImGui.PushItemWidth(100f);
            ImGuiNET.ImGui.Value("frame ms", dt * 1000f, "%.2f");
            ImGuiNET.ImGui.Value("clicks", c.ClickCount);
            ImGuiNET.ImGui.Checkbox("spin rings", ref spin);
            AnnounceCheckbox(world);
            ImGuiNET.ImGui.SliderFloat("bob speed", ref bobSpeed, 0.2f, 3f);
            ImGuiNET.ImGui.PopItemWidth();
            c.Spin = spin;
            c.BobSpeed = bobSpeed;
        }

        ImGuiNET.ImGui.End();
    }

    private void Draw2D(GameFont font, Vector2 windowSize)
    {
        var w = windowSize.X;
        var h = windowSize.Y;
        var unit = MathF.Min(w / 540f, h / 960f);

        font.DrawOutlinedCentered("Ringlet", new Vector2(w * 0.5f, h * 0.165f), 84f * unit, Color.White, s_ink, 5f * unit);
        font.DrawShadowedCentered("stack \u00D7 merge \u2192 \u221E", new Vector2(w * 0.5f, h * 0.227f), 28f * unit,
            s_cream, new Color(0.2f, 0.1f, 0.3f, 0.45f), new Vector2(2f, 2f) * unit);

        // A bar that fills on repeat, with its value as text.
        var c = Controller;
        var fill = (c.Elapsed % BarSeconds) / BarSeconds;
        var bar = new Rectangle(w * 0.15f, h * 0.79f, w * 0.7f, 34f * unit);
        Rl.DrawRectangleRounded(Grow(bar, 4f * unit), 1f, 12, new Color(0.18f, 0.1f, 0.3f, 0.55f).ToRaylib());
        if (fill > 0.02f)
        {
            var filled = bar with { Width = bar.Width * fill };
            Rl.DrawRectangleRounded(filled, 1f, 12, s_barFill.ToRaylib());
            Rl.DrawRectangleRounded(filled with { Height = filled.Height * 0.45f, Y = filled.Y + filled.Height * 0.1f }, 1f, 12,
                new Color(1f, 1f, 1f, 0.35f).ToRaylib());
        }

        font.DrawOutlinedCentered(s_percentTexts[(int)(fill * 100f)], new Vector2(bar.X + bar.Width * 0.5f, bar.Y + bar.Height * 0.5f),
            24f * unit, Color.White, s_ink, 2f * unit);

        // The button: pops on click and swaps colour.
        var bounds = ButtonRect(windowSize);
        var pop = c.SinceClick < PopSeconds ? 1f + 0.12f * MathF.Sin(MathF.PI * c.SinceClick / PopSeconds) : 1f;
        var pressed = c.Button.Pressed ? 0.95f : 1f;
        var scale = pop * pressed;
        var centre = bounds.Center;
        var rect = new Rectangle(centre.X - bounds.Width * 0.5f * scale, centre.Y - bounds.Height * 0.5f * scale, bounds.Width * scale, bounds.Height * scale);
        var face = c.ButtonOn ? s_buttonOn : s_buttonOff;
        var edge = c.ButtonOn ? s_buttonOnEdge : s_buttonOffEdge;
        if (c.Button.Hovered && !c.Button.Pressed)
        {
            face = Color.Lerp(face, Color.White, 0.12f);
        }

        Rl.DrawRectangleRounded(rect with { Y = rect.Y + 6f * unit }, 0.45f, 12, edge.ToRaylib());
        Rl.DrawRectangleRounded(rect, 0.45f, 12, face.ToRaylib());
        font.DrawShadowedCentered(c.ButtonOn ? "NICE \u2713" : "TAP ME", new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f),
            40f * unit * scale, Color.White, new Color(0f, 0f, 0f, 0.25f), new Vector2(0f, 3f) * unit);
    }

    // Where the checkbox landed, once ImGui has settled the panel: window tests click it.
    private void AnnounceCheckbox(World world)
    {
        if (_panelFrames > 3 || ++_panelFrames != 3)
        {
            return;
        }

        var min = ImGuiNET.ImGui.GetItemRectMin();
        var max = ImGuiNET.ImGui.GetItemRectMax();
        world.Log.Info($"showcase: checkbox at {min.X:0},{min.Y:0} {max.X - min.X:0}x{max.Y - min.Y:0}");
    }

    /// <summary>The button in window pixels (top-left origin) for a window of this size.</summary>
    public static Rect ButtonRect(Vector2 windowSize)
    {
        var unit = MathF.Min(windowSize.X / 540f, windowSize.Y / 960f);
        float width = 270f * unit, height = 86f * unit;
        return new Rect(windowSize.X * 0.5f - width * 0.5f, windowSize.Y * 0.89f - height * 0.5f, width, height);
    }

    // A capsule finger with one shape key that bends its upper part towards -X.
    private static Mesh BendableFinger()
    {
        var mesh = MeshFactory.Capsule(0.2f, FingerHeight + 0.4f, 20, 5);
        var vertices = mesh.Vertices;
        var deltas = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var t = Math.Clamp((vertices[i].Y + FingerHeight * 0.5f) / (FingerHeight + 0.2f), 0f, 1f);
            deltas[i] = new Vector3(-0.45f * t * t * t, -0.08f * t * t, 0f);
        }

        mesh.AddBlendShape("curl", deltas);
        return mesh;
    }

    private static Material Lit(string name, string hex, float smoothness)
    {
        var material = new Material(Shader.LitOpaque, name) { Color = Color.FromHex(hex) };
        material.SetFloat(Shader.SmoothnessId, smoothness);
        return material;
    }

    private static GameObject AddMesh(string name, GameObject root, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    // Cameras look and lights shine along their local -Z.
    private static Quaternion LookRotation(Vector3 direction)
    {
        Matrix4x4.Invert(Matrix4x4.CreateLookAt(Vector3.Zero, direction, Vector3.UnitY), out var toWorld);
        return Quaternion.CreateFromRotationMatrix(toWorld);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            texts[i] = $"{i}%";
        }

        return texts;
    }
}

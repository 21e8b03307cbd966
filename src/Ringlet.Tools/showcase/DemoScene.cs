/*
 * Builds a small animated 3D scene and can run it in a window of its own. Build makes the world
 * current, then hangs the camera, light, meshes and particle systems under one root object and
 * attaches small components that move them. Run checks for a display, opens the host, installs the
 * renderer, calls Build on the host's world and hands control to the host's loop. From then on the
 * components do the work: Flex, Spin and Circle compute their pose from the world's clock, while
 * PopOnTap keeps its own timer, which a tap restarts.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>
/// A tiny engine scene for checking the world renderer by eye: a camera, a sun, the sky dome, a finger
/// (cylinder) with a flexing tip (blend shape), a stack of rings that pop and burst when clicked (taps
/// over box colliders), a glass ring and a ring circling with a trail. <see cref="Run"/> shows it in a window.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Sets the tube radius, the stacking step and the collider height together, so stacked rings
    /// still just touch when it changes.
    /// </summary>
    private const float RingThickness = 0.25f;
    private const float FingerHeight = 2.2f;
    private const float BaseHeight = 0.3f;

    /// <summary>
    /// One ring is built per colour, bottom first. Five rings end at 0.3 + 5 × 0.25 = 1.55, under
    /// the finger's top at 2.5; a ninth would reach 2.55 and stand above it.
    /// </summary>
    private static readonly string[] s_ringColors = ["#FF5A5F", "#FF9F43", "#FFD93D", "#6BCB77", "#4D96FF"];

    /// <summary>Builds the scene in <paramref name="world"/>'s active scene; returns its root.</summary>
    public static GameObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Must come before the first GameObject: the constructors take no world, so they rely on
        // the current one.
        world.MakeCurrent();
        var root = new GameObject("Demo");

        var camera = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 2.4f, 8.6f);
        camera.Transform.Rotation = LookRotation(new Vector3(0f, 1.35f, 0f) - camera.Transform.Position);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 40f;
        view.BackgroundColor = Color.FromHex("#CFE3FA");

        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.Rotation = LookRotation(new Vector3(0.35f, -0.85f, -0.45f));
        sun.AddComponent<Light>().Intensity = 1.05f;

        var skyMaterial = new Material(Shader.SkyGradient, "Sky");
        skyMaterial.SetColor(Shader.PoleColorId, Color.FromHex("#3F7FE0"));
        skyMaterial.SetColor(Shader.HorizonColorId, Color.FromHex("#FBE3EE"));
        AddMesh("Sky Dome", root.Transform, MeshFactory.SkyDome(), skyMaterial, Vector3.Zero);

        var baseMaterial = Lit("Base", "#EDE7FB", 0.2f);
        AddMesh("Base", root.Transform, MeshFactory.RoundedBox(new Vector3(2.6f, BaseHeight, 1.4f), 0.12f), baseMaterial,
            new Vector3(0f, BaseHeight * 0.5f, 0f));

        var fingerMaterial = Lit("Finger", "#FFD9C2", 0.25f);
        AddMesh("Finger", root.Transform, MeshFactory.Cylinder(0.2f, FingerHeight, 20), fingerMaterial,
            new Vector3(0f, BaseHeight + FingerHeight * 0.5f, 0f));
        var tip = new GameObject("Finger Tip", root.Transform);
        // The sphere's centre sits on the finger's top, so its lower half is sunk in the cylinder
        // of the same radius and only a dome shows.
        tip.Transform.Position = new Vector3(0f, BaseHeight + FingerHeight, 0f);
        var tipRenderer = tip.AddComponent<SkinnedMeshRenderer>();
        tipRenderer.SharedMesh = StretchyTip();
        tipRenderer.SharedMaterial = fingerMaterial;
        tip.AddComponent<Flex>();

        // One mesh serves the stacked, glass and flying rings. Its hole, 0.36 − 0.125 = 0.235 in
        // radius, clears the finger's 0.2.
        var ring = MeshFactory.Torus(0.36f, RingThickness * 0.5f);
        var burstMaterial = new Material(Shader.Unlit, "Sparkle");
        for (var i = 0; i < s_ringColors.Length; i++)
        {
            // The half step places a ring by its centre: ring 0 at 0.425, ring 4 at 1.425.
            var go = AddMesh($"Ring {i}", root.Transform, ring, Lit($"Ring {i}", s_ringColors[i], 0.8f),
                new Vector3(0f, BaseHeight + RingThickness * (i + 0.5f), 0f));
            // Slightly wider than the ring's outer diameter, 2 × (0.36 + 0.125) = 0.97. A box also
            // covers the hole, so taps there count too.
            go.AddComponent<BoxCollider>().Size = new Vector3(0.98f, RingThickness, 0.98f);
            go.AddComponent<PopOnTap>();
            // Parented to the ring because PopOnTap looks for the particle system among its own
            // children.
            var burst = new GameObject("Burst", go.Transform).AddComponent<ParticleSystem>();
            burst.Material = burstMaterial;
            burst.Main.PlayOnAwake = false;
            burst.Main.Looping = false;
            burst.Main.Duration = 0.5f;
            burst.Main.StartLifetime = new FloatRange(0.4f, 0.8f);
            burst.Main.StartSpeed = new FloatRange(1f, 2.2f);
            burst.Main.StartSize = new FloatRange(0.12f, 0.24f);
            burst.Main.StartColor = new ColorRange(Color.White, Color.FromHex(s_ringColors[i]));
            burst.Main.GravityModifier = 0.4f;
            // With no steady rate and no looping, a Play gives just the one burst of 40 particles
            // at its start.
            burst.Emission.RateOverTime = 0f;
            burst.Emission.Bursts = [new ParticleBurst(0f, 40)];
            burst.Shape.ShapeType = ParticleShapeType.Sphere;
            burst.Shape.Radius = 0.35f;
            burst.ColorOverLifetime.Enabled = true;
        }

        AddMesh("Glass Ring", root.Transform, ring, new Material(Shader.LitTransparent, "Glass") { Color = new Color(1f, 1f, 1f, 0.35f) },
            new Vector3(1.1f, 2.6f, 0.2f)).AddComponent<Spin>();

        var flyer = AddMesh("Flying Ring", root.Transform, ring, Lit("Flyer", "#9B5DE5", 0.8f), new Vector3(0f, 3.2f, 0f));
        flyer.AddComponent<Circle>();
        var trail = new GameObject("Trail", flyer.Transform).AddComponent<ParticleSystem>();
        // Particles stay where they were emitted; in local space they would travel with the ring
        // and leave no trail.
        trail.Main.SimulationSpace = ParticleSimulationSpace.World;
        trail.Main.StartLifetime = 0.6f;
        trail.Main.StartSpeed = 0f;
        trail.Main.StartSize = 0.26f;
        trail.Main.StartColor = Color.FromHex("#C9A8FF");
        trail.Emission.RateOverTime = 0f;
        // Emitting by distance keeps the spacing even at varying speed: about 1/14 = 0.07 units
        // apart, so particles of size 0.26 overlap into a ribbon.
        trail.Emission.RateOverDistance = 14f;
        trail.Shape.Enabled = false;
        trail.SizeOverLifetime.Enabled = true;
        trail.ColorOverLifetime.Enabled = true;
        return root;
    }

    /// <summary>
    /// Opens a window and shows the scene until it is closed, or for <paramref name="quitAfterSeconds"/>;
    /// with <paramref name="screenshotPath"/> the last frame is saved there. Returns the exit code.
    /// </summary>
    public static int Run(TextWriter output, TextWriter error, double? quitAfterSeconds = null, string? screenshotPath = null,
        WindowOptions? window = null)
    {
        // Checked before the window is opened, so a missing display ends in a message and an exit
        // code.
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            error.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        using var host = RaylibHost.Open(window ?? new WindowOptions { Title = "Ringlet demo" });
        var renderer = host.Window.Track(new WorldRenderer(host.Renderer3D));
        host.ScenePass = renderer;
        Build(host.World);
        var code = host.Run(quitAfterSeconds, screenshotPath, output, error);
        // The counters are read here, before the host is disposed on return.
        output.WriteLine($"demo: {host.FrameCount} frames; the last drew {renderer.LastMeshDrawCount} meshes and {renderer.LastParticleCount} particles");
        return code;
    }

    /// <summary>The rotation that turns local −Z (where cameras look and lights shine) towards <paramref name="direction"/>.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        // A look-at matrix maps world to view, so its inverse holds the wanted rotation; direction
        // (0, 0, −1) gives the identity. The direction must be neither zero nor vertical, or the
        // cross product with the up axis vanishes.
        Matrix4x4.Invert(Matrix4x4.CreateLookAt(Vector3.Zero, direction, Vector3.UnitY), out var toWorld);
        return Quaternion.CreateFromRotationMatrix(toWorld);
    }

    private static GameObject AddMesh(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Material Lit(string name, string hex, float smoothness)
    {
        var material = new Material(Shader.LitOpaque, name) { Color = Color.FromHex(hex) };
        material.SetFloat(Shader.SmoothnessId, smoothness);
        return material;
    }

    /// <summary>A half sphere cap with one shape key that stretches it upwards.</summary>
    private static Mesh StretchyTip()
    {
        var mesh = MeshFactory.Sphere(0.2f, 20, 10);
        var deltas = new Vector3[mesh.VertexCount];
        // Vertices below the centre get no offset, so the seam with the finger stays put. The top
        // one, at 0.2, moves up by 0.3 at full weight.
        for (var i = 0; i < deltas.Length; i++)
            deltas[i] = new Vector3(0f, MathF.Max(0f, mesh.Vertices[i].Y) * 1.5f, 0f);
        mesh.AddBlendShape("stretch", deltas);
        return mesh;
    }

    private sealed class Flex : Component
    {
        private SkinnedMeshRenderer? _renderer;

        protected override void Start() => _renderer = GetComponent<SkinnedMeshRenderer>();

        /// <summary>
        /// Swings the weight between 0 and 100 about every 3.1 seconds. Index 0 is the "stretch"
        /// shape, the only one StretchyTip adds.
        /// </summary>
        protected override void Update() =>
            _renderer?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(World.Time.Time * 2f));
    }

    private sealed class Spin : Component
    {
        protected override void Update() =>
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-World.Time.Time, 0.5f, 0f);
    }

    /// <summary>
    /// Flies an ellipse around the finger, one lap in 2π / 1.3 ≈ 4.8 seconds, rising and dipping
    /// twice per lap. The position set in Build is overwritten at the first update.
    /// </summary>
    private sealed class Circle : Component
    {
        protected override void Update()
        {
            var t = World.Time.Time * 1.3f;
            Transform.Position = new Vector3(1.5f * MathF.Cos(t), 3.1f + 0.25f * MathF.Sin(2f * t), 1.2f * MathF.Sin(t));
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(t, 0.6f, 0f);
        }
    }

    /// <summary>A clicked ring jumps a little and bursts into sparkles.</summary>
    private sealed class PopOnTap : Component, IPointerTapHandler
    {
        /// <summary>
        /// Infinity means no jump is running: adding frame times leaves it infinite, so the lift
        /// stays zero until a tap.
        /// </summary>
        private float _popTime = float.PositiveInfinity;
        private Vector3 _rest;

        public void OnPointerTap()
        {
            // A tap in mid-jump also restarts the timer, so the ring starts again from its rest
            // position.
            _popTime = 0f;
            GameObject.GetComponentInChildren<ParticleSystem>()?.Play();
        }

        /// <summary>
        /// Taken after Build has placed the ring; each update sets the position from this value, so
        /// lifts don't add up.
        /// </summary>
        protected override void Start() => _rest = Transform.LocalPosition;

        protected override void Update()
        {
            _popTime += World.Time.DeltaTime;
            // Half a sine wave over 0.4 seconds: 0 at the start, 0.35 at 0.2 seconds, then back to
            // 0.
            var lift = _popTime < 0.4f ? MathF.Sin(MathF.PI * _popTime / 0.4f) * 0.35f : 0f;
            Transform.LocalPosition = _rest + new Vector3(0f, lift, 0f);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The 3D pass of a world, through its main camera: clear, the sky dome (anything with the sky shader,
/// behind everything), the enabled renderers of active objects (opaque, then blended back to front),
/// skinned meshes posed by their blend weights, then the particles. Overlays (canvases, the GUI) are
/// the window host's: <see cref="RaylibHost.Overlays"/> draw after this pass. A frame that would draw exactly what the
/// last one drew (<see cref="Camera.ReusesStill"/>) shows the picture kept from it instead.
/// <para>
/// Usage: <c>host.ScenePass = host.Window.Track(new WorldRenderer(host.Renderer3D));</c> — the
/// world's Tick then calls <see cref="Render"/> inside the host's frame. Needs an open window.
/// Allocates nothing per frame once warm.
/// </para>
/// </summary>
public sealed class WorldRenderer : IWorldRenderer, IDisposable
{
    private const double DefaultNearPlane = 0.01;
    private const double DefaultFarPlane = 1000.0;

    private readonly bool _ownsScene;
    private readonly ParticleDrawer _particles;
    private readonly List<(SkinnedMeshRenderer Renderer, float[] Weights)> _posed = new();
    private readonly SceneLighting _defaultLighting;
    private readonly FrameStill _still = new();
    private PassState _lastPass;
    // A driver that refused the still is not asked again.
    private bool _stillRefused;
    private bool _disposed;

    /// <summary>Draws with <paramref name="scene"/> (which the caller keeps) or with a renderer of its own.</summary>
    public WorldRenderer(SceneRenderer? scene = null)
    {
        _ownsScene = scene is null;
        Scene = scene ?? new SceneRenderer();
        var lighting = Scene.Lighting;
        _defaultLighting = new SceneLighting
        {
            SunDirection = lighting.SunDirection,
            SunColor = lighting.SunColor,
            SkyAmbient = lighting.SkyAmbient,
            GroundAmbient = lighting.GroundAmbient,
        };
        try
        {
            _particles = new ParticleDrawer();
        }
        catch
        {
            if (_ownsScene)
                Scene.Dispose();
            throw;
        }
    }

    /// <summary>The 3D pass underneath (its mesh cache holds every uploaded mesh).</summary>
    public SceneRenderer Scene { get; }

    /// <summary>Clear the frame to the camera's background colour first (off when the host clears).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>What the frame is cleared to when there is no main camera.</summary>
    public Color NoCameraColor { get; set; } = Color.Black;

    /// <summary>Mesh draws and particle quads of the last frame.</summary>
    public int LastMeshDrawCount => Scene.LastDrawCount;

    public int LastParticleCount => _particles.LastCount;

    /// <summary>Frames that showed the kept picture instead of drawing the pass (<see cref="Camera.ReusesStill"/>).</summary>
    public int StillFrameCount { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = world.Rendering;
        var camera = Camera.MainOf(world);
        if (camera is null)
        {
            if (ClearsBackground)
                Rl.ClearBackground(NoCameraColor.ToRaylib());
            ReleaseGoneRenderers();
            return;
        }

        var transform = camera.Transform;
        var position = transform.Position;
        var view = new Camera3D(position, position + camera.ViewDirection, transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        ApplyLight(world);
        var lighting = Scene.Lighting;
        var pass = new PassState(view.Position, view.Target, view.Up, view.FovY, camera.NearClipPlane, camera.FarClipPlane, camera.BackgroundColor, lighting.SunDirection,
            lighting.SunColor, lighting.SkyAmbient, lighting.GroundAmbient, Rl.GetRenderWidth(), Rl.GetRenderHeight(),
            Rl.GetScreenWidth(), Rl.GetScreenHeight());
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        try
        {
            Scene.Begin(view);
            QueueRenderers(registry.Renderers);
            var unchanged = camera.ReusesStill && pass == _lastPass && Scene.RepeatsLastPass &&
                            !ParticleDrawer.AnyParticles(registry.ParticleSystems);
            _lastPass = pass;
            if (unchanged && _still.Holds(pass.Width, pass.Height))
            {
                Scene.Skip();
                // Covers every pixel: no clear under it.
                _still.Show(pass.ScreenWidth, pass.ScreenHeight);
                StillFrameCount++;
            }
            else
            {
                if (ClearsBackground)
                    Rl.ClearBackground(camera.BackgroundColor.ToRaylib());
                Scene.End();
                _particles.Draw(registry.ParticleSystems, view, transform.Right, transform.Up);
                // The second frame alike is kept, so a passing moment of stillness costs no copy.
                if (!unchanged)
                {
                    _still.Invalidate();
                }
                else if (!_stillRefused)
                {
                    _stillRefused = !_still.Keep(pass.Width, pass.Height);
                    // The driver resolves the multisampled picture through buffers it frees at once; the C library
                    // would keep those megabytes resident (bench memory: +4 MB over a session without this).
                    world.ReturnFreedNativeMemory();
                }
            }
        }
        finally
        {
            Rlgl.SetClipPlanes(DefaultNearPlane, DefaultFarPlane);
        }

        ReleaseGoneRenderers();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var (_, weights) in _posed)
            Scene.Meshes.ReleaseBlended(weights);
        _posed.Clear();
        _particles.Dispose();
        _still.Dispose();
        if (_ownsScene)
            Scene.Dispose();
    }

    private void QueueRenderers(IReadOnlyList<Renderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.DrawMesh;
            if (mesh is null)
                continue;
            var weights = renderer.DrawWeights;
            if (weights is not null && renderer is SkinnedMeshRenderer skinned)
                TrackPosed(skinned, weights);

            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            foreach (var material in renderer.MaterialSpan)
            {
                if (material is not null)
                    Scene.Draw(mesh, material, localToWorld, weights);
            }
        }
    }

    /// <summary>Remembers which weights array owns a posed copy, so the copy is freed when its renderer goes.</summary>
    private void TrackPosed(SkinnedMeshRenderer renderer, float[] weights)
    {
        if (renderer.BackendData == weights)
            return;
        if (renderer.BackendData is float[] previous)
        {
            Scene.Meshes.ReleaseBlended(previous);
            for (var i = 0; i < _posed.Count; i++)
            {
                if (_posed[i].Weights == previous)
                {
                    _posed.RemoveAt(i);
                    break;
                }
            }
        }
        renderer.BackendData = weights;
        _posed.Add((renderer, weights));
    }

    private void ReleaseGoneRenderers()
    {
        for (var i = _posed.Count - 1; i >= 0; i--)
        {
            if (!_posed[i].Renderer.IsDestroyed)
                continue;
            Scene.Meshes.ReleaseBlended(_posed[i].Weights);
            _posed.RemoveAt(i);
        }
    }

    private void ApplyLight(World world)
    {
        var target = Scene.Lighting;
        var light = Light.MainOf(world);
        if (light is null)
        {
            target.SunDirection = _defaultLighting.SunDirection;
            target.SunColor = _defaultLighting.SunColor;
            target.SkyAmbient = _defaultLighting.SkyAmbient;
            target.GroundAmbient = _defaultLighting.GroundAmbient;
            return;
        }

        target.SunDirection = -light.Direction;
        target.SunColor = light.EffectiveColor;
        target.SkyAmbient = light.AmbientSkyColor;
        target.GroundAmbient = light.AmbientGroundColor;
    }

    /// <summary>What a pass's picture depends on besides its draws (fields that compare without boxing).</summary>
    private readonly record struct PassState(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float Near, float Far, Color Background, Vector3 SunDirection, Color SunColor,
        Color SkyAmbient, Color GroundAmbient, int Width, int Height, int ScreenWidth, int ScreenHeight);
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The 3D pass. Draws are queued between <see cref="Begin"/> and <see cref="End"/>, then drawn as:
/// opaque, the sky behind them (on the far plane, no depth writes), then blended back to front without depth writes. Transforms are
/// System.Numerics matrices (row vectors, as the engine's transforms give them).
/// <para>
/// Usage, once per frame between BeginDrawing and EndDrawing:
/// <code>
/// renderer.Lighting.SunDirection = ...;                  // optional, per scene
/// renderer.Begin(camera, near: 0.1f, far: 200f);         // a raylib Camera3D (position, target, up, fovY); planes optional
/// renderer.Draw(mesh, material, transform.LocalToWorldMatrix);
/// renderer.Draw(handMesh, handMaterial, world, skinned.Weights); // blend weights 0..100, same array each frame
/// renderer.End();                                        // draws opaque, sky, then blended
/// </code>
/// Construct it after the window opens and dispose it before the window closes
/// (<see cref="RaylibWindow.Track{T}"/> does that). Draw allocates nothing.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly ShaderProgram?[] _programs;
    private readonly List<DrawItem> _sky = new(4);
    private readonly List<DrawItem> _opaque = new(128);
    private readonly List<DrawItem> _blended = new(32);
    // Cached: sorting with an IComparer builds a new delegate on every call.
    private static readonly Comparison<DrawItem> s_farthestFirst = static (x, y) => y.DistanceSquared.CompareTo(x.DistanceSquared);
    // This pass's draws and the last one's, swapped at each Begin.
    private DrawRecord _record = new();
    private DrawRecord _lastRecord = new();
    private Camera3D _camera;
    private (float Near, float Far)? _clip;
    private bool _inScene;
    private bool _disposed;

    /// <summary>Needs an open window. Each shader is compiled when a draw first needs it: a window that starts with a
    /// screen of UI (the opening's title) does not wait for the 3D shaders before its first frame.</summary>
    public SceneRenderer() => _programs = new ShaderProgram?[4];

    public const float DefaultNear = 0.01f;
    public const float DefaultFar = 1000f;

    public GpuMeshCache Meshes { get; } = new();

    public SceneLighting Lighting { get; set; } = new();

    /// <summary>Draws queued in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Starts a frame's 3D pass seen from <paramref name="camera"/>. Clip planes given here apply to
    /// this pass only; without them the pass uses whatever rlgl has (its defaults are
    /// <see cref="DefaultNear"/> and <see cref="DefaultFar"/>, or what the caller set with Rlgl.SetClipPlanes).
    /// </summary>
    public void Begin(Camera3D camera, float? near = null, float? far = null)
    {
        if (_inScene)
        {
            throw new InvalidOperationException("Begin called twice without End");
        }

        if (near is not null || far is not null)
        {
            var n = near ?? DefaultNear;
            var f = far ?? DefaultFar;
            if (!(n > 0f) || !(f > n) || float.IsInfinity(f))
            {
                throw new ArgumentOutOfRangeException(nameof(far), $"clip planes {n}..{f} need 0 < near < far");
            }

            _clip = (n, f);
        }
        else
        {
            _clip = null;
        }

        _camera = camera;
        _inScene = true;
        (_record, _lastRecord) = (_lastRecord, _record);
        _record.Clear();
        _sky.Clear();
        _opaque.Clear();
        _blended.Clear();
    }

    /// <summary>Queues one draw. <paramref name="blendWeights"/> (0..100 per shape) poses a copy of the mesh for this renderer.</summary>
    public void Draw(Mesh mesh, Material material, Matrix4x4 localToWorld, float[]? blendWeights = null)
    {
        if (!_inScene)
        {
            throw new InvalidOperationException("Draw called outside Begin/End");
        }

        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0)
        {
            return;
        }

        _record.Add(mesh, material, localToWorld, blendWeights);
        var item = new DrawItem(mesh, material, localToWorld, blendWeights, 0f);
        switch (material.Shader.Kind)
        {
            case ShaderKind.SkyGradient:
                _sky.Add(item);
                break;
            case ShaderKind.LitOpaque:
                _opaque.Add(item);
                break;
            default:
                var centre = Vector3.Transform(mesh.Bounds.Center, localToWorld);
                _blended.Add(item with { DistanceSquared = Vector3.DistanceSquared(centre, _camera.Position) });
                break;
        }
    }

    /// <summary>
    /// Whether the draws queued so far are exactly the last pass's (camera and light aside): the same meshes, materials
    /// (and their versions), transforms and poses, in the same order. Between <see cref="Begin"/> and End or Skip.
    /// </summary>
    public bool RepeatsLastPass => _record.SameAs(_lastRecord);

    /// <summary>Ends the pass without drawing it (its picture is shown from elsewhere); the draws still count as this frame's.</summary>
    public void Skip()
    {
        if (!_inScene)
        {
            throw new InvalidOperationException("Skip called without Begin");
        }

        _inScene = false;
        LastDrawCount = _sky.Count + _opaque.Count + _blended.Count;
    }

    public void End()
    {
        if (!_inScene)
        {
            throw new InvalidOperationException("End called without Begin");
        }

        _inScene = false;
        LastDrawCount = _sky.Count + _opaque.Count + _blended.Count;
        var previousNear = Rlgl.GetCullDistanceNear();
        var previousFar = Rlgl.GetCullDistanceFar();
        if (_clip is { } clip)
        {
            Rlgl.SetClipPlanes(clip.Near, clip.Far);
        }

        Rl.BeginMode3D(_camera);
        foreach (var program in _programs)
        {
            program?.ApplyFrame(Lighting, _camera.Position);
        }

        DrawAll(_opaque);
        if (_sky.Count > 0)
        {
            // After the opaque draws, so the pixels they cover are not painted twice: the sky shader puts the dome on
            // the far plane, where rlgl's less-or-equal depth test lets it through only where nothing was drawn (the
            // clear left depth 1 there). The sky has no edges of its own (every sample it fills is one nothing else
            // covers), so it is rasterized once per pixel.
            Rlgl.DisableDepthMask();
            SampleCoverage.PerPixel();
            DrawAll(_sky);
            SampleCoverage.PerSample();
            Rlgl.EnableDepthMask();
        }
        if (_blended.Count > 0)
        {
            CollectionsMarshal.AsSpan(_blended).Sort(s_farthestFirst);
            Rlgl.DisableDepthMask();
            DrawAll(_blended);
            Rlgl.EnableDepthMask();
        }

        Rl.EndMode3D();
        if (_clip is not null)
        {
            Rlgl.SetClipPlanes(previousNear, previousFar);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Meshes.Dispose();
        foreach (var program in _programs)
        {
            program?.Dispose();
        }
    }

    private void DrawAll(List<DrawItem> items)
    {
        foreach (var item in items)
        {
            var program = Program(item.Material.Shader.Kind);
            program.ApplyMaterial(item.Material);
            var gpu = item.Weights is null ? Meshes.Get(item.Mesh) : Meshes.GetBlended(item.Mesh, item.Weights);

            // raylib multiplies column vectors; System.Numerics rows.
            Rl.DrawMesh(gpu, program.Material, Matrix4x4.Transpose(item.LocalToWorld));
        }
    }

    /// <summary>The program of a shader kind, compiled (and given this frame's light) the first time a draw needs it.
    /// Lit surfaces share one program, see-through or not (only their order and depth writes differ): a second copy
    /// would cost the software renderer another compiled program and its variants (bench memory).</summary>
    private ShaderProgram Program(ShaderKind kind)
    {
        if (kind == ShaderKind.LitTransparent)
            kind = ShaderKind.LitOpaque;
        if (_programs[(int)kind] is { } program)
            return program;
        program = ShaderProgram.Load(kind);
        program.ApplyFrame(Lighting, _camera.Position);
        _programs[(int)kind] = program;
        return program;
    }

    private readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, float[]? Weights, float DistanceSquared);
}

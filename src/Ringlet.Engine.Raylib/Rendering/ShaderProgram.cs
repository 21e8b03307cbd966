/*
 * Compiles the GLSL pair of one shader kind and feeds its uniforms. Load picks the sources, checks
 * the result and calls the private constructor, which puts the shader into a raylib material and
 * looks up the uniform locations once. SceneRenderer then calls ApplyFrame for the light and eye
 * position, and ApplyMaterial before each mesh draw. Uniform values stay in the GL program until
 * overwritten, so one program serves many materials as long as ApplyMaterial runs before each
 * draw.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>A compiled program for one <see cref="ShaderKind"/> and the raylib material that carries it.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// A location is -1 when the linked program has no such uniform, and the setters skip it. That
    /// lets one set of fields serve all kinds: the sky program, for example, has no u_baseColor.
    /// </summary>
    private readonly int _baseColor;
    private readonly int _smoothness;
    private readonly int _rimStrength;
    private readonly int _emission;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPosition;
    private readonly int _poleColor;
    private readonly int _horizonColor;
    private Raylib_cs.Material _material;
    private bool _disposed;

    private ShaderProgram(ShaderKind kind, Raylib_cs.Shader shader)
    {
        Kind = kind;
        _material = Rl.LoadMaterialDefault();
        _material.Shader = shader;
        _baseColor = Rl.GetShaderLocation(shader, "u_baseColor");
        _smoothness = Rl.GetShaderLocation(shader, "u_smoothness");
        _rimStrength = Rl.GetShaderLocation(shader, "u_rimStrength");
        _emission = Rl.GetShaderLocation(shader, "u_emission");
        _sunDirection = Rl.GetShaderLocation(shader, "u_sunDirection");
        _sunColor = Rl.GetShaderLocation(shader, "u_sunColor");
        _skyAmbient = Rl.GetShaderLocation(shader, "u_skyAmbient");
        _groundAmbient = Rl.GetShaderLocation(shader, "u_groundAmbient");
        _viewPosition = Rl.GetShaderLocation(shader, "u_viewPosition");
        _poleColor = Rl.GetShaderLocation(shader, "u_poleColor");
        _horizonColor = Rl.GetShaderLocation(shader, "u_horizonColor");
    }

    public ShaderKind Kind { get; }

    /// <summary>
    /// Returns a copy of the struct that shares the shader and map pointers, so it must not be used
    /// after Dispose.
    /// </summary>
    public Raylib_cs.Material Material => _material;

    public static ShaderProgram Load(ShaderKind kind)
    {
        var (vertex, fragment) = kind switch
        {
            ShaderKind.LitOpaque or ShaderKind.LitTransparent => (ShaderSources.LitVertex, ShaderSources.LitFragment),
            ShaderKind.Unlit => (ShaderSources.UnlitVertex, ShaderSources.UnlitFragment),
            ShaderKind.SkyGradient => (ShaderSources.SkyVertex, ShaderSources.SkyFragment),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown shader kind"),
        };
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);

        // A program that fails to compile comes back as raylib's default shader.
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Without this throw the meshes would silently draw with raylib's default shader,
            // since the u_ lookups would find nothing.
            throw new InvalidOperationException($"the {kind} shader did not compile (see the log above)");
        }

        return new ShaderProgram(kind, shader);
    }

    public void ApplyFrame(SceneLighting lighting, Vector3 viewPosition)
    {
        var shader = _material.Shader;
        // LitFragment uses the direction as it comes, so its length must be 1 here. A zero vector
        // would normalise to NaN.
        SetVec3(shader, _sunDirection, Vector3.Normalize(lighting.SunDirection));
        SetVec3(shader, _sunColor, Rgb(lighting.SunColor));
        SetVec3(shader, _skyAmbient, Rgb(lighting.SkyAmbient));
        SetVec3(shader, _groundAmbient, Rgb(lighting.GroundAmbient));
        SetVec3(shader, _viewPosition, viewPosition);
    }

    public void ApplyMaterial(Material material)
    {
        var shader = _material.Shader;
        // The sky shader reads just these two colours besides the eye position set in ApplyFrame,
        // so the lit properties are not looked up.
        if (Kind == ShaderKind.SkyGradient)
        {
            SetVec4(shader, _poleColor, material.GetColor(Engine.Rendering.Shader.PoleColorId).ToVector4Clamped());
            SetVec4(shader, _horizonColor, material.GetColor(Engine.Rendering.Shader.HorizonColorId).ToVector4Clamped());
            return;
        }

        SetVec4(shader, _baseColor, material.Color.ToVector4Clamped());
        if (Kind != ShaderKind.Unlit)
        {
            // The shader mixes shininess from 8 to 128 by this value, so it must stay in 0..1: 0.5
            // gives 68, and 0 skips the highlight.
            SetFloat(shader, _smoothness, Math.Clamp(material.GetFloat(Engine.Rendering.Shader.SmoothnessId), 0f, 1f));
            // Bounded below only; a strength above 1 passes through and brightens the rim further.
            SetFloat(shader, _rimStrength, MathF.Max(0f, material.GetFloat(Engine.Rendering.Shader.RimStrengthId)));
            var emission = material.GetColor(Engine.Rendering.Shader.EmissionColorId).ToVector4Clamped();
            // Alpha acts as the glow's intensity: (1, 0.5, 0) with alpha 0.5 is sent as (0.5,
            // 0.25, 0).
            SetVec3(shader, _emission, new Vector3(emission.X, emission.Y, emission.Z) * emission.W);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before unloading, because the struct keeps its old ids and pointers and a second
        // unload would free them again.
        _disposed = true;

        // Unloading the material also unloads its (non-default) shader.
        Rl.UnloadMaterial(_material);
    }

    /// <summary>
    /// Drops alpha and clamps nothing, so light colours brighter than 1 reach the shader.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static void SetFloat(Raylib_cs.Shader shader, int location, float value)
    {
        if (location >= 0)
        {
            // The parameter lives on the stack, so its address needs no pinning; raylib reads it
            // during the call.
            Rl.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    private static void SetVec3(Raylib_cs.Shader shader, int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    private static void SetVec4(Raylib_cs.Shader shader, int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
        }
    }
}

namespace Ringlet.Engine.Rendering;

/// <summary>
/// A named look (one per <see cref="ShaderKind"/>) and the project-wide table of property ids.
/// Materials store properties by id so per-frame code never hashes strings.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = [];

    public static readonly int BaseColorId = PropertyToID("_BaseColor");
    public static readonly int SmoothnessId = PropertyToID("_Smoothness");
    public static readonly int RimStrengthId = PropertyToID("_RimStrength");

    /// <summary>Light the surface gives off itself, strongest at its silhouette (a glowing rim); none unless set.</summary>
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");
    public static readonly int PoleColorId = PropertyToID("pole_color");
    public static readonly int HorizonColorId = PropertyToID("horizon_color");

    /// <summary>Lit by the sun and the sky, with a soft rim and a gloss highlight.</summary>
    public static readonly Shader LitOpaque = new("Ringlet/Lit", ShaderKind.LitOpaque);

    /// <summary>As <see cref="LitOpaque"/>, alpha blended and drawn after the opaque objects.</summary>
    public static readonly Shader LitTransparent = new("Ringlet/Lit Transparent", ShaderKind.LitTransparent);

    /// <summary>The base colour only, alpha blended.</summary>
    public static readonly Shader Unlit = new("Ringlet/Unlit", ShaderKind.Unlit);

    /// <summary>A gradient from "pole_color" overhead to "horizon_color" at eye level; drawn behind everything.</summary>
    public static readonly Shader SkyGradient = new("Ringlet/Sky Gradient", ShaderKind.SkyGradient);

    private Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public ShaderKind Kind { get; }

    /// <summary>True for the kinds drawn with blending after the opaque pass.</summary>
    public bool IsTransparent => Kind is ShaderKind.LitTransparent or ShaderKind.Unlit;

    /// <summary>The same name always gives the same id, in any order of first use.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_propertyIds)
        {
            if (!s_propertyIds.TryGetValue(name, out var id))
            {
                id = s_propertyNames.Count + 1;
                s_propertyIds.Add(name, id);
                s_propertyNames.Add(name);
            }

            return id;
        }
    }

    /// <summary>The name an id was made from, or null for an id never handed out.</summary>
    public static string? PropertyName(int id)
    {
        lock (s_propertyIds)
        {
            return id >= 1 && id <= s_propertyNames.Count ? s_propertyNames[id - 1] : null;
        }
    }

    /// <summary>The shader with this name (see <see cref="Name"/>), or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (var shader in (ReadOnlySpan<Shader>)[LitOpaque, LitTransparent, Unlit, SkyGradient])
        {
            if (shader.Name == name)
            {
                return shader;
            }
        }

        return null;
    }

    public static Shader ForKind(ShaderKind kind) => kind switch
    {
        ShaderKind.LitOpaque => LitOpaque,
        ShaderKind.LitTransparent => LitTransparent,
        ShaderKind.Unlit => Unlit,
        ShaderKind.SkyGradient => SkyGradient,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown shader kind"),
    };

    public override string ToString() => Name;
}

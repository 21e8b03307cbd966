using System.Numerics;

namespace Ringlet.Engine.Rendering.Components;

/// <summary>
/// The sun: a directional light shining the way a camera on the same object would look (down local −Z),
/// plus the ambient light from the sky above and the ground below. The first enabled light lights the frame.
/// </summary>
public sealed class Light : Component
{
    [SerializeField] private Color _color = new(1f, 0.96f, 0.9f);
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private Color _ambientSkyColor = new(0.52f, 0.6f, 0.75f);
    [SerializeField] private Color _ambientGroundColor = new(0.3f, 0.27f, 0.28f);

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplies <see cref="Color"/>; not below 0.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value >= 0 ? value : 0;
    }

    public Color AmbientSkyColor
    {
        get => _ambientSkyColor;
        set => _ambientSkyColor = value;
    }

    public Color AmbientGroundColor
    {
        get => _ambientGroundColor;
        set => _ambientGroundColor = value;
    }

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.TransformDirection(-Vector3.UnitZ);

    /// <summary>The colour that reaches a surface facing the light: colour times intensity (alpha kept).</summary>
    public Color EffectiveColor => new(_color.R * _intensity, _color.G * _intensity, _color.B * _intensity, _color.A);

    /// <summary>The first enabled light of <paramref name="world"/>, or null.</summary>
    public static Light? MainOf(World world)
    {
        var lights = world.Rendering.Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}

/*
 * Set picks the entry for the requested environment and starts colour tweens on the sky dome's
 * material and on the material of each cloud. The tweens run in the world's own tween set, so the
 * call returns before the blend is over. The materials are the shared ones, so whatever else uses
 * them changes colour too.
 */
using Ringlet.Engine;

namespace Game.Level;

/// <summary>Blends the sky dome's gradient and every cloud to the colours of a level's environment.</summary>
[SceneService]
public sealed class EnvironmentController : Component
{
    public static readonly int PoleColor = Shader.PropertyToID("pole_color");
    public static readonly int HorizonColor = Shader.PropertyToID("horizon_color");
    public static readonly int BaseColor = Shader.PropertyToID("_BaseColor");

    // Optional: a scene with no sky dome (a bare test hand) blends the clouds alone.
    [SerializeField] private Renderer? _skyDomeMeshRenderer;
    public Transform? cloudsParent;
    public Renderer[] cloudsMeshRenderers = [];
    public List<EnvironmentData> EnvironmentDatas = new();

    public Renderer? SkyDome
    {
        get => _skyDomeMeshRenderer;
        set => _skyDomeMeshRenderer = value;
    }

    public void Set(EnvironmentType environmentType)
    {
        if (EnvironmentDatas.Count == 0)
            return;
        // A type with no entry falls back to the first one, which the empty check above guarantees
        // to exist.
        var data = EnvironmentDatas.Find(e => e.EnvironmentType == environmentType) ?? EnvironmentDatas[0];
        // Searched only while the array is empty: an assigned array wins, and clouds added under
        // the parent after a successful search are not picked up.
        if (cloudsMeshRenderers.Length == 0 && cloudsParent is not null)
            cloudsMeshRenderers = cloudsParent.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();

        var tweens = World.Tweens;
        if (_skyDomeMeshRenderer?.SharedMaterial is { } sky)
        {
            sky.ColorTo(data.PoleColor, PoleColor, 0.5f, tweens);
            sky.ColorTo(data.HorizonColor, HorizonColor, 0.5f, tweens);
        }
        foreach (var cloud in cloudsMeshRenderers)
        {
            if (cloud.SharedMaterial is { } material)
                material.ColorTo(data.CloudColor, BaseColor, 0.5f, tweens);
        }
    }
}

namespace Ringlet.Engine.Rendering.Components;

/// <summary>
/// Draws its own mesh posed by blend-shape weights (0 = rest, 100 = the full shape), such as the hand
/// whose fingers flex. Each renderer keeps its own weights; the mesh stays shared.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const float MaxWeight = 100f;

    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private float[] _weights = [];

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            FitWeights();
        }
    }

    /// <summary>Sets the weight of shape <paramref name="index"/>, clamped to 0–100 (not a number counts as 0).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        _weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, MaxWeight);
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return _weights[index];
    }

    /// <summary>
    /// The weights array itself: it is this renderer's identity in the backend's posed-mesh cache, and
    /// is replaced only when the mesh's number of shapes changes.
    /// </summary>
    internal float[] Weights
    {
        get
        {
            FitWeights();
            return _weights;
        }
    }

    internal override Mesh? DrawMesh => _sharedMesh;

    /// <summary>Null while every weight is 0, so a hand at rest draws the shared mesh.</summary>
    internal override float[]? DrawWeights
    {
        get
        {
            var weights = Weights;
            for (var i = 0; i < weights.Length; i++)
            {
                if (weights[i] != 0f)
                    return weights;
            }
            return null;
        }
    }

    private void CheckIndex(int index)
    {
        FitWeights();
        if ((uint)index >= (uint)_weights.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                _sharedMesh is null
                    ? $"skinned mesh renderer on '{Name}' has no mesh"
                    : $"mesh '{_sharedMesh.Name}' on '{Name}' has {_sharedMesh.BlendShapeCount} blend shapes");
        }
    }

    private void FitWeights()
    {
        var count = _sharedMesh?.BlendShapeCount ?? 0;
        if (_weights.Length == count)
            return;
        var resized = new float[count];
        _weights.AsSpan(0, Math.Min(count, _weights.Length)).CopyTo(resized);
        _weights = resized;
    }
}

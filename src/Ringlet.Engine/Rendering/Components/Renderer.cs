namespace Ringlet.Engine.Rendering.Components;

/// <summary>
/// Draws a mesh with one or more materials while enabled on an active object. Materials are shared:
/// <see cref="SharedMaterial"/> is the asset itself, so changing it changes every object drawn with it.
/// Reading <see cref="Material"/> gives this renderer its own copy first (once), as a per-object tint needs.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material?[] _sharedMaterials = [];
    private Material? _ownCopy;

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SetFirst(value);
    }

    /// <summary>A copy of the material list; assigning replaces it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set => _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    public int MaterialCount => _sharedMaterials.Length;

    public Material? GetSharedMaterial(int index) => _sharedMaterials[index];

    /// <summary>
    /// This renderer's own first material: on first read the shared one is copied and the copy takes
    /// its place. Assigning puts the given material in place as it is (no copy), which is how a look
    /// is swapped.
    /// </summary>
    public Material? Material
    {
        get
        {
            var current = SharedMaterial;
            if (current is null || current == _ownCopy)
                return current;
            _ownCopy = new Material(current) { Name = current.Name + " (Instance)" };
            SetFirst(_ownCopy);
            return _ownCopy;
        }
        set => SetFirst(value);
    }

    /// <summary>Materials in draw order, without a copy (for the backend).</summary>
    internal ReadOnlySpan<Material?> MaterialSpan => _sharedMaterials;

    /// <summary>The mesh drawn this frame, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawMesh { get; }

    /// <summary>Blend-shape weights the mesh is posed with, or null to draw it at rest.</summary>
    internal virtual float[]? DrawWeights => null;

    /// <summary>Whatever the drawing backend keeps for this renderer between frames.</summary>
    internal object? BackendData { get; set; }

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);

    private void SetFirst(Material? material)
    {
        if (_sharedMaterials.Length == 0)
        {
            if (material is null)
                return;
            _sharedMaterials = [material];
            return;
        }
        _sharedMaterials[0] = material;
    }
}

namespace Ringlet.Engine.Rendering.Components;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Meshes are shared, never copied.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }
}

namespace Ringlet.Engine.Rendering.Components;

/// <summary>
/// What a world has to draw right now: the renderers, cameras, lights and particle systems that are
/// enabled on active objects, in the order they were enabled. Components add and remove themselves,
/// so a frame walks these lists instead of the scene tree. Templates never appear here. Each world owns one
/// (<see cref="World.Rendering"/>).
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    internal RenderRegistry()
    {
    }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void Add(Renderer renderer) => AddOnce(_renderers, renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
    internal void Add(Camera camera) => AddOnce(_cameras, camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Light light) => AddOnce(_lights, light);
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(ParticleSystem system) => AddOnce(_particleSystems, system);
    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}

using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// Sets up the debug tools: the opening scene's installer calls <see cref="Setup"/>.
/// It lists the game's options, makes the object inspector's holder from its template (inactive, surviving scene
/// loads) and the panel's window.
/// </summary>
public static class DebugPanelBootstrap
{
    public const string PanelObjectName = "DebugPanel";

    /// <summary>
    /// The installer's entry: sets the tools up only when <see cref="DebugSettings"/> enables the panel for the running
    /// world, so calling it from the installer never turns the panel on by itself.
    /// </summary>
    /// <param name="container">The installer's container (the tools resolve services from the main container).</param>
    public static void Setup(Container container)
    {
        var world = World.Current ?? throw new InvalidOperationException("The debug panel is set up from inside a running world.");
        if (DebugSettings.IsPanelEnabled(world))
            Install(world);
    }

    /// <summary>Sets the tools up in <paramref name="world"/>, whatever the settings say.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The engine has no load-time hook of its own: the start-up step runs here, before anything uses the options.
        if (DebugOptions.Current is null)
            DebugOptions.OnStartup();
        InitiateObjectInspector(world);
        DebugOptionsHelper.InitializeOptions();
        CreatePanel(world);
    }

    /// <summary>
    /// Makes the inspector's holder from the resource of its name and switches it off. A holder made while a scene
    /// is being built wakes with that scene, so it is switched off once the scene has loaded: off before it woke, it
    /// would never become the instance that Show switches on.
    /// </summary>
    public static GameObject InitiateObjectInspector(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var name = DebugObjectInspector.ResourceName;
        var template = world.Resources.Load<GameObject>(name);
        if (template is null)
        {
            world.Resources.RegisterFactory(name, () => DebugObjectInspector.CreateTemplate(world));
            template = world.Resources.Load<GameObject>(name)!;
        }
        var holder = world.Instantiate(template);
        holder.Name = name;
        if (holder.GetComponent<DebugObjectInspector>() is { HasWoken: false })
        {
            void Deactivate(Scene scene)
            {
                world.Scenes.SceneLoaded -= Deactivate;
                if (!holder.IsDestroyed)
                    holder.SetActive(false);
            }
            world.Scenes.SceneLoaded += Deactivate;
        }
        else
        {
            holder.SetActive(false);
        }
        return holder;
    }

    /// <summary>The panel's window, once per world, surviving scene loads.</summary>
    public static DebugPanelWindow CreatePanel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindObjectOfType<DebugPanelWindow>(includeInactive: true) is { } existing)
            return existing;
        var go = new GameObject(PanelObjectName);
        var panel = go.AddComponent<DebugPanelWindow>();
        world.DontDestroyOnLoad(go);
        return panel;
    }
}

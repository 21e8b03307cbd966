using Helpers.UI;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The holder of the runtime object inspector: one per run, surviving scene loads. Its object carries the
/// inspector's window (<see cref="ObjectInspectorWindow"/>), which shows while the object is active; the options'
/// Show and Hide switch the object on and off, and so does the close button.
/// </summary>
public sealed class DebugObjectInspector : Component
{
    /// <summary>The name of the holder's template among the game's resources, and of the object made from it.</summary>
    public const string ResourceName = "DebugObjectInspector";

    [SerializeField] private ButtonBase? _closeButton;

    /// <summary>The one holder of the running world, if any.</summary>
    public static DebugObjectInspector? Instance =>
        World.Current?.Slots.Find<DebugObjectInspector>() is { IsDestroyed: false } instance ? instance : null;

    public ButtonBase? CloseButton
    {
        get => _closeButton;
        internal set => _closeButton = value;
    }

    /// <summary>Whether the creation hook has run (a holder made while a scene is built wakes with the scene).</summary>
    internal bool HasWoken { get; private set; }

    protected override void Awake()
    {
        HasWoken = true;
        var existing = Instance;
        if (existing is not null && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        World.Slots.Set(this);
        World.DontDestroyOnLoad(GameObject);
        if (_closeButton is not null)
            _closeButton.OnClickEvent.SubscribeOnce += Close;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Slots.Find<DebugObjectInspector>(), this))
            World.Slots.Set<DebugObjectInspector>(null);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// What the window's close control does: the close button is clicked, as a pointer would click it. When the
    /// click is refused (a selection holds the UI, or the button is switched off) the window closes all the same,
    /// and the hidden button lets go of the UI selection it took, so the game's own buttons keep working.
    /// </summary>
    internal void PressClose()
    {
        var button = _closeButton;
        if (button is { IsDestroyed: false })
            button.Click();
        if (GameObject.ActiveSelf)
            Close();
        var events = World.Ui.EventSystem;
        if (button is not null && ReferenceEquals(events.CurrentSelected, button.GameObject))
            events.SetSelectedGameObject(null);
    }

    /// <summary>The holder's template: the holder and its window, with the close button as a child.</summary>
    public static GameObject CreateTemplate(World world)
    {
        var root = world.CreateTemplate(ResourceName);
        var holder = root.AddComponent<DebugObjectInspector>();
        root.AddComponent<ObjectInspectorWindow>();
        var close = new GameObject("CloseButton", root.Transform);
        holder.CloseButton = close.AddComponent<ButtonBase>();
        return root;
    }
}

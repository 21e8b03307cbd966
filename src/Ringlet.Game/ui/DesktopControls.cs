using Game.PopupSystem;
using Game.Ring;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// What a desktop player expects on top of the pointer: keys 1 to 4 tap the fingers from left to right as the
/// camera sees them, R (gamepad Y) taps the reset button, H the hint button, U and Ctrl+Z the undo button, M the level
/// map's button (and closes the map again), Esc (gamepad B) closes the open popup, and the level view's settings
/// button opens the settings popup. Keys go nowhere while a popup is open or an advertisement holds the screen. The
/// <see cref="FocusNavigator"/> walks the fingers through it.
/// </summary>
public sealed class DesktopControls : Component
{
    private static readonly Key[] FingerKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    [SerializeField] internal ButtonBase _resetButton = null!;
    [SerializeField] internal ButtonBase _settingsButton = null!;
    [SerializeField] internal ButtonBase _mapButton = null!;
    [SerializeField] internal ButtonBase _hintButton = null!;
    [SerializeField] internal ButtonBase _undoButton = null!;
    private RingManager _ringManager = null!;
    private PopupController _popupController = null!;
    private RingGroupController[] _ordered = [];
    private float[] _screenX = [];
    private readonly Action _openSettings;

    public DesktopControls() => _openSettings = OpenSettings;

    [Inject]
    public void OnInject(RingManager ringManager, PopupController popupController)
    {
        _ringManager = ringManager;
        _popupController = popupController;
    }

    protected override void Start() => _settingsButton.OnClickEvent.SubscribeOnce += _openSettings;

    protected override void OnDestroy() => _settingsButton.OnClickEvent -= _openSettings;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
            _popupController.CloseCurrent();
        // M opens the map, and closes it again like Esc.
        var mapKey = input.GetKeyDown(Key.M);
        if (mapKey && _popupController.CurrentPopup is { Type: PopupType.LevelMap })
        {
            _popupController.CloseCurrent();
            return;
        }
        if (!KeysReachTheGame())
            return;
        if (mapKey)
            TapButton(_mapButton);

        for (var i = 0; i < FingerKeys.Length; i++)
        {
            if (input.GetKeyDown(FingerKeys[i]))
                TapFinger(i);
        }
        if (input.GetKeyDown(Key.R) || input.GetGamepadButtonDown(GamepadButton.Y))
            TapButton(_resetButton);
        if (input.GetKeyDown(Key.H))
            TapButton(_hintButton);
        if (input.GetKeyDown(Key.U) || (input.GetKeyDown(Key.Z) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))))
            TapButton(_undoButton);
    }

    /// <summary>Whether a tap on a finger would be taken now: the level is on, nothing covers it, input is open.</summary>
    public bool FingersTakeTaps => GameConstants.IsInputActive && KeysReachTheGame() && _ringManager.Fingers.Count > 0 &&
                                   _resetButton.GameObject.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true };

    /// <summary>The layer (root canvas sorting order) of the level's own buttons: the fingers' screen.</summary>
    public int FieldLayer => ButtonScreen.Layer(_resetButton);

    /// <summary>Where finger <paramref name="index"/> (0 = leftmost) is on screen: its tap area's bounds, in screen pixels.</summary>
    public bool TryGetFingerRect(int index, out Rect rect)
    {
        rect = default;
        var fingers = FingersLeftToRight();
        if (index < 0 || index >= fingers.Count || Camera.Main is not { } camera ||
            fingers[index].GameObject.GetComponent<CapsuleCollider>() is not { } capsule)
        {
            return false;
        }

        var (bottom, top, radius) = capsule.WorldSegment;
        var axis = top - bottom;
        axis = axis.LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(axis) * radius : axis;
        bottom -= axis;
        top += axis;
        var right = camera.Transform.Right * radius;
        var a = camera.WorldToScreenPoint(bottom - right);
        var b = camera.WorldToScreenPoint(top + right);
        var c = camera.WorldToScreenPoint(bottom + right);
        var d = camera.WorldToScreenPoint(top - right);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        rect = new Rect(minX, minY, maxX - minX, maxY - minY);
        return rect.Width > 0 && rect.Height > 0;
    }

    /// <summary>The fingers from left to right on the screen (by their world x without a camera).</summary>
    public IReadOnlyList<RingGroupController> FingersLeftToRight()
    {
        var fingers = _ringManager.Fingers;
        if (fingers.Count == 0)
            return [];
        if (_ordered.Length != fingers.Count)
        {
            _ordered = new RingGroupController[fingers.Count];
            _screenX = new float[fingers.Count];
        }
        var camera = Camera.Main;
        for (var i = 0; i < fingers.Count; i++)
        {
            _ordered[i] = fingers[i];
            var position = fingers[i].Transform.Position;
            _screenX[i] = camera is not null ? camera.WorldToScreenPoint(position).X : position.X;
        }
        Array.Sort(_screenX, _ordered);
        return _ordered;
    }

    /// <summary>Where <paramref name="finger"/> stands among the fingers from the left of the screen (−1: not a finger here).</summary>
    public int IndexOnScreen(RingGroupController finger)
    {
        var fingers = FingersLeftToRight();
        for (var i = 0; i < fingers.Count; i++)
        {
            if (ReferenceEquals(fingers[i], finger))
                return i;
        }
        return -1;
    }

    /// <summary>A key taps finger <paramref name="index"/> (0 = leftmost) as a click would.</summary>
    public void TapFinger(int index)
    {
        var fingers = FingersLeftToRight();
        if (index >= 0 && index < fingers.Count && fingers[index].IsActiveAndEnabled)
            fingers[index].OnPointerTap();
    }

    /// <summary>A key presses a button of the level view as a click would, while its screen is up.</summary>
    private void TapButton(ButtonBase button)
    {
        if (!button.IsActiveAndEnabled || button.GameObject.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true })
            return;
        // A key is a fresh press: like a real press it lets go of the button that was clicked last.
        var events = World.Ui.EventSystem;
        if (events.CurrentSelected?.GetComponent<ButtonBase>() is not null)
            events.SetSelectedGameObject(null);
        button.Click();
    }

    private bool KeysReachTheGame()
    {
        if (_popupController.HasPopupOnScreen)
            return false;
        // Something other than a clicked button holding the selection is an overlay (the advertisement).
        var selected = World.Ui.EventSystem.CurrentSelected;
        return selected is null || selected.GetComponent<ButtonBase>() is not null;
    }

    private void OpenSettings() => _popupController.Present(new PopupRequest(PopupType.Settings), false);
}

using System.Numerics;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// Play without a mouse. The arrow keys, a gamepad's d-pad or its left stick move a focus frame; Enter, Space or the
/// gamepad's A press what it is on. On the level the focus walks the fingers (left and right) and, with Tab or up,
/// the level's own buttons; while a screen, popup or panel with buttons is on top (or a simulated advertisement),
/// Tab, Shift+Tab, the arrows and the d-pad walk that screen's buttons in reading order instead. The focus frame
/// hides when the mouse moves. One for the whole run; the game scene's <see cref="DesktopControls"/> lends it the
/// fingers.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Drawn over every screen but under the scene-change cover.</summary>
    public const int MarkerOrder = 95;

    private const float Padding = 6f;
    private const float StickPress = 0.55f;
    private const float StickRelease = 0.3f;

    private readonly List<ButtonBase> _layer = new();
    private readonly List<GuiCommand> _gui = new();
    private RectTransform _frame = null!;
    private CanvasGroup _frameGroup = null!;
    private ButtonBase? _button;
    private string? _guiName;
    private int _finger = -1;
    private bool _visible;
    private bool _stickHeld;

    private enum Intent
    {
        None,
        Next,
        Previous,
        Left,
        Right,
        Up,
        Down,
        Press,
    }

    /// <summary>The button with the focus, if the focus is on a button.</summary>
    public ButtonBase? FocusedButton => _button;

    /// <summary>The finger with the focus (0 = leftmost), or −1.</summary>
    public int FocusedFinger => _finger;

    /// <summary>Whether the focus frame is on screen.</summary>
    public bool MarkerShown => _visible;

    /// <summary>Makes the navigator and its frame for the run (once per world).</summary>
    public static FocusNavigator Start(World world)
    {
        if (world.FindObjectOfType<FocusNavigator>() is { } running)
            return running;
        var canvas = UiObjects.CreateCanvas("FocusMarker", MarkerOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize; // the frame is placed in screen pixels
        world.DontDestroyOnLoad(canvas.GameObject);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var frame = UiObjects.Create("Frame", canvas.Transform);
        frame.SetAnchors(Vector2.Zero, Vector2.Zero);
        frame.Pivot = Vector2.Zero;
        var image = frame.GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.FocusFrame;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 2f;
        image.Color = UiPalette.Gold;
        image.RaycastTarget = false;
        var navigator = canvas.GameObject.AddComponent<FocusNavigator>();
        navigator._frame = frame;
        navigator._frameGroup = group;
        group.Alpha = 0f;
        return navigator;
    }

    protected override void Update()
    {
        var intent = ReadIntent();
        var input = World.Input;
        if (intent == Intent.None)
        {
            if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0))
                ClearFocus();
            else
                FollowTarget();
            return;
        }

        if (GuiButtons() > 0)
            NavigateGui(intent);
        else if (Controls() is { } controls && controls.FingersTakeTaps && FieldMode(controls))
            NavigateField(controls, intent);
        else
            NavigateButtons(intent);
        FollowTarget();
    }

    private Intent ReadIntent()
    {
        var input = World.Input;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
            return shift ? Intent.Previous : Intent.Next;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.A))
            return Intent.Press;
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            return Intent.Left;
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
            return Intent.Right;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp))
            return Intent.Up;
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown))
            return Intent.Down;

        // The stick moves one step per push: past the press threshold, then back to near the middle.
        var stick = input.GamepadLeftStick;
        var reach = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            if (reach < StickRelease)
                _stickHeld = false;
            return Intent.None;
        }
        if (reach < StickPress)
            return Intent.None;
        _stickHeld = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? stick.X > 0 ? Intent.Right : Intent.Left
            : stick.Y > 0 ? Intent.Up : Intent.Down;
    }

    private DesktopControls? Controls()
    {
        var controls = World.FindObjectOfType<DesktopControls>();
        return controls is { IsDestroyed: false } ? controls : null;
    }

    /// <summary>The level itself is on top: no clickable button above the fingers' own screen.</summary>
    private bool FieldMode(DesktopControls controls) => TopLayer() <= controls.FieldLayer;

    private void NavigateField(DesktopControls controls, Intent intent)
    {
        var fingers = controls.FingersLeftToRight();
        var hud = LayerButtons(controls.FieldLayer);
        if (_button is not null && !hud.Contains(_button))
            SetButton(null);

        if (_button is not null)
        {
            var index = hud.IndexOf(_button);
            var to = intent switch
            {
                Intent.Next or Intent.Down => index + 1,
                Intent.Previous or Intent.Up => index - 1,
                _ => -1,
            };
            if (intent == Intent.Press)
            {
                PressButton(_button);
            }
            else if (intent == Intent.Up && to < 0)
            {
                return; // the top of the level's buttons
            }
            else if (to >= 0 && to < hud.Count)
            {
                SetButton(hud[to]);
            }
            else
            {
                // Past the level's buttons, or sideways: back to the fingers.
                SetButton(null);
                _finger = Math.Clamp(_finger, 0, Math.Max(0, fingers.Count - 1));
                Show();
            }
            return;
        }

        switch (intent)
        {
            // Up reaches the level's nearest button (the lowest), Tab its first, Shift+Tab its last.
            case Intent.Next:
            case Intent.Up:
            case Intent.Previous:
                if (hud.Count > 0)
                {
                    SetButton(intent == Intent.Next ? hud[0] : hud[^1]);
                    _finger = Math.Max(_finger, 0);
                }
                return;
            case Intent.Down:
                return;
            case Intent.Left:
            case Intent.Right:
                if (fingers.Count == 0)
                    return;
                var step = intent == Intent.Right ? 1 : -1;
                _finger = _finger < 0 || !_visible ? (step > 0 ? 0 : fingers.Count - 1) : (_finger + step + fingers.Count) % fingers.Count;
                Show();
                return;
            case Intent.Press:
                if (_finger >= 0 && _visible && _finger < fingers.Count)
                {
                    controls.TapFinger(_finger);
                }
                else
                {
                    _finger = Math.Clamp(_finger, 0, Math.Max(0, fingers.Count - 1));
                    Show();
                }
                return;
        }
    }

    private void NavigateButtons(Intent intent)
    {
        var buttons = LayerButtons(TopLayer());
        if (buttons.Count == 0)
        {
            ClearFocus();
            return;
        }
        _finger = -1;
        var index = _button is null ? -1 : buttons.IndexOf(_button);
        if (index < 0 || !_visible)
        {
            // The first key on a new screen only shows where the focus is.
            SetButton(buttons[0]);
            return;
        }
        switch (intent)
        {
            case Intent.Press:
                PressButton(buttons[index]);
                return;
            case Intent.Next or Intent.Right or Intent.Down:
                SetButton(buttons[(index + 1) % buttons.Count]);
                return;
            default:
                SetButton(buttons[(index - 1 + buttons.Count) % buttons.Count]);
                return;
        }
    }

    private void NavigateGui(Intent intent)
    {
        SetButton(null);
        _finger = -1;
        var gui = World.Ui.Gui;
        var index = -1;
        for (var i = 0; i < _gui.Count && _guiName is not null; i++)
        {
            if (_gui[i].Name == _guiName)
                index = i;
        }
        if (index < 0 || !_visible)
        {
            _guiName = _gui[0].Name;
            _visible = true;
        }
        else if (intent == Intent.Press)
        {
            gui.Click(_gui[index].Text);
            _guiName = null;
        }
        else
        {
            var step = intent is Intent.Next or Intent.Right or Intent.Down ? 1 : -1;
            _guiName = _gui[(index + step + _gui.Count) % _gui.Count].Name;
        }
        gui.FocusedName = _guiName;
    }

    /// <summary>The immediate GUI's named buttons of the last pass (a simulated advertisement's), collected in draw order.</summary>
    private int GuiButtons()
    {
        _gui.Clear();
        var commands = World.Ui.Gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i] is { Kind: GuiCommandKind.Button, Name: not null })
                _gui.Add(commands[i]);
        }
        if (_gui.Count == 0 && World.Ui.Gui.FocusedName is not null)
        {
            World.Ui.Gui.FocusedName = null;
            _guiName = null;
        }
        return _gui.Count;
    }

    private int TopLayer()
    {
        var top = int.MinValue;
        var buttons = ButtonDirectory.Of(World).Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (ButtonScreen.IsClickable(buttons[i], out _))
                top = Math.Max(top, ButtonScreen.Layer(buttons[i]));
        }
        return top;
    }

    /// <summary>The clickable buttons of one layer in reading order: top to bottom, then left to right.</summary>
    private List<ButtonBase> LayerButtons(int layer)
    {
        _layer.Clear();
        var buttons = ButtonDirectory.Of(World).Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (ButtonScreen.Layer(buttons[i]) == layer && ButtonScreen.IsClickable(buttons[i], out _))
                _layer.Add(buttons[i]);
        }
        _layer.Sort(ReadingOrder);
        return _layer;
    }

    private static int ReadingOrder(ButtonBase a, ButtonBase b)
    {
        ButtonScreen.TryGetRect(a, out var ra);
        ButtonScreen.TryGetRect(b, out var rb);
        // Rows: buttons whose centres are within half the smaller height share a row.
        var rowTolerance = MathF.Min(ra.Height, rb.Height) / 2f;
        var dy = rb.Center.Y - ra.Center.Y;
        if (MathF.Abs(dy) > rowTolerance)
            return dy > 0 ? 1 : -1; // screen y grows upwards: the higher one first
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    private void PressButton(ButtonBase button)
    {
        // A key is a fresh press: like a real one it lets go of the button that was clicked last.
        var events = World.Ui.EventSystem;
        if (events.CurrentSelected?.GetComponent<ButtonBase>() is not null)
            events.SetSelectedGameObject(null);
        button.Click();
    }

    private void SetButton(ButtonBase? button)
    {
        if (_button is not null && !_button.IsDestroyed)
            _button.IsFocused = false;
        _button = button;
        if (button is not null)
        {
            button.IsFocused = true;
            Show();
        }
    }

    private void Show()
    {
        _visible = true;
        _frameGroup.Alpha = 1f;
    }

    private void ClearFocus()
    {
        if (!_visible && _button is null && _guiName is null)
            return;
        SetButton(null);
        _guiName = null;
        World.Ui.Gui.FocusedName = null;
        _visible = false;
        _frameGroup.Alpha = 0f;
    }

    /// <summary>Keeps the frame on its target as things move (a resize, a popping button); hides it when the target has gone.</summary>
    private void FollowTarget()
    {
        if (!_visible)
            return;
        Rect rect;
        if (_guiName is not null)
        {
            // The advertisement draws over every canvas: its focused button shows lit instead of framed.
            _frameGroup.Alpha = 0f;
            return;
        }
        if (_button is not null)
        {
            if (!ButtonScreen.IsShown(_button) || !ButtonScreen.TryGetRect(_button, out rect))
            {
                ClearFocus();
                return;
            }
        }
        else if (_finger >= 0 && Controls() is { } controls && controls.TryGetFingerRect(_finger, out rect))
        {
            if (!controls.FingersTakeTaps)
            {
                _frameGroup.Alpha = 0f;
                return;
            }
        }
        else
        {
            ClearFocus();
            return;
        }

        _frameGroup.Alpha = 1f;
        _frame.AnchoredPosition = rect.Position - new Vector2(Padding);
        _frame.SizeDelta = rect.Size + new Vector2(2 * Padding);
    }
}

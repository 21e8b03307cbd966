using System.Globalization;
using System.Numerics;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Views;
using Helpers;
using Helpers.Ads;
using Game.UI;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Autoplay;

/// <summary>
/// Writes where things are on screen, so a script driving the real window knows where to click (window pixels,
/// top-left origin): the window and the top of its banner at the start and after every resize (or banner change);
/// every button of the world's <see cref="ButtonDirectory"/> and every named button of the immediate GUI once it has
/// finished appearing and can be clicked (again after a resize); the fingers at every level start; and each
/// accepted tap, finished move, hint shown and move undone. Made once for the whole run, it outlives scene loads.
/// </summary>
public sealed class LayoutReporter : Component
{
    private static readonly string[] TapLines = Enum.GetValues<FingerType>().Select(f => "tap: " + f).ToArray();

    private readonly Dictionary<ButtonBase, Placement> _buttons = new();
    private readonly Dictionary<string, Placement> _guiButtons = new(StringComparer.Ordinal);
    private readonly Action<Scene> _sceneLoaded;
    private readonly Action<GameState> _stateChanged;
    private readonly Action<RingGroupController> _fingerSelected;
    private readonly Action _ringMove;
    private readonly Action _moveUndone;
    private readonly Action<FingerMove> _hintShown;
    private RingManager? _ringManager;
    private HintControl? _hint;
    private GameStateManager? _states;
    private (int W, int H, int Banner) _window = (-1, -1, -1);
    private bool _fingersPending;
    private int _frame;
    private FocusNavigator? _focus;
    private (string? Button, int Finger) _focusReported = (null, -1);

    public LayoutReporter()
    {
        _sceneLoaded = OnSceneLoaded;
        _stateChanged = OnStateChanged;
        _fingerSelected = finger => World.Log.Info(TapLines[(int)finger.FingerType]);
        _ringMove = () => World.Log.Info("move: done");
        _moveUndone = () => World.Log.Info("undo: done");
        _hintShown = move => World.Log.Info("hint: " + (FingerType)move.From + " -> " + (FingerType)move.To);
    }

    /// <summary>Makes the reporter for the run (once per world).</summary>
    public static LayoutReporter Start(World world)
    {
        if (world.FindObjectOfType<LayoutReporter>() is { } running)
            return running;
        var go = new GameObject("LayoutReporter");
        world.DontDestroyOnLoad(go);
        return go.AddComponent<LayoutReporter>();
    }

    protected override void Awake() => World.Scenes.SceneLoaded += _sceneLoaded;

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= _sceneLoaded;
        Detach();
    }

    // A game scene's referee and state machine: the fingers are reported at each level start, taps and moves as they happen.
    private void OnSceneLoaded(Scene scene)
    {
        Detach();
        if (scene.Container is not { } container || !container.TryResolve<RingManager>(out var rings) ||
            !container.TryResolve<GameStateManager>(out var states))
        {
            return;
        }

        _ringManager = rings;
        _states = states;
        states.OnStateChanged += _stateChanged;
        rings.OnFingerSelected += _fingerSelected;
        rings.OnRingMove += _ringMove;
        rings.OnMoveUndone += _moveUndone;
        _hint = World.FindObjectOfType<HintControl>();
        if (_hint is not null)
            _hint.OnHintShown += _hintShown;
    }

    private void Detach()
    {
        if (_states is not null)
            _states.OnStateChanged -= _stateChanged;
        if (_ringManager is not null && !_ringManager.IsDestroyed)
        {
            _ringManager.OnFingerSelected -= _fingerSelected;
            _ringManager.OnRingMove -= _ringMove;
            _ringManager.OnMoveUndone -= _moveUndone;
        }
        if (_hint is not null && !_hint.IsDestroyed)
            _hint.OnHintShown -= _hintShown;
        _states = null;
        _ringManager = null;
        _hint = null;
    }

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.Level)
            _fingersPending = true;
    }

    protected override void LateUpdate()
    {
        _frame++;
        ReportWindow();
        ReportFingers();
        ReportButtons();
        ReportGuiButtons();
        ReportFocus();
    }

    // Where the keyboard focus went, so a script playing with keys paces itself on what the game did.
    private void ReportFocus()
    {
        _focus ??= World.FindObjectOfType<FocusNavigator>();
        if (_focus is null)
            return;
        var now = _focus.MarkerShown ? (_focus.FocusedButton?.LayoutName ?? World.Ui.Gui.FocusedName, _focus.FocusedButton is null ? _focus.FocusedFinger : -1) : (null, -1);
        if (now == _focusReported)
            return;
        _focusReported = now;
        World.Log.Info(now.Item1 is { } name ? "focus: button " + name
            : now.Item2 >= 0 ? string.Format(CultureInfo.InvariantCulture, "focus: finger {0}", now.Item2)
            : "focus: none");
    }

    private void ReportWindow()
    {
        var platform = World.Platform;
        var scale = platform.PixelsPerWindowUnit;
        var w = (int)MathF.Round(platform.ScreenWidth / scale.X);
        var h = (int)MathF.Round(platform.ScreenHeight / scale.Y);
        var bannerShown = AdManager.Instance?.BannerBacking is { ActiveSelf: true };
        var banner = bannerShown ? (int)MathF.Floor((platform.ScreenHeight - SafeAreaUtil.BottomAreaHeightIncBanner) / scale.Y) : h;
        if ((w, h, banner) == _window)
            return;
        var resized = (w, h) != (_window.W, _window.H);
        _window = (w, h, banner);
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: window {0},{1} banner {2}", w, h, banner));
        if (!resized)
            return;
        // Everything on screen moved: report it again once it has settled where the new size puts it.
        foreach (var placement in _buttons.Values)
            placement.Reported = null;
        foreach (var placement in _guiButtons.Values)
            placement.Reported = null;
        if (_states is { CurrentState: GameState.Level })
            _fingersPending = true;
    }

    private void ReportFingers()
    {
        // Fingers are reported once the level takes taps and nothing covers the screen any more.
        if (!_fingersPending || _ringManager is null || _ringManager.IsDestroyed || !GameConstants.IsInputActive ||
            World.FindObjectOfType<TransitionCanvas>() is not null || Camera.Main is not { } camera)
        {
            return;
        }

        _fingersPending = false;
        foreach (var finger in _ringManager.Fingers)
        {
            var collider = finger.GameObject.GetComponent<Collider>();
            var world = collider is null ? finger.Transform.Position : collider.Transform.TransformPoint(collider.Center);
            var p = camera.WorldToScreenPoint(world);
            var at = ToWindow(new Vector2(p.X, p.Y));
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: finger {0} at {1:F0},{2:F0}", finger.FingerType, at.X, at.Y));
        }
    }

    private void ReportButtons()
    {
        var buttons = ButtonDirectory.Of(World).Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!_buttons.TryGetValue(button, out var placement))
                _buttons[button] = placement = new Placement();
            Rect? now = !button.IsPressed && ButtonScreen.IsClickable(button, out var screen) && !World.Tweens.IsAnimating(button.Transform)
                ? WindowRect(screen)
                : null;
            if (!placement.Settle(now, _frame))
                continue;
            var name = button.LayoutName;
            var r = placement.Reported!.Value;
            // The line the first scripts knew the success screen's way out by.
            if (name == "success.no_thanks")
                World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: button No thanks at {0:F0},{1:F0}", r.Center.X, r.Center.Y));
            Report(name, r);
        }
    }

    private void ReportGuiButtons()
    {
        var commands = World.Ui.Gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind != GuiCommandKind.Button || command.Name is not { } name)
                continue;
            if (!_guiButtons.TryGetValue(name, out var placement))
                _guiButtons[name] = placement = new Placement();
            var scale = World.Platform.PixelsPerWindowUnit;
            var r = command.Rect;
            if (placement.Settle(new Rect(r.X / scale.X, r.Y / scale.Y, r.Width / scale.X, r.Height / scale.Y), _frame))
                Report(name, placement.Reported!.Value);
        }
    }

    private void Report(string name, Rect r) =>
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: button {0} at {1:F0},{2:F0} size {3:F0},{4:F0}",
            name, r.X, r.Y, r.Width, r.Height));

    /// <summary>A screen rectangle (pixels, origin lower-left) in window coordinates (origin top-left), whole pixels.</summary>
    private Rect WindowRect(Rect screen)
    {
        var top = ToWindow(new Vector2(screen.X, screen.YMax));
        var bottom = ToWindow(new Vector2(screen.XMax, screen.Y));
        var x = MathF.Round(top.X);
        var y = MathF.Round(top.Y);
        return new Rect(x, y, MathF.Round(bottom.X) - x, MathF.Round(bottom.Y) - y);
    }

    private Vector2 ToWindow(Vector2 screen)
    {
        var platform = World.Platform;
        var scale = platform.PixelsPerWindowUnit;
        return new Vector2(screen.X / scale.X, (platform.ScreenHeight - screen.Y) / scale.Y);
    }

    /// <summary>
    /// One element's way onto the report: seen clickable at the same place in two frames running, it is reported
    /// there once; hidden, moved or missing for a frame, it is reported again once it settles.
    /// </summary>
    private sealed class Placement
    {
        private Rect? _last;
        private int _lastFrame = -2;
        public Rect? Reported;

        /// <summary>Takes this frame's rectangle (none: not clickable); true when it should be reported now.</summary>
        public bool Settle(Rect? now, int frame)
        {
            if (_lastFrame != frame - 1)
            {
                _last = null;
                Reported = null;
            }
            _lastFrame = frame;
            var settled = now is { } r && _last == r && Reported != r;
            _last = now;
            if (now is null)
                Reported = null;
            if (settled)
                Reported = now;
            return settled;
        }
    }
}

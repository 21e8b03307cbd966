using System.Globalization;
using System.Numerics;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Views;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Autoplay;

/// <summary>
/// Writes where the fingers and the buttons are on screen (window pixels, top-left origin), so a script driving the
/// real window with a mouse knows where to click: the fingers and the level view's hint and undo buttons once at
/// every level start, a result button each time it shows. It also logs each accepted tap, finished move, hint shown
/// and move undone, so a script can pace itself on what the game did.
/// </summary>
public sealed class LayoutReporter : Component
{
    private RingManager _ringManager = null!;
    private GameStateManager _states = null!;
    private ButtonBase? _reported;
    private bool _fingersPending;
    private HintControl? _hint;
    private UndoControl? _undo;

    [Inject]
    public void OnInject(RingManager ringManager, GameStateManager states)
    {
        _ringManager = ringManager;
        _states = states;
        _states.OnStateChanged += OnStateChanged;
        _ringManager.OnFingerSelected += OnFingerSelected;
        _ringManager.OnRingMove += OnRingMove;
        _ringManager.OnMoveUndone += OnMoveUndone;
    }

    protected override void Start()
    {
        _hint = World.FindObjectOfType<HintControl>();
        _undo = World.FindObjectOfType<UndoControl>();
        if (_hint is not null)
            _hint.OnHintShown += OnHintShown;
    }

    private void OnHintShown(FingerMove move) =>
        World.Log.Info("hint: " + (FingerType)move.From + " -> " + (FingerType)move.To);

    private void OnMoveUndone() => World.Log.Info("undo: done");

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.Level)
            _fingersPending = true;
    }

    // An accepted tap and a finished move, so a script can pace itself on what the game did.
    private void OnFingerSelected(RingGroupController finger) => World.Log.Info(TapLines[(int)finger.FingerType]);

    private static readonly string[] TapLines = Enum.GetValues<FingerType>().Select(f => "tap: " + f).ToArray();

    private void OnRingMove() => World.Log.Info("move: done");

    private void ReportFingers()
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        foreach (var finger in _ringManager.Fingers)
        {
            var collider = finger.GameObject.GetComponent<Collider>();
            var world = collider is null ? finger.Transform.Position : collider.Transform.TransformPoint(collider.Center);
            var p = camera.WorldToScreenPoint(world);
            Report("finger " + finger.FingerType, new Vector2(p.X, p.Y));
        }
        if (_hint is not null)
            ReportButton("level.hint", _hint.Button);
        if (_undo is not null)
            ReportButton("level.undo", _undo.Button);
    }

    /// <summary>"layout: button NAME at X,Y size W,H": the button's centre and size in window pixels.</summary>
    private void ReportButton(string name, ButtonBase button)
    {
        if (button.Transform is not RectTransform rect)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var height = World.Platform.ScreenHeight;
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: button {0} at {1:F0},{2:F0} size {3:F0},{4:F0}", name,
            (corners[0].X + corners[2].X) / 2, height - (corners[0].Y + corners[2].Y) / 2,
            MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y)));
    }

    protected override void Update()
    {
        // Fingers are reported once the level takes taps and nothing covers the screen any more.
        if (_fingersPending && GameConstants.IsInputActive && !ScreenCovered())
        {
            _fingersPending = false;
            ReportFingers();
        }

        if (_states.CurrentState != GameState.SuccessView)
        {
            _reported = null;
            return;
        }
        var button = World.FindObjectOfType<SuccessView>()?._noThanksButton;
        if (button is null || button == _reported || !button.GameObject.ActiveInHierarchy || !button.Enable)
            return;
        _reported = button;
        if (button.Transform is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            Report("button No thanks", new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        }
    }

    private bool ScreenCovered()
    {
        var transition = World.FindObjectOfType<TransitionCanvas>();
        return transition is not null;
    }

    private void Report(string what, Vector2 screen)
    {
        var height = World.Platform.ScreenHeight;
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "layout: {0} at {1:F0},{2:F0}", what, screen.X, height - screen.Y));
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_states is null)
            return;
        _states.OnStateChanged -= OnStateChanged;
        _ringManager.OnFingerSelected -= OnFingerSelected;
        _ringManager.OnRingMove -= OnRingMove;
        _ringManager.OnMoveUndone -= OnMoveUndone;
        if (_hint is not null)
            _hint.OnHintShown -= OnHintShown;
    }
}

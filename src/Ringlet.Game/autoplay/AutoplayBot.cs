using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Game.Views;
using Helpers.Ads;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Autoplay;

/// <summary>
/// Plays levels by itself through the game's real input path: pointer presses and releases on the fingers at
/// their screen positions and on the buttons of the screens, choosing each move with the solver. It takes
/// "No thanks" on the success view, tries again on a failure, completes simulated advertisements, and writes
/// one line per level.
/// </summary>
public sealed class AutoplayBot : Component
{
    // Room for the searches the shipped levels need, made once at the start; the bound caps what one move may take.
    private readonly LevelSolver _solver = new(maxStates: LevelGrader.MaxSolverStates, initialStates: LevelSolver.PlayRoom);
    /// <summary>Game time without a move, an advertisement or a change of screen after which a level counts as stuck.</summary>
    public const double StallSeconds = 30;

    private TextWriter _output = TextWriter.Null;
    private TextWriter _error = TextWriter.Null;
    private int _levels;

    public int Played { get; private set; }
    public int Won { get; private set; }
    public bool Done { get; private set; }

    /// <summary>Moves chosen so far (each a search by the solver, which a player's game never runs).</summary>
    public int Searches { get; private set; }

    /// <summary>Seconds spent searching so far, for measurements that leave the bot's own thinking out.</summary>
    public double SearchSeconds { get; private set; }

    /// <summary>Creates the bot (surviving scene loads) to play <paramref name="levels"/> levels.</summary>
    /// <param name="error">Where a run that cannot go on says why; the output when none is given.</param>
    public static AutoplayBot Start(World world, int levels, TextWriter output, TextWriter? error = null)
    {
        var go = new GameObject("AutoplayBot");
        world.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot._levels = levels;
        bot._output = output;
        bot._error = error ?? output;
        return bot;
    }

    /// <summary>Why the run stopped before its levels were played; empty while it goes on or when it finished.</summary>
    public string StopReason { get; private set; } = string.Empty;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        while (Played < _levels)
        {
            LevelManager? levelManager = null;
            while ((levelManager = World.FindObjectOfType<LevelManager>()) is not { CurrentLevelData: not null })
                yield return null;
            var ringManager = World.FindObjectOfType<RingManager>()!;
            var gameplay = World.FindObjectOfType<GameplayManager>()!;
            var data = levelManager.CurrentLevelData!;
            var started = World.Time.TimeAsDouble;
            var lastProgress = started;
            GameState? lastState = null;
            bool? won = null;

            while (won is null)
            {
                if (ShowingAdvert() is { } advert)
                {
                    yield return ClickGuiButton(EditorAds.CompleteButtonName);
                    lastProgress = World.Time.TimeAsDouble;
                    continue;
                }

                var state = States(levelManager);
                var busy = RingManager.MovingRings.Count > 0 || GameConstants.InMergeSequence > 0;
                if (state != lastState || busy)
                {
                    lastState = state;
                    lastProgress = World.Time.TimeAsDouble;
                }
                else if (World.Time.TimeAsDouble - lastProgress > StallSeconds)
                {
                    Stop(data.Level, StallReason(state, ringManager, gameplay));
                    yield break;
                }
                if (state == GameState.SuccessView)
                {
                    won = true;
                    break;
                }
                if (state == GameState.FailView || BuyMovesShown())
                {
                    won = false;
                    break;
                }

                var idle = state == GameState.Level && GameConstants.IsInputActive && GameConstants.InMergeSequence == 0 &&
                    RingManager.MovingRings.Count == 0 && !GameConstants.IsLevelCompleted;
                if (idle && ringManager.isRingSelected && ringManager.selectedRing?.currentGroup is { } holder)
                {
                    // A ring lifted without its move following (the second tap was not taken): put it back, as a
                    // player would, and choose again.
                    yield return TapFinger(holder);
                }
                else if (idle && !ringManager.isRingSelected && NextMove(ringManager, gameplay) is { } move)
                {
                    // A tap the game did not take (input still closed for a moment) is simply tried again.
                    yield return TapFinger(ringManager.Fingers[move.From]);
                    if (ringManager.isRingSelected)
                        yield return TapFinger(ringManager.Fingers[move.To]);
                    lastProgress = World.Time.TimeAsDouble;
                }
                yield return null;
            }

            Played++;
            if (won == true)
                Won++;
            var seconds = World.Time.TimeAsDouble - started;
            _output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0}: moves {1}/{2} {3} {4:F1}s", data.Level,
                data.UsedMoves, FormatBudget(gameplay.MaxMoveCount), won == true ? "won" : "lost", seconds));

            // Leave the result screen the way a player would, then wait for the next level to load.
            yield return won == true ? LeaveSuccess() : LeaveFailure();
            while (levelManager.CurrentLevelData == data && !levelManager.IsDestroyed)
                yield return null;
        }
        Done = true;
        _output.WriteLine($"autoplay: {Won} of {Played} levels won");
        World.RequestQuit(Won == Played ? 0 : 1);
    }

    /// <summary>Ends the run with one line on why level <paramref name="level"/> cannot be finished.</summary>
    private void Stop(int level, string reason)
    {
        Done = true;
        StopReason = string.Format(CultureInfo.InvariantCulture, "autoplay: level {0} cannot be finished: {1}", level, reason);
        _error.WriteLine(StopReason);
        _output.WriteLine($"autoplay: {Won} of {Played} levels won");
        World.RequestQuit(1);
    }

    private string StallReason(GameState? state, RingManager ringManager, GameplayManager gameplay)
    {
        var seconds = StallSeconds.ToString(CultureInfo.InvariantCulture);
        if (state != GameState.Level)
            return $"the game stayed on {state?.ToString() ?? "no game screen"} for {seconds} s without a way on";
        if (!GameConstants.IsInputActive)
            return $"the game took no input for {seconds} s";
        return NextMove(ringManager, gameplay) is null
            ? $"no move is left to play (moves {gameplay.LevelData?.UsedMoves ?? 0}/{FormatBudget(gameplay.MaxMoveCount)}) and the level neither ended nor failed"
            : $"the moves played for {seconds} s changed nothing";
    }

    private static string FormatBudget(int budget) => budget == int.MaxValue ? "unlimited" : budget.ToString(CultureInfo.InvariantCulture);

    private GameState? States(LevelManager levelManager) =>
        World.Scenes.ActiveScene.Container?.TryResolve<GameStateManager>(out var states) == true ? states.CurrentState : null;

    private FingerMove? NextMove(RingManager ringManager, GameplayManager gameplay)
    {
        // A finger that takes no taps (closed, or outside the first level's tutorial) is closed to the solver.
        var hand = ringManager.PlayableHand;
        var rules = ringManager.Rules;
        var remaining = gameplay.MovesLeft;
        if (remaining <= 0)
            return null;
        Searches++;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var found = _solver.TryGetBestMove(hand, rules, remaining, out var move);
        SearchSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (found)
            return FingerAt(ringManager, move);
        // No win left within the budget: play any legal move so the level ends the way the game decides.
        for (var from = 0; from < StackRules.FingerCount; from++)
        {
            for (var to = 0; to < StackRules.FingerCount; to++)
            {
                if (hand.CanMove(from, to))
                    return FingerAt(ringManager, new FingerMove(from, to));
            }
        }
        return null;
    }

    /// <summary>Solver fingers are finger types; the ring manager lists its fingers in node order.</summary>
    private static FingerMove FingerAt(RingManager ringManager, FingerMove byType)
    {
        int IndexOf(int type)
        {
            for (var i = 0; i < ringManager.Fingers.Count; i++)
            {
                if ((int)ringManager.Fingers[i].FingerType == type)
                    return i;
            }
            return type;
        }
        return new FingerMove(IndexOf(byType.From), IndexOf(byType.To));
    }

    private IEnumerator TapFinger(RingGroupController finger)
    {
        var camera = Camera.Main;
        if (camera is null)
            yield break;
        var point = camera.WorldToScreenPoint(FingerPoint(finger));
        yield return Tap(new Vector2(point.X, point.Y));
    }

    /// <summary>A point on the finger's collider, a little above its base, where a player would tap.</summary>
    private static Vector3 FingerPoint(RingGroupController finger)
    {
        var collider = finger.GameObject.GetComponent<Collider>();
        return collider is null ? finger.Transform.Position : collider.Transform.TransformPoint(collider.Center);
    }

    private IEnumerator Tap(Vector2 screenPoint)
    {
        World.Input.ReportMousePosition(screenPoint);
        World.Input.ReportMouseButton(0, true);
        yield return null;
        World.Input.ReportMouseButton(0, false);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Waits until the button can be clicked where it has come to rest (in the same place two frames running, as the
    /// layout report has it), then taps its centre.
    /// </summary>
    private IEnumerator ClickButton(ButtonBase? button)
    {
        Rect? last = null;
        while (button is not null && !button.IsDestroyed)
        {
            Rect? now = ButtonScreen.IsClickable(button, out var rect) && !World.Tweens.IsAnimating(button.Transform) ? rect : null;
            if (now is not null && now == last)
            {
                yield return Tap(now.Value.Center);
                yield break;
            }
            last = now;
            yield return null;
        }
    }

    /// <summary>Taps the immediate GUI's button of that name where the last pass drew it (its rectangle has a top-left origin).</summary>
    private IEnumerator ClickGuiButton(string name)
    {
        var commands = World.Ui.Gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == GuiCommandKind.Button && commands[i].Name == name)
            {
                var centre = commands[i].Rect.Center;
                yield return Tap(new Vector2(centre.X, World.Platform.ScreenHeight - centre.Y));
                break;
            }
        }
        yield return null;
    }

    private EditorAds? ShowingAdvert()
    {
        var ads = AdManager.Instance?.Provider as EditorAds;
        return ads is { IsShowingInterstitial: true } or { IsShowingRewarded: true } ? ads : null;
    }

    private bool BuyMovesShown() =>
        GameConstants.IsInBrokeIceSequence && World.FindObjectOfType<BuyMovesPanel>() is { } panel &&
        panel.GameObject.GetComponent<Canvas>() is { Enabled: true };

    private IEnumerator LeaveSuccess()
    {
        var view = World.FindObjectOfType<SuccessView>();
        yield return ClickButton(view?._noThanksButton);
    }

    private IEnumerator LeaveFailure()
    {
        if (BuyMovesShown())
        {
            var panel = World.FindObjectOfType<BuyMovesPanel>();
            yield return ClickButton(panel?._tryAgainButton);
            yield break;
        }
        var fail = World.FindObjectOfType<FailView>();
        yield return ClickButton(fail?._tryAgainButton);
    }
}

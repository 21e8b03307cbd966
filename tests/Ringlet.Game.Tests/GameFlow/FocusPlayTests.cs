/*
 * Drives the booted game through its input devices alone and checks where the focus lands and what
 * a press or a hover does. The scheme-based tests share small helpers: one asks the level solver
 * for a move, one walks the focus to a finger, and others turn a direction or a press into the
 * key, button or stick push of the scheme under test. Moves are chosen one at a time from the live
 * board, so the board has to be at rest before each one. The mouse tests move the pointer and read
 * the platform's cursor instead.
 */
using System.Numerics;
using Game.LevelTools;
using Game.Managers;
using Game.PopupSystem;
using Game.Ring;
using Game.UI;
using Helpers.UI;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>
/// Play without a mouse on the real scenes: the focus walks the fingers and the screens' buttons from the keyboard,
/// a (fake) gamepad's d-pad or its left stick, and presses them with Enter or A.
/// </summary>
public class FocusPlayTests
{
    /// <summary>
    /// The input device a test plays with. Stick differs from Dpad in the directions only: both
    /// press with the gamepad's A button.
    /// </summary>
    public enum Scheme
    {
        Keyboard,
        Dpad,
        Stick,
    }

    [Theory]
    [InlineData(Scheme.Keyboard)]
    [InlineData(Scheme.Dpad)]
    [InlineData(Scheme.Stick)]
    public void A_whole_level_is_won_and_left_without_the_mouse(Scheme scheme)
    {
        using var game = BootedGame.Playing();
        var navigator = game.World.FindObjectOfType<FocusNavigator>()!;
        var controls = game.World.FindObjectOfType<DesktopControls>()!;
        var solver = new LevelSolver();

        while (game.States.CurrentState == GameState.Level)
        {
            // Waits for the board to rest or for the level to end, whichever comes first. Without
            // the second condition the winning move would time out here, as a completed level
            // never counts as idle.
            Assert.True(game.Host.StepUntil(() => Idle(game) || game.States.CurrentState != GameState.Level, 10));
            if (game.States.CurrentState != GameState.Level)
                break;
            var move = NextMove(game, solver);
            // The move holds positions in the finger list, while the focus counts fingers as they
            // stand on screen, so each end is converted before walking to it.
            FocusFinger(game, navigator, scheme, controls.IndexOnScreen(game.Rings.Fingers[move.From]));
            Press(game, scheme);
            Assert.True(game.Rings.isRingSelected, "the focused finger's ring should be lifted");
            FocusFinger(game, navigator, scheme, controls.IndexOnScreen(game.Rings.Fingers[move.To]));
            Press(game, scheme);
            game.Host.StepSeconds(0.2);
        }

        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        var noThanks = game.SuccessView._noThanksButton;
        Assert.True(game.Host.StepUntil(() => ButtonScreen.IsClickable(noThanks, out _), 10));
        // The walk is bounded, so a button the focus cannot reach fails the assertion below
        // instead of looping forever.
        for (var i = 0; i < 6 && navigator.FocusedButton != noThanks; i++)
            Next(game, scheme);
        Assert.Same(noThanks, navigator.FocusedButton);
        Assert.True(navigator.MarkerShown);
        Press(game, scheme);
        Assert.True(game.Host.StepUntil(() => game.LevelManager.CurrentLevelData?.Level == 2 && game.States.CurrentState == GameState.Level, 15));
    }

    [Theory]
    [InlineData(Scheme.Keyboard)]
    [InlineData(Scheme.Dpad)]
    public void The_levels_buttons_are_reached_from_the_fingers_and_back_closes_the_popup(Scheme scheme)
    {
        using var game = BootedGame.Playing();
        var navigator = game.World.FindObjectOfType<FocusNavigator>()!;
        var popups = game.World.FindObjectOfType<PopupController>()!;

        // Up from the fingers goes to the level's buttons in reverse reading order: the row of reset, hint and undo
        // below the settings button (the level map's between hint and undo), reset first.
        Step(game, scheme, Direction.Right);
        // The first push does not move on to a second finger: it lands the focus on finger 0.
        Assert.Equal(0, navigator.FocusedFinger);
        foreach (var name in new[] { "level.reset", "level.hint", "level.map", "level.undo", "level.settings" })
        {
            Step(game, scheme, Direction.Up);
            Assert.Equal(name, navigator.FocusedButton?.LayoutName);
        }
        Press(game, scheme);
        game.Host.StepSeconds(1);
        Assert.Same(popups.Popups.First(p => p.Type == PopupType.Settings), popups.CurrentPopup);

        // The popup is on top now: the focus walks its buttons only, starting at the first in reading order.
        Step(game, scheme, Direction.Down);
        Assert.Equal("settings.close", navigator.FocusedButton?.LayoutName);
        Step(game, scheme, Direction.Down);
        Assert.Equal("settings.music_toggle", navigator.FocusedButton?.LayoutName);

        if (scheme == Scheme.Keyboard)
            game.Host.PressKey(Key.Escape);
        else
            game.Host.PressGamepadButton(GamepadButton.B);
        game.Host.StepSeconds(0.5);
        Assert.False(popups.HasPopupOnScreen);
        // Closing the popup also drops the focus, rather than leaving it on a button that is gone
        // from the screen.
        Assert.Null(navigator.FocusedButton);
    }

    [Theory]
    [InlineData(Key.R, null)]
    [InlineData(null, GamepadButton.Y)]
    public void R_and_the_gamepads_Y_tap_reset(Key? key, GamepadButton? pad)
    {
        using var game = BootedGame.Playing();
        game.Host.StepSeconds(0.5);
        // Each case fills one of the two parameters, so a missing key means the gamepad button is
        // set.
        if (key is { } k)
            game.Host.PressKey(k);
        else
            game.Host.PressGamepadButton(pad!.Value);
        game.Host.Step();
        // A new player cannot pay for a reset: the reset button offers it for an advertisement.
        Assert.True(game.EditorAds!.IsShowingRewarded, "reset should have been tapped");
    }

    private enum Direction
    {
        Left,
        Right,
        Up,
        Down,
    }

    /// <summary>
    /// True when a new move can start: input is on, no merge or ring movement is running, the level
    /// is not won and no ring is lifted. The last condition matters because a press on a finger
    /// would then drop the lifted ring instead of picking one up.
    /// </summary>
    private static bool Idle(BootedGame game) =>
        GameConstants.IsInputActive && GameConstants.InMergeSequence == 0 && RingManager.MovingRings.Count == 0 &&
        !GameConstants.IsLevelCompleted && !game.Rings.isRingSelected;

    /// <summary>
    /// Asks the solver for the best move within the moves left and returns it as positions in the
    /// finger list. It fails the test if the solver finds no move, which would otherwise show up
    /// later as a puzzling loss.
    /// </summary>
    private static FingerMove NextMove(BootedGame game, LevelSolver solver)
    {
        var hand = game.Rings.Hand;
        // Maps a finger type back to its list position, because the solver speaks in types. If the
        // finger at position 0 has type 2, byType[2] is 0 and a best move from 2 becomes a move
        // from 0.
        var byType = new int[StackRules.FingerCount];
        for (var f = 0; f < game.Rings.Fingers.Count; f++)
        {
            // Fingers that take no taps are marked closed before solving, so the solver does not
            // propose a move the board would ignore.
            hand.SetClosed((int)game.Rings.Fingers[f].FingerType, !game.Rings.Fingers[f].isActive);
            byType[(int)game.Rings.Fingers[f].FingerType] = f;
        }
        // A budget of 5 with 2 moves used leaves 3. A missing level record counts as no moves
        // used.
        var remaining = game.Gameplay.MaxMoveCount - (game.Gameplay.LevelData?.UsedMoves ?? 0);
        Assert.True(solver.TryGetBestMove(hand, game.Rings.Rules, remaining, out var best), "the level should still be winnable");
        return new FingerMove(byType[best.From], byType[best.To]);
    }

    /// <summary>
    /// Steps right until the marker is visible on the wanted finger, relying on the focus wrapping
    /// round when the target lies to the left. The marker is checked as well as the index, since an
    /// index alone does not prove that the focus is showing. Six steps at most, then the assertion
    /// decides.
    /// </summary>
    private static void FocusFinger(BootedGame game, FocusNavigator navigator, Scheme scheme, int index)
    {
        for (var i = 0; i < 6 && !(navigator.MarkerShown && navigator.FocusedFinger == index); i++)
            Step(game, scheme, Direction.Right);
        Assert.Equal(index, navigator.FocusedFinger);
    }

    private static void Step(BootedGame game, Scheme scheme, Direction direction)
    {
        switch (scheme)
        {
            case Scheme.Keyboard:
                game.Host.PressKey(direction switch
                {
                    Direction.Left => Key.Left,
                    Direction.Right => Key.Right,
                    Direction.Up => Key.Up,
                    _ => Key.Down,
                });
                break;
            case Scheme.Dpad:
                game.Host.PressGamepadButton(direction switch
                {
                    Direction.Left => GamepadButton.DpadLeft,
                    Direction.Right => GamepadButton.DpadRight,
                    Direction.Up => GamepadButton.DpadUp,
                    _ => GamepadButton.DpadDown,
                });
                break;
            // The right push leans slightly upwards and the vertical ones stop at 0.9, so the
            // larger axis has to decide the direction and a full deflection must not be required.
            default:
                // Held for a few frames, as a thumb would: one push is one step.
                game.Host.PushGamepadStick(direction switch
                {
                    Direction.Left => new Vector2(-1, 0),
                    Direction.Right => new Vector2(1, 0.1f),
                    Direction.Up => new Vector2(0, 0.9f),
                    _ => new Vector2(0, -0.9f),
                }, frames: 5);
                break;
        }
    }

    /// <summary>
    /// Moves to the next button in order: Tab on the keyboard, a downward step on the gamepad.
    /// </summary>
    private static void Next(BootedGame game, Scheme scheme)
    {
        if (scheme == Scheme.Keyboard)
            game.Host.PressKey(Key.Tab);
        else
            Step(game, scheme, Direction.Down);
    }

    private static void Press(BootedGame game, Scheme scheme)
    {
        if (scheme == Scheme.Keyboard)
            game.Host.PressKey(Key.Enter);
        else
            game.Host.PressGamepadButton(GamepadButton.A);
    }
}

/// <summary>The mouse's side: what a click would act on lights up and shows the pointing hand.</summary>
public class PointerHoverTests
{
    [Fact]
    public void The_hand_cursor_shows_over_clickable_buttons_and_fingers_that_take_taps_and_only_there()
    {
        using var game = BootedGame.Playing();
        game.Host.StepSeconds(0.5);
        var platform = game.World.Platform;
        var reset = game.World.FindObjectOfType<DesktopControls>()!._resetButton;
        Assert.True(ButtonScreen.TryGetRect(reset, out var resetRect));

        game.Host.MoveMouse(resetRect.Center);
        game.Host.Step(2);
        Assert.Equal(MouseCursor.PointingHand, platform.Cursor);
        Assert.True(reset.IsHovered);
        var highlight = reset.Transform.Find("Highlight")?.GameObject.GetComponent<Image>();
        Assert.True(highlight is { Enabled: true }, "a hovered button lights up");

        // The first level's tutorial leaves only the fingers with a level-0 ring open.
        Assert.Contains(game.Rings.Fingers, f => f.isActive);
        Assert.Contains(game.Rings.Fingers, f => !f.isActive);
        foreach (var finger in game.Rings.Fingers)
        {
            // Projects the centre of the finger's collider to the screen, so the mouse points at
            // the very shape that takes the tap.
            var point = Camera.MainOf(game.World)!.WorldToScreenPoint(finger.GameObject.GetComponent<CapsuleCollider>()!.Transform
                .TransformPoint(finger.GameObject.GetComponent<CapsuleCollider>()!.Center));
            game.Host.MoveMouse(new Vector2(point.X, point.Y));
            game.Host.Step(2);
            Assert.Equal(finger.isActive ? MouseCursor.PointingHand : MouseCursor.Default, platform.Cursor);
        }
        // The pointer has left the button for the fingers, so its hover state and highlight must
        // both be gone.
        Assert.False(reset.IsHovered);
        Assert.False(highlight!.Enabled);

        // A point 5 pixels from the left edge at half height, expected to lie over neither a
        // button nor a finger.
        game.Host.MoveMouse(new Vector2(5, platform.ScreenHeight / 2f));
        game.Host.Step(2);
        Assert.Equal(MouseCursor.Default, platform.Cursor);
    }
}

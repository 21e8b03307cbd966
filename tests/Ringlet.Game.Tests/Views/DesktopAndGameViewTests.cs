/*
 * Checks the keyboard controls and the tap-to-start view against a full game with its views. Keys
 * go in through the host and the results are read from stacks, coins, labels and the selected
 * ring. The shared theme is who may receive input: the board gets keys in normal play, but not
 * while a popup is up or an advert holds the selection. PressKey shows its effect straight away,
 * whereas flights and popup animations need extra time.
 */
using Game.Managers;
using Game.PopupSystem;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class DesktopAndGameViewTests
{
    /// <summary>
    /// Three different levels can never fuse, and the empty last finger gives a ring somewhere to
    /// go.
    /// </summary>
    private static readonly string[] NoMerges = ["1", "2", "3", ""];

    [Fact]
    public void Keys_one_to_four_tap_the_fingers_from_left_to_right_on_screen()
    {
        // The fixture builds the fingers right to left, so scene order would get this wrong.
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges));
        var order = game.Ui.DesktopControls.FingersLeftToRight();
        Assert.Equal(game.Fingers, order);

        // The first key lifts the ring from the leftmost finger and the fourth sends it to the
        // rightmost. The pair counts as one move, so 20 becomes 19.
        game.Host.PressKey(Key.D1);
        game.Host.PressKey(Key.D4);
        game.Host.StepSeconds(1.5);
        Assert.Equal("", game.Stack(0));
        Assert.Equal("1", game.Stack(3));
        Assert.Equal("19", game.Ui.LevelView._numberOfMovesText!.Content);
    }

    [Fact]
    public void R_taps_the_reset_button_and_a_second_R_right_after_is_a_tap_too()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 250);
        game.Host.Step(); // the button is armed in the frame after the view shows
        game.Host.PressKey(Key.R);
        Assert.Equal(150, game.Coins);
        // Each reset costs 100 coins: 250, 150, 50. No time is stepped in between, so the second
        // press must work on the button just after the first restart.
        game.Host.PressKey(Key.R);
        Assert.Equal(50, game.Coins);
        Assert.Equal(2, game.Analytics.Count("restarted", "reset_level"));
    }

    [Fact]
    public void The_settings_button_opens_settings_keys_wait_while_it_is_up_and_escape_closes_it()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 250);
        game.Click(game.Ui.SettingsButton);
        game.Host.StepSeconds(0.85);
        Assert.Same(game.Ui.SettingsPopup, game.Ui.PopupController.CurrentPopup);

        // With the popup open neither key gets through: no ring is lifted and no coins are spent.
        // The same D1 press lifts a ring once the popup has closed, which shows that the key
        // itself works.
        game.Host.PressKey(Key.D1);
        game.Host.PressKey(Key.R);
        Assert.Null(game.Rings.selectedRing);
        Assert.Equal(250, game.Coins);

        game.Host.PressKey(Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.False(game.Ui.PopupController.HasPopupOnScreen);
        Assert.False(game.Ui.SettingsPopup.GameObject.ActiveSelf);
        game.Host.PressKey(Key.D1);
        Assert.NotNull(game.Rings.selectedRing);
    }

    [Fact]
    public void Keys_do_not_reach_the_board_behind_an_advert()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 0);
        game.Click(game.Ui.ResetButton);
        // The simulated advert keeps the selection while it is up.
        var advert = new GameObject("EditorAds");
        // The selection is set by hand to an object named like the simulated advert, and the key
        // press must then leave the board alone.
        game.World.Ui.EventSystem.SetSelectedGameObject(advert);
        game.Host.PressKey(Key.D1);
        Assert.Null(game.Rings.selectedRing);
    }

    [Fact]
    public void The_tap_to_start_view_starts_play_once_however_often_it_is_shown_or_tapped()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges));
        var view = game.Ui.GameView;
        Assert.False(view.IsShown);
        // The state is forced twice to show the view twice; a handler attached again on each
        // showing would start play twice on one tap.
        game.States.ForceState(GameState.GameView);
        game.States.ForceState(GameState.GameView);
        Assert.True(view.IsShown);
        Assert.False(game.Ui.LevelView.IsShown);
        Assert.Equal("Level 2", view._levelText!.Content);

        // Remembers how many states were seen so far, so that just those caused by the taps are
        // compared.
        var seen = game.SeenStates.Count;
        game.Click(view._tapToStartButton!);
        Assert.False(view.IsShown);
        game.World.Ui.EventSystem.SetSelectedGameObject(null);
        // The button is clicked directly although its view is hidden, as a late second tap would
        // do. The selection was cleared first, so the outcome does not hang on what the first
        // click left selected.
        view._tapToStartButton!.Click();
        Assert.Equal([GameState.Level], game.SeenStates.Skip(seen));
        Assert.True(game.Ui.LevelView.IsShown);
    }
}

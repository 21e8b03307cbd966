/*
 * Follows the two ways a level can fail: running out of moves, which brings up the buy-moves
 * panel, and an ice lock, which brings up the fail view. OutOfMoves and IceLocked play a game up
 * to that point and hand it to the test, which then clicks an advert or try-again button. An
 * advert ends only when the test calls Finish with a result, and just a completed one grants the
 * reward. Waits are placed shortly before and after a deadline, so both a late and an early change
 * are caught. The caller disposes the returned game.
 */
using Game.Managers;
using Game.Ring;
using Game.UI;
using Helpers.Ads;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class FailAndBuyMovesTests
{
    /// <summary>
    /// No two rings are equal, so moves can be spent without a fusion changing the board.
    /// </summary>
    private static readonly string[] NoMerges = ["1", "2", "3", ""];

    // Fusing the two 1s leaves 2, 3 and an iced 5: nothing can meet its equal, so the ice locks the board.
    private static readonly string[] IceLock = ["*5", "1", "1", "3"];

    /// <summary>Uses up a budget of <paramref name="budget"/> and lets the panel's 1.5 s pass.</summary>
    private static ViewsGame OutOfMoves(int budget = 2)
    {
        var game = new ViewsGame(ViewsGame.Levels(3, budget, NoMerges));
        // Sends the same ring to and fro between fingers 0 and 3. After an even budget it is back
        // on finger 0, which tests that move it again depend on.
        for (var i = 0; i < budget; i++)
            game.Move(i % 2 == 0 ? 0 : 3, i % 2 == 0 ? 3 : 0);
        Assert.False(game.Ui.BuyMovesPanel.IsShown);
        // The checks at 1.4 s and 1.55 s enclose the 1.5 s delay. On return the panel has
        // therefore been up for only a few hundredths of a second, and the callers' timings start
        // from there.
        game.Host.StepSeconds(1.4);
        Assert.False(game.Ui.BuyMovesPanel.IsShown);
        game.Host.StepSeconds(0.15);
        Assert.True(game.Ui.BuyMovesPanel.IsShown);
        return game;
    }

    [Fact]
    public void The_offer_counts_down_five_seconds_linearly_then_closes_and_try_again_comes_after_three()
    {
        using var game = OutOfMoves();
        var panel = game.Ui.BuyMovesPanel;
        var ad = panel._adBuyMovesButton!;
        Assert.Equal("+5 moves", panel._moveCountText!.Content);
        Assert.True(ad.Enable);
        Assert.Same(UiSprites.GreenButton, ad.GetComponent<Image>()!.Sprite);
        Assert.False(panel._tryAgainButton!.GameObject.ActiveSelf);

        game.Host.StepSeconds(2.5);
        // Half of the five seconds has gone, so a linear fill stands near 0.5; the margin covers
        // the small time already spent in OutOfMoves.
        Assert.InRange(panel._fillImage!.FillAmount, 0.47f, 0.53f);
        Assert.False(panel._tryAgainButton.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.5);
        Assert.True(panel._tryAgainButton.GameObject.ActiveSelf); // 3 s after the panel

        // Brings the total to 5.05 s, just past the end of the countdown. The offer is now empty,
        // disabled and shown with the closed sprite, but the panel stays.
        game.Host.StepSeconds(2.05);
        Assert.Equal(0f, panel._fillImage.FillAmount);
        Assert.False(ad.Enable);
        Assert.Same(UiSprites.ClosedButton, ad.GetComponent<Image>()!.Sprite);

        // A tap on the closed offer does nothing.
        game.Click(ad);
        Assert.Empty(game.Ads.RewardedShown);
    }

    [Fact]
    public void A_completed_advert_adds_five_moves_and_hands_the_board_back()
    {
        using var game = OutOfMoves(budget: 2);
        game.Click(game.Ui.BuyMovesPanel._adBuyMovesButton!);
        Assert.Equal(["level_view"], game.Ads.RewardedShown);
        game.Ads.Finish(AdResult.Completed);

        // The budget grows from 2 to 7 while the two used moves still count, so 5 are left. The
        // move afterwards shows that the board really takes input again and that counting goes on
        // from 5 to 4.
        Assert.Equal(7, game.Gameplay.MaxMoveCount);
        var moves = game.Ui.LevelView._numberOfMovesText!;
        Assert.Equal("5", moves.Content);
        Assert.Equal(Color.White, moves.Color);
        Assert.True(GameConstants.IsInputActive);
        Assert.False(GameConstants.IsInBrokeIceSequence);
        Assert.False(game.Ui.BuyMovesPanel.IsShown);
        game.Move(0, 3);
        Assert.Equal("4", moves.Content);
    }

    [Fact]
    public void A_skipped_advert_four_seconds_in_starts_a_fresh_five_second_countdown()
    {
        using var game = OutOfMoves();
        var panel = game.Ui.BuyMovesPanel;
        game.Host.StepSeconds(4);
        // One second was left on the offer. Clicking it refills the bar at once and stops the
        // countdown while the advert is up.
        game.Click(panel._adBuyMovesButton!);
        Assert.Equal(1f, panel._fillImage!.FillAmount);
        game.Host.StepSeconds(1.5); // the advert plays: the fill stays full
        Assert.Equal(1f, panel._fillImage.FillAmount);

        game.Ads.Finish(AdResult.Skipped);
        Assert.True(panel._adBuyMovesButton!.Enable);
        // After the skip a whole new five seconds run. At 4.9 s about 0.1 / 5 = 0.02 of the fill
        // is left and the offer is still open; at 5.1 s it has closed.
        game.Host.StepSeconds(4.9);
        Assert.True(panel._adBuyMovesButton.Enable);
        Assert.InRange(panel._fillImage.FillAmount, 0.001f, 0.05f);
        game.Host.StepSeconds(0.2);
        Assert.False(panel._adBuyMovesButton.Enable);
        Assert.Equal(2, game.Gameplay.MaxMoveCount); // nothing granted
    }

    [Fact]
    public void Try_again_restarts_the_level_for_running_out_of_moves()
    {
        using var game = OutOfMoves();
        // The button appears 3 s after the panel, so it can be clicked only from here on.
        game.Host.StepSeconds(3.1);
        game.Click(game.Ui.BuyMovesPanel._tryAgainButton!);
        game.Host.Step();
        Assert.Equal(1, game.Analytics.Count("restarted", "out_of_moves"));
        // The restart must clear both flags as well as hide the panel, or the fresh level would
        // not take taps. The counter is back at the full budget of 2.
        Assert.False(game.Ui.BuyMovesPanel.IsShown);
        Assert.False(GameConstants.IsInBrokeIceSequence);
        Assert.True(GameConstants.IsInputActive);
        Assert.Equal("2", game.Ui.LevelView._numberOfMovesText!.Content);
        Assert.Equal("1", game.Stack(0));
    }

    private static ViewsGame IceLocked()
    {
        var game = new ViewsGame(ViewsGame.Levels(3, 10, IceLock));
        // Fuses the two 1s into a 2 on finger 2 and leaves finger 1 empty. The lock is declared
        // some time later, so the helper waits up to 3 for the fail state and asserts that it
        // came.
        game.Move(1, 2);
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.FailView, 3));
        return game;
    }

    [Fact]
    public void The_fail_view_of_an_ice_lock_opens_a_second_later_with_try_again_held_back()
    {
        using var game = IceLocked();
        var view = game.Ui.FailView;
        Assert.True(GameConstants.IsInBrokeIceSequence);
        Assert.False(view.IsShown);
        // The state is already FailView while the view itself is still hidden; 0.95 s and 1.05 s
        // enclose its delay of one second.
        game.Host.StepSeconds(0.95);
        Assert.False(view.IsShown);
        game.Host.StepSeconds(0.1);
        Assert.True(view.IsShown);
        Assert.True(view._adClaimButton!.Enable);
        // Enabled and visible are separate things here: the button would accept a click, but its
        // object stays inactive for another three seconds.
        Assert.True(view._tryAgainButton!.Enable);
        Assert.False(view._tryAgainButton.GameObject.ActiveSelf);
        game.Host.StepSeconds(3);
        Assert.True(view._tryAgainButton.GameObject.ActiveSelf);

        game.Click(view._tryAgainButton);
        game.Host.Step();
        Assert.Equal(1, game.Analytics.Count("restarted", "ice_lock"));
        Assert.Equal(GameState.Level, game.States.CurrentState);
        Assert.Equal(RingSpeciality.iced, game.Fingers[0].GetRings()[0].RingSpeciality); // laid out again
        // The fusion had emptied finger 1, so finding its 1 again proves that the level was laid
        // out anew.
        Assert.Equal("1", game.Stack(1));
    }

    [Fact]
    public void A_completed_break_ice_advert_frees_the_rings_announces_the_level_once_and_closes_the_view()
    {
        using var game = IceLocked();
        var view = game.Ui.FailView;
        game.Host.StepSeconds(1.1);
        game.Click(view._adClaimButton!);
        Assert.Equal(["fail_view"], game.Ads.RewardedShown);
        // The claim button is disabled while the advert runs, so the same offer cannot be claimed
        // a second time.
        Assert.False(view._adClaimButton!.Enable);

        // Counts the states seen before the reward, so that a Level state announced twice would
        // show up in the comparison.
        var seen = game.SeenStates.Count;
        game.Ads.Finish(AdResult.Completed);
        Assert.Equal([GameState.Level], game.SeenStates.Skip(seen));
        Assert.False(game.LevelManager.CurrentLevelData!.Failed);
        Assert.All(game.Fingers[0].GetRings(), r => Assert.Equal(RingSpeciality.none, r.RingSpeciality));
        Assert.True(GameConstants.IsInputActive);
        Assert.False(GameConstants.IsInBrokeIceSequence);

        // Play is handed back at once, but the view takes between 0.25 s and 0.35 s more to go
        // away.
        game.Host.StepSeconds(0.25);
        Assert.True(view.IsShown);
        game.Host.StepSeconds(0.1);
        Assert.False(view.IsShown);
        Assert.True(game.Ui.LevelView.IsShown);
    }

    [Fact]
    public void A_skipped_break_ice_advert_grants_nothing_and_enables_the_buttons_again()
    {
        using var game = IceLocked();
        var view = game.Ui.FailView;
        game.Host.StepSeconds(1.1);
        game.Click(view._adClaimButton!);
        // An advert that could not be shown is treated like any other that was not completed: the
        // failure stands, the ice stays and the offer can be tried again.
        game.Ads.Finish(AdResult.DisplayFailed);
        Assert.True(view._adClaimButton!.Enable);
        Assert.Equal(GameState.FailView, game.States.CurrentState);
        Assert.Equal(RingSpeciality.iced, game.Fingers[0].GetRings()[0].RingSpeciality);
    }
}

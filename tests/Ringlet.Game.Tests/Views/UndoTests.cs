/*
 * Checks the undo button: what it restores, what it costs and when it refuses. Tests play moves
 * through ViewsGame, press the button or its keys, and compare the ring stacks, the move counter,
 * coins and analytics with values taken before. An undo puts the stacks back at once and then lets
 * the rings fly home for RingManager.UndoDuration, during which input is off, so a test that plays
 * on must wait first. The first undo of a level is free; later ones cost 30 coins or an advert.
 */
using Game.Managers;
using Game.Ring;
using Game.UI;
using Game.Views;
using Helpers.Ads;
using Helpers.Config;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

using Ring = global::Game.Ring.Ring;

public class UndoTests
{
    /// <summary>The stacks as the ring objects hold them, bottom first, "*" for ice.</summary>
    private static string Stacks(ViewsGame game) => string.Join(" | ", game.Fingers.Select(f =>
        string.Join(' ', f.GetRings().Select(r => (r.RingSpeciality == RingSpeciality.iced ? "*" : "") + r.RingLevel))));

    /// <summary>
    /// Presses the button on screen and waits until the rings have landed, so the next move is
    /// accepted.
    /// </summary>
    private static void Undo(ViewsGame game)
    {
        game.Click(game.Ui.Undo.Button);
        game.Host.StepSeconds(RingManager.UndoDuration + 0.05);
    }

    [Fact]
    public void Undo_after_a_cascade_brings_back_the_exact_stacks_their_ice_and_the_move_counter()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 10, "3 *2 1", "1", "2", "2"));
        // Taken before the move, as the stacks and the hand's state must come back equal to these.
        var before = Stacks(game);
        var hand = game.Rings.Hand;
        game.Move(1, 0);
        // 1 on 1 makes a 2 and breaks the ice under the pair; 2 and 2 make a 3, 3 and 3 a 4.
        Assert.Equal("4 |  | 2 | 2", Stacks(game));
        Assert.Equal("9", game.Ui.LevelView._numberOfMovesText.Content);

        // Clicked directly and not through the Undo helper, because the checks that follow look at
        // the moment before the rings have landed.
        game.Click(game.Ui.Undo.Button);
        Assert.Equal(before, Stacks(game));
        Assert.Equal(hand, game.Rings.Hand);
        Assert.Equal("10", game.Ui.LevelView._numberOfMovesText.Content);
        Assert.Equal((0, 10), (game.Gameplay.LevelData!.UsedMoves, game.Gameplay.LevelData.RemainingMoves));
        // The iced 2 is second from the bottom of the first finger; its ice must be visible again,
        // not just marked in the ring's data.
        var iced = game.Fingers[0].GetRings()[1];
        Assert.True(iced.IceCellsParent!.GameObject.ActiveSelf);

        // The board is busy while the rings fly back, then plays on as before.
        Assert.False(game.Rings.CanUndo);
        Assert.False(GameConstants.IsInputActive);
        game.Host.StepSeconds(RingManager.UndoDuration + 0.3);
        Assert.True(GameConstants.IsInputActive);
        Assert.Equal(0, GameConstants.InMergeSequence);
        // Compares the finger's own list with the ring objects under it in the scene, so a merged
        // ring left behind or a returned ring under the wrong finger shows up.
        foreach (var finger in game.Fingers)
            Assert.Equal(finger.GetRingCount(), finger.GameObject.GetComponentsInChildren<Ring>().Count);
        var returned = game.Fingers[1].TopRing!;
        Assert.Equal(System.Numerics.Vector3.Zero, returned.Transform.LocalPosition);

        // Playing the same move again must give the same cascade, which proves the restored board
        // works and does not only look right.
        game.Move(1, 0);
        Assert.Equal("4 |  | 2 | 2", Stacks(game));
    }

    /// <summary>
    /// Coins at the start, advert outcome (null when none is shown), coins afterwards, and whether
    /// the second undo happens. 30 is just enough and leaves 0; with 29 the advert is offered and
    /// the coins stay untouched, even when it is skipped.
    /// </summary>
    public static TheoryData<int, AdResult?, int, bool> SecondUndos => new()
    {
        { 100, null, 70, true },
        { 30, null, 0, true },
        { 29, AdResult.Completed, 29, true },
        { 29, AdResult.Skipped, 29, false },
    };

    [Theory]
    [MemberData(nameof(SecondUndos))]
    public void The_first_undo_of_a_level_is_free_and_each_further_one_costs_coins_or_an_advert(int coins, AdResult? advert,
        int coinsAfter, bool undone)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "1", "2", "3", ""), coins);
        var tag = game.Ui.Undo._priceTag;
        game.Move(0, 3);
        game.Host.Step();
        Assert.Equal((PriceKind.Free, PriceTag.FreeText), (tag.Kind, tag._text.Content));
        // Uses up the free undo; the coins must not change.
        Undo(game);
        Assert.Equal(("1", coins), (game.Stack(0), game.Coins));

        game.Move(0, 3);
        Assert.Equal(coins >= 30 ? PriceKind.Coins : PriceKind.Advert, tag.Kind);
        game.Click(game.Ui.Undo.Button);
        if (advert is { } result)
        {
            Assert.Equal(["level_view"], game.Ads.RewardedShown);
            // The move stays in place while the advert is open; only its result decides.
            Assert.Equal("", game.Stack(0));
            game.Ads.Finish(result);
        }
        game.Host.StepSeconds(RingManager.UndoDuration + 0.05);
        Assert.Equal(undone ? "1" : "", game.Stack(0));
        Assert.Equal(coinsAfter, game.Coins);
        Assert.Equal(undone ? "20" : "19", game.Ui.LevelView._numberOfMovesText.Content);
        // Level, price and advert flag as the event reports them: paying gives 30 and 0, an advert
        // 0 and 1. The free undo before it reports 0 and 0.
        var second = advert is null ? (2, (object?)30, (object?)0) : (2, (object?)0, (object?)1);
        Assert.Equal(undone ? [(2, 0, 0), second] : [(2, (object?)0, (object?)0)], game.Analytics.Aids("undo_used"));
        Assert.Equal(coins >= 30 ? 1 : 0, game.Analytics.Transactions.Count(t => t.Source == "buy_undo"));
    }

    [Theory]
    [InlineData("no move yet")]
    [InlineData("ring in flight")]
    [InlineData("level won")]
    [InlineData("locked by ice")]
    [InlineData("out of moves")]
    [InlineData("after bought moves")]
    [InlineData("after breaking the ice")]
    [InlineData("after a reset")]
    public void Nothing_is_undone_while_a_move_flies_after_the_level_ends_or_across_a_reward(string situation)
    {
        // In the ice layouts, joining the two 1s leaves single rings of different levels beside an
        // iced 5, which ends in the fail view.
        var stacks = situation switch
        {
            "level won" => new[] { "0", "0", "", "" },
            "locked by ice" or "after breaking the ice" => ["*5", "1", "1", "3"],
            _ => ["1", "2", "3", ""],
        };
        // A budget of one move makes the first move the last. 500 coins rule out an empty purse as
        // the reason for a refusal.
        using var game = new ViewsGame(ViewsGame.Levels(3, situation is "out of moves" or "after bought moves" ? 1 : 10, stacks), coins: 500);
        switch (situation)
        {
            case "ring in flight":
                // Tapped by hand because Move would wait until the ring has landed.
                game.Fingers[0].OnPointerTap();
                game.Host.Step();
                game.Fingers[3].OnPointerTap();
                game.Host.Step();
                break;
            case "level won":
                game.Move(0, 1);
                break;
            case "locked by ice":
                game.Move(1, 2);
                break;
            case "out of moves":
                game.Move(0, 3);
                break;
            case "after bought moves":
                game.Move(0, 3);
                // The panel and the fail view open some time after the board comes to rest, so
                // their buttons can be clicked only after a wait.
                game.Host.StepSeconds(1.6);
                game.Click(game.Ui.BuyMovesPanel._adBuyMovesButton);
                game.Ads.Finish(AdResult.Completed);
                break;
            case "after breaking the ice":
                game.Move(1, 2);
                game.Host.StepSeconds(2.2);
                game.Click(game.Ui.FailView._adClaimButton);
                game.Ads.Finish(AdResult.Completed);
                game.Host.StepSeconds(0.5);
                break;
            case "after a reset":
                game.Move(0, 3);
                game.Click(game.Ui.ResetButton);
                game.Host.Step();
                break;
        }
        var stacksBefore = Stacks(game);
        var usedBefore = game.Gameplay.LevelData!.UsedMoves;
        // The moves above may have caused warnings of their own, so only the increase is checked.
        var warnings = game.Count(HapticTypes.Warning);

        game.Host.PressKey(Key.U);
        Assert.False(game.Rings.CanUndo);
        // A ring in flight only holds the press back; otherwise the button shows there is nothing to undo.
        Assert.Equal(situation == "ring in flight" ? 1f : HintControl.UnavailableAlpha, game.Ui.Undo._group.Alpha);
        Assert.Equal(stacksBefore, Stacks(game));
        Assert.Equal(usedBefore, game.Gameplay.LevelData.UsedMoves);
        Assert.Empty(game.Analytics.Aids("undo_used"));
        // Pressed on screen, the button answers with the warning; on a covered screen the key does not reach it.
        if (game.Ui.LevelView.IsShown && !GameConstants.IsInBrokeIceSequence)
            Assert.Equal(warnings + 1, game.Count(HapticTypes.Warning));
    }

    [Fact]
    public void Ctrl_z_undoes_and_plain_z_does_not()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 10, "1", "2", "3", ""));
        game.Move(0, 3);
        game.Host.PressKey(Key.Z);
        Assert.Equal("", game.Stack(0));
        // Control is reported as held down around the key press and released afterwards, so that Z
        // arrives while it is down.
        game.World.Input.ReportKey(Key.LeftControl, true);
        game.Host.PressKey(Key.Z);
        game.World.Input.ReportKey(Key.LeftControl, false);
        Assert.Equal("1", game.Stack(0));
    }
}

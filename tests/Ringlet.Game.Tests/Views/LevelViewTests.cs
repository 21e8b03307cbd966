/*
 * Plays levels through ViewsGame and checks what the level screen shows and does: the reset button
 * with its price, the move counter and its warning, the praise after a merge, and the buy-moves
 * panel. Most tests use stacks that cannot merge, so moving a ring back and forth spends moves
 * without changing the level. Time passes only when frames are stepped, so each wait is chosen to
 * land before, during or after an animation or delay. Input and sequence flags are static members
 * of GameConstants, so they are read from there and not from the game object.
 */
using System.Globalization;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Helpers.Ads;
using Helpers.Config;
using Helpers.InGameNotification;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class LevelViewTests
{
    // Four fingers whose rings never meet an equal one: moving the 1 back and forth never merges.
    private static readonly string[] NoMerges = ["1", "2", "3", ""];

    /// <summary>
    /// The rows sit around the default price of 100: exactly 100 coins pay, while 99 lead to the
    /// advert.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    [InlineData(250, true)]
    public void The_reset_button_pays_with_coins_exactly_when_the_balance_covers_the_price(int coins, bool coinPath)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins);
        var view = game.Ui.LevelView;
        // The button states its way of paying before it is tapped: coin icon with the price, or
        // advert icon with an empty price.
        Assert.Equal(coinPath, view._coinIcon!.GameObject.ActiveSelf);
        Assert.Equal(!coinPath, view._adIcon!.GameObject.ActiveSelf);
        Assert.Equal(coinPath ? "100" : "", view._resetPriceText!.Content);

        game.Click(game.Ui.ResetButton);
        game.Host.Step();
        if (coinPath)
        {
            Assert.Equal(coins - 100, game.Coins);
            Assert.Contains(("coin_spent", 100, "buy_reset"), game.Analytics.Transactions);
            Assert.Equal(1, game.Analytics.Count("restarted", "reset_level"));
            Assert.Empty(game.Ads.RewardedShown);
        }
        else
        {
            // Only the advert has been opened at this point. The level restarts when it is watched
            // to the end, so no restart is reported yet.
            Assert.Equal(coins, game.Coins);
            Assert.Equal(["level_view"], game.Ads.RewardedShown);
            Assert.Equal(0, game.Analytics.Count("restarted"));
        }
    }

    /// <summary>
    /// The price takes the balance from 100 to 0, and the button must switch to the advert by
    /// itself once the level is laid out again, or it would go on offering a reset the player
    /// cannot pay for.
    /// </summary>
    [Fact]
    public void A_coin_reset_leaves_the_balance_at_zero_and_the_next_showing_offers_the_advert()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 100);
        game.Move(0, 3);
        game.Click(game.Ui.ResetButton);
        game.Host.Step();

        Assert.Equal(0, game.Coins);
        Assert.Equal("0", game.Ui.LevelCoinDisplay._coinText!.Content);
        Assert.Equal("1", game.Stack(0)); // the level was laid out again
        Assert.Equal("20", game.Ui.LevelView._numberOfMovesText!.Content);
        Assert.True(game.Ui.LevelView._adIcon!.GameObject.ActiveSelf);
        Assert.Equal("", game.Ui.LevelView._resetPriceText!.Content);
    }

    [Theory]
    [InlineData("en-US", "1,000", "12,345")]
    [InlineData("de-DE", "1.000", "12.345")]
    public void Prices_and_coins_use_the_cultures_thousands_separator(string culture, string price, string coins)
    {
        // The culture is set before the game is built, because the texts are formatted while the
        // screen is set up. It is put back in the finally block so that a failed assertion cannot
        // leak it into other tests.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), 12345, new EconomyConfig { ResetPrice = 1000 });
            Assert.Equal(price, game.Ui.LevelView._resetPriceText!.Content);
            Assert.Equal(coins, game.Ui.LevelCoinDisplay._coinText!.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_twentieth_move_of_twenty_opens_the_buy_moves_panel_once_and_reports_out_of_moves_once()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges));
        var moves = game.Ui.LevelView._numberOfMovesText!;
        // Even turns move the 1 from finger 0 to finger 3 and odd turns bring it back, so after 18
        // moves it is on finger 0 again with 20 - 18 = 2 moves left.
        for (var i = 0; i < 18; i++)
            game.Move(i % 2 == 0 ? 0 : 3, i % 2 == 0 ? 3 : 0);
        Assert.Equal("2", moves.Content);
        Assert.True(game.Ui.LevelView._movesPill.IsWarning);
        Assert.True(GameConstants.IsInputActive);

        game.Move(0, 3);
        game.Move(3, 0);
        Assert.Equal("0", moves.Content);
        Assert.NotEqual(Color.White, moves.Color);
        Assert.False(GameConstants.IsInputActive);
        // Running out of moves blocks input and raises this flag at once, while the panel itself
        // follows after a delay. The checks before and after the 1.6 seconds cover both halves.
        Assert.True(GameConstants.IsInBrokeIceSequence);
        Assert.Equal(1, game.Analytics.Count("failed", "out_of_moves"));
        Assert.False(game.Ui.BuyMovesPanel.IsShown);

        game.Host.StepSeconds(1.6);
        Assert.True(game.Ui.BuyMovesPanel.IsShown);
        Assert.Equal(GameState.Level, game.States.CurrentState);

        // Taps on the board do nothing more: no second opening, no second report.
        game.Fingers[0].OnPointerTap();
        game.Host.StepSeconds(2);
        Assert.Equal(1, game.Analytics.Count("failed"));
        // The 1 is still on finger 0, so the tap neither lifted nor moved it.
        Assert.Equal("1", game.Stack(0));
    }

    /// <summary>
    /// Columns are the budget, the moves used, the number shown and whether it warns. The rows step
    /// across the limit: 20 - 17 = 3 is calm, 20 - 18 = 2 warns.
    /// </summary>
    [Theory]
    [InlineData(20, 17, "3", false)]
    [InlineData(20, 18, "2", true)]
    [InlineData(20, 19, "1", true)]
    [InlineData(20, 20, "0", true)]
    [InlineData(2, 0, "2", true)] // a level that starts with two moves warns from the start
    [InlineData(3, 0, "3", false)]
    public void The_counter_pulses_in_a_warning_colour_that_reads_on_its_pill_at_two_moves_or_fewer(int budget, int used, string shown,
        bool warns)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, budget, NoMerges));
        for (var i = 0; i < used; i++)
            game.Move(i % 2 == 0 ? 0 : 3, i % 2 == 0 ? 3 : 0);
        var view = game.Ui.LevelView;
        var pill = view._movesPill;
        var moves = view._numberOfMovesText;
        game.Host.StepSeconds(1.2); // the move's own punch of the number is over
        var scales = new List<float>();
        // Samples the pill's size over 40 frames, since a single frame could catch a pulse at any
        // point of its swing.
        for (var frame = 0; frame < 40; frame++)
        {
            game.Host.Step();
            scales.Add(pill.Transform.LocalScale.X);
        }

        Assert.Equal(shown, moves.Content);
        Assert.Equal(warns, pill.IsWarning);
        // Sizes on both sides of 1.05 are required, which no constant size can satisfy, so a pill
        // that is merely enlarged does not count as pulsing.
        Assert.Equal(warns, scales.Max() > 1.05f && scales.Min() < 1.05f);
        if (warns)
        {
            Assert.Equal(UiPalette.Warning, moves.Color);
            Assert.Equal(UiPalette.WarningPill, pill._pill.Color);
            // 4.5 is the usual accessibility minimum for the contrast of normal text.
            Assert.True(Contrast(moves.Color, pill._pill.Color) >= 4.5, "the warning number must read on its pill");
        }
        else
        {
            Assert.Equal(Color.White, moves.Color);
            Assert.Equal(UiPalette.Pink, pill._pill.Color);
            // Compared exactly, so even a faint pulse on a calm counter fails.
            Assert.All(scales, s => Assert.Equal(1f, s));
        }
    }

    [Fact]
    public void Bought_moves_calm_the_counter_back_to_its_colours_and_size()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 2, NoMerges));
        game.Move(0, 3);
        game.Move(3, 0);
        var pill = game.Ui.LevelView._movesPill;
        Assert.True(pill.IsWarning);
        // Stops partway through the pulse, so that buying moves has to undo a running animation
        // and not just prevent one.
        game.Host.StepSeconds(0.2);
        game.Gameplay.BuyNumberOfMoveCount(5);
        game.Host.StepSeconds(1.2);

        Assert.Equal("5", game.Ui.LevelView._numberOfMovesText.Content);
        Assert.False(pill.IsWarning);
        Assert.Equal(UiPalette.Pink, pill._pill.Color);
        Assert.Equal(System.Numerics.Vector3.One, pill.Transform.LocalScale);
        // A pulse left running would pull the pill away from its normal size again on later
        // frames.
        Assert.False(game.World.Tweens.IsTweening(pill.Transform));
    }

    /// <summary>The contrast ratio of two colours, as accessibility guidelines measure it (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Weighs the linear channels by how bright each looks to the eye; the weights add up to 1,
        // so white gives 1 and black 0.
        static double Luminance(Color c)
        {
            // Colour channels are stored on the sRGB curve and must be made linear before they can
            // be added as light.
            static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        }
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour always goes on top, so the order of the arguments does not matter.
        // White on black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The single move both wins the level and uses up the budget, and the win must take
    /// precedence: the counter warns at 0, but no failure is reported.
    /// </summary>
    [Fact]
    public void A_level_won_by_its_last_move_shows_zero_as_a_warning_and_no_panel()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 1, "0", "0", "", ""));
        game.Move(0, 1);
        var moves = game.Ui.LevelView._numberOfMovesText!;
        Assert.Equal("0", moves.Content);
        Assert.NotEqual(Color.White, moves.Color);
        Assert.False(GameConstants.IsInBrokeIceSequence);
        Assert.Equal(0, game.Analytics.Count("failed"));

        // Longer than the delay after which the panel opens in a lost level, so a panel wrongly
        // scheduled would be seen by now.
        game.Host.StepSeconds(3);
        Assert.False(game.Ui.BuyMovesPanel.IsShown);
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
    }

    /// <summary>
    /// An unlimited budget has no count to change, so a move must leave the text, colour and size
    /// alone and start no animation.
    /// </summary>
    [Fact]
    public void Unlimited_moves_read_infinity_and_never_punch_or_turn_red()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, MergeMechanicContent.UnlimitedMoves, NoMerges));
        var moves = game.Ui.LevelView._numberOfMovesText!;
        Assert.Equal("∞", moves.Content);
        game.Move(0, 3);
        Assert.Equal("∞", moves.Content);
        Assert.Equal(Color.White, moves.Color);
        Assert.False(game.Ui.LevelView._movesPill.IsWarning);
        Assert.Equal(System.Numerics.Vector3.One, moves.Transform.LocalScale);
        Assert.False(game.World.Tweens.IsTweening(moves.Transform));
    }

    [Fact]
    public void Two_merges_in_a_row_show_two_different_praises_each_growing_from_nothing()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "0", "0", "1", "5"));
        var view = game.Ui.LevelView;
        var seen = new List<(string Text, float Scale)>();
        // Read inside the merge event, the only moment when the praise already has its new text
        // but has not begun to grow. After the move returns the size could be anything.
        game.Rings.OnRingMerged += _ => seen.Add((view._mergeText!.Content, view._mergeTextTransform!.LocalScale.X));

        game.Move(0, 1);
        // The first move fuses the two 0s into a 1 on finger 1, and the second drops that onto the
        // 1 on finger 2, giving two merges in a row.
        game.Move(1, 2);
        Assert.Equal(2, seen.Count);
        Assert.NotEqual(seen[0].Text, seen[1].Text);
        Assert.All(seen, s => Assert.Contains(s.Text, GameConstants.MergeTexts));
        Assert.All(seen, s => Assert.Equal(0f, s.Scale));
        // The colour is picked at random, so it is checked against the five possible ones.
        Assert.Contains(view._mergeText!.Color, Enumerable.Range(0, 5).Select(GameConstants.RandomColor));

        // It grows, holds, then shrinks away.
        game.Host.StepSeconds(0.3);
        Assert.Equal(1f, view._mergeTextTransform!.LocalScale.X, 3);
        game.Host.StepSeconds(1.0);
        Assert.Equal(0f, view._mergeTextTransform.LocalScale.X, 3);
    }

    [Fact]
    public void A_skipped_advert_does_not_reset_and_the_next_tap_asks_for_an_advert_again()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 10);
        game.Move(0, 3);
        game.Click(game.Ui.ResetButton);
        Assert.Single(game.Ads.RewardedShown);
        game.Ads.Finish(AdResult.Skipped);
        game.Host.Step();

        // The 1 is still where the move put it, so the skipped advert left the board as it was.
        Assert.Equal("1", game.Stack(3));
        Assert.Equal(0, game.Analytics.Count("restarted"));
        Assert.True(game.Ui.LevelView._adIcon!.GameObject.ActiveSelf);

        game.Click(game.Ui.ResetButton);
        Assert.Equal(2, game.Ads.RewardedShown.Count);
        game.Ads.Finish(AdResult.Completed);
        game.Host.Step();
        Assert.Equal(1, game.Analytics.Count("restarted", "reset_level"));
        Assert.Equal("1", game.Stack(0));
    }

    [Fact]
    public void A_reset_tapped_during_a_move_is_ignored_and_the_button_stays_usable()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 300);
        // Single frames between the taps leave the move unfinished, and the check below confirms
        // that a sequence is really running before the reset is tried.
        game.Fingers[0].OnPointerTap();
        game.Host.Step();
        game.Fingers[3].OnPointerTap();
        game.Host.Step();
        Assert.True(GameConstants.InMergeSequence > 0 || GameConstants.IsInMergeSequence);

        game.Click(game.Ui.ResetButton);
        // The ignored tap must not charge either, or the player would pay for a reset that never
        // came.
        Assert.Equal(300, game.Coins);

        game.Host.StepSeconds(1.5);
        game.Click(game.Ui.ResetButton);
        game.Host.Step();
        // One price has been taken, 300 - 100, so the first tap was dropped and not queued for
        // later.
        Assert.Equal(200, game.Coins);
    }

    /// <summary>
    /// A failed request must not leave the button waiting for an advert that never opened: when one
    /// becomes ready, the next tap has to show it.
    /// </summary>
    [Fact]
    public void Without_a_ready_advert_the_reset_shows_the_message_and_stays_armed()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, NoMerges), coins: 0);
        game.Ads.Ready = false;
        game.Click(game.Ui.ResetButton);

        var info = game.Opening.InfoText;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal("Video can't be loaded at this time.", info._text!.Content);
        Assert.Empty(game.Ads.RewardedShown);

        game.Ads.Ready = true;
        game.Host.Step();
        game.Click(game.Ui.ResetButton);
        Assert.Single(game.Ads.RewardedShown);
    }
}

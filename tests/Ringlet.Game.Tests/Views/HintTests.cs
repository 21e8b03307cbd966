/*
 * Plays real levels through ViewsGame and checks the hint from tap to payment: which move it
 * shows, what it costs, how the pointing hand behaves, and when a request is refused or dropped. A
 * tap on the bulb starts a search on a worker, and its answer reaches the view only when a later
 * frame is stepped, so the tests click, wait for the search, then step. Expected moves are not
 * written down: a separate LevelSolver works them out from the same hand, rules and moves left.
 * Levels are given as one string per finger, and coins, adverts and analytics are read back from
 * the ViewsGame.
 */
using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Tutorial;
using Game.UI;
using Game.Views;
using Helpers.Ads;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.InGameNotification;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class HintTests
{
    /// <summary>A click on the bulb, then the worker's answer (waited for in real time, no sleep) handed over by a frame.</summary>
    private static void AskHint(ViewsGame game)
    {
        game.Click(game.Ui.Hint.Button);
        WaitForAnswer(game);
    }

    /// <summary>
    /// Running is null when no search was started, for example when a known position is answered at
    /// once, and then there is nothing to wait for. The step afterwards is still needed, because a
    /// finished search changes nothing on screen until a frame picks it up.
    /// </summary>
    private static void WaitForAnswer(ViewsGame game)
    {
        var search = game.Ui.Hint.Finder.Running;
        Assert.True(search is null || search.Wait(TimeSpan.FromSeconds(60)), "the hint search did not end");
        game.Host.Step();
    }

    /// <summary>
    /// Gives null while the message is hidden, so text left over from an earlier showing cannot
    /// pass for a current one.
    /// </summary>
    private static string? InfoShown(ViewsGame game) =>
        game.Opening.InfoText.GameObject.ActiveSelf ? game.Opening.InfoText._text.Content : null;

    /// <summary>
    /// Each row holds a name, the move budget, one string per finger, and the moves to play before
    /// asking, as a flat list of from and to pairs. So [1, 2] is a single move from finger 1 to
    /// finger 2.
    /// </summary>
    public static TheoryData<string, int, string[], int[]> Positions => new()
    {
        { "one fusion wins", 3, ["0", "0", "", ""], [] },
        { "a cascade", 10, ["1 0", "0", "2", "1"], [] },
        { "ice broken under a pair", 10, ["3 *2 1", "1", "2", ""], [] },
        { "a closed finger", 5, ["0", "#0", "0", ""], [] },
        { "no limit", MergeMechanicContent.UnlimitedMoves, ["0 1", "1 0", "", ""], [] },
        { "too few moves", 1, ["0 1", "1 0", "", ""], [] },
        { "locked by ice as laid out", 10, ["*0 1", "*1 2", "3", ""], [] },
        // The fused 1s leave 2, 3 and an iced 5: the level is lost, the fail view a second away.
        { "locked by the last move", 10, ["*5", "1", "1", "3"], [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_hint_shows_the_first_move_of_a_shortest_win_or_says_there_is_none_for_free(string position, int budget,
        string[] stacks, int[] movesFirst)
    {
        // The name only labels the row in the test results.
        _ = position;
        using var game = new ViewsGame(ViewsGame.Levels(3, budget, stacks), coins: 0);
        for (var i = 0; i < movesFirst.Length; i += 2)
            game.Move(movesFirst[i], movesFirst[i + 1]);
        // The hand, rules and moves left are read after the opening moves and before the tap, so
        // the oracle solves the very position the hint is asked about.
        var hand = game.Rings.PlayableHand;
        var rules = game.Rings.Rules;
        var movesLeft = game.Gameplay.MovesLeft;
        var oracle = new LevelSolver();
        var best = oracle.Solve(hand, rules, movesLeft);

        AskHint(game);
        var hint = game.Ui.Hint;
        if (best.IsSolved)
        {
            // With no coins the hint is an advertisement's reward: nothing shows until it is watched.
            Assert.False(hint.IsShowing);
            Assert.Equal(["level_view"], game.Ads.RewardedShown);
            game.Ads.Finish(AdResult.Completed);
            Assert.True(hint.IsShowing);
            var move = hint.ShownMove;
            var after = hand;
            var outcome = after.Move(move.From, move.To, rules);
            // A move lies on a shortest win if it wins at once when one move is enough, or
            // otherwise leaves a position needing exactly one move fewer: from a best of 3, the
            // rest must take 2. Checking it this way accepts whichever of several equally short
            // first moves the hint picks.
            if (best.MinMoves == 1)
            {
                Assert.Equal(MoveOutcome.Won, outcome);
            }
            else
            {
                // int.MaxValue stands for no limit, so it is passed on whole; a real budget loses
                // the hinted move, 10 becoming 9.
                var rest = movesLeft == int.MaxValue ? movesLeft : movesLeft - 1;
                Assert.Equal(best.MinMoves - 1, oracle.Solve(after, rules, rest).MinMoves);
            }
            Assert.Equal([(2, (object?)0, (object?)1)], game.Analytics.Aids("hint_used"));
        }
        else
        {
            Assert.False(hint.IsShowing);
            Assert.Empty(game.Ads.RewardedShown);
            Assert.Empty(game.Analytics.Aids("hint_used"));
            // Solving again without a limit separates a level that only lacks moves from one that
            // no number of moves can win, and each has its own message.
            var moreMovesWin = oracle.Solve(hand, rules, int.MaxValue).IsSolved;
            Assert.Equal(InfoText.MessageOf(moreMovesWin ? InfoText.Type.NoWinInMovesLeft : InfoText.Type.NoWinLeft), InfoShown(game));
        }
        Assert.Equal(0, game.Coins);
    }

    /// <summary>
    /// Guards the table itself: if a change to the rules or rows left one kind of answer without a
    /// position, the theory above would still pass but no longer test it.
    /// </summary>
    [Fact]
    public void The_table_covers_each_answer()
    {
        // Every kind of answer the view gives appears among the positions above.
        var kinds = new HashSet<string>();
        foreach (var row in Positions)
        {
            var (budget, stacks) = ((int)row[1], (string[])row[2]);
            using var game = new ViewsGame(ViewsGame.Levels(3, budget, stacks));
            var moves = (int[])row[3];
            for (var i = 0; i < moves.Length; i += 2)
                game.Move(moves[i], moves[i + 1]);
            var oracle = new LevelSolver();
            var hand = game.Rings.PlayableHand;
            // The real budget is tried first, because a win within it is also a win without a
            // limit and would otherwise be filed under "more moves".
            kinds.Add(oracle.Solve(hand, game.Rings.Rules, game.Gameplay.MovesLeft).IsSolved ? "win"
                : oracle.Solve(hand, game.Rings.Rules, int.MaxValue).IsSolved ? "more moves" : "none");
        }
        Assert.Equal(["win", "more moves", "none"], kinds);
    }

    /// <summary>
    /// Columns are coins, price, the advert's result (null when no advert is expected), whether the
    /// hint shows, and the coins left. The rows sit on the edges: 50 coins just cover a price of 50
    /// and leave 0, 49 lead to an advert and stay 49, and a price of 0 needs neither.
    /// </summary>
    public static TheoryData<int, int, AdResult?, bool, int> Payments => new()
    {
        { 100, 50, null, true, 50 },
        { 50, 50, null, true, 0 },
        { 49, 50, AdResult.Completed, true, 49 },
        { 49, 50, AdResult.Skipped, false, 49 },
        { 0, 0, null, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void A_hint_costs_its_price_in_coins_or_an_advert_with_fewer_and_once_per_position(int coins, int price, AdResult? advert,
        bool shown, int coinsAfter)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins, new EconomyConfig { HintPrice = price });
        var tag = game.Ui.Hint._priceTag;
        game.Host.Step();
        // The zero price is tested first, since 0 coins also cover a price of 0 and the tag would
        // then be expected to show coins.
        Assert.Equal(price == 0 ? PriceKind.Free : coins >= price ? PriceKind.Coins : PriceKind.Advert, tag.Kind);

        AskHint(game);
        if (advert is { } result)
        {
            Assert.False(game.Ui.Hint.IsShowing);
            game.Ads.Finish(result);
        }
        Assert.Equal(shown, game.Ui.Hint.IsShowing);
        Assert.Equal(coinsAfter, game.Coins);
        Assert.Equal(advert is null ? 0 : 1, game.Ads.RewardedShown.Count);
        // The last two values are the coins paid and the adverts watched, so a hint bought for 50
        // gives 50 and 0, and one earned by an advert gives 0 and 1. A skipped advert records no
        // use.
        var expected = shown ? [(2, (object?)(advert is null ? price : 0), (object?)(advert is null ? 0 : 1))] : new List<(int, object?, object?)>();
        Assert.Equal(expected, game.Analytics.Aids("hint_used"));
        if (coins >= price && price > 0)
            Assert.Contains(("coin_spent", price, "buy_hint"), game.Analytics.Transactions);

        // Asking again for the hint on show costs nothing more.
        AskHint(game);
        // In the skipped row no hint is on show, yet the totals must hold there too: a second
        // request without a finished advert takes no coins and records no use.
        Assert.Equal(coinsAfter, game.Coins);
        Assert.Equal(expected.Count, game.Analytics.Aids("hint_used").Count);
    }

    [Fact]
    public void The_hand_taps_source_then_destination_follows_the_lifted_ring_and_goes_when_the_player_moves()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins: 500);
        var tutorial = game.Ui.TutorialManager;
        AskHint(game);
        var move = game.Ui.Hint.ShownMove;
        Assert.True(tutorial.IsShown);
        Assert.Equal(TutorialType.TapThenTap, tutorial.LastType);
        Vector2 Hand() => tutorial._handPos.AnchoredPosition;
        // Projects a board position to screen pixels, the units in which the hand's position is
        // compared.
        Vector2 Screen(Vector3 world)
        {
            var p = game.Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        var source = game.Fingers[move.From];
        var destination = game.Fingers[move.To];
        var sourceTop = Screen(source.TopRing!.Transform.Position);
        Assert.True(Vector2.Distance(sourceTop, Hand()) < 1f);

        // The hand glides from the source to the destination's top and taps there, loop after loop.
        var taps = new List<Vector2>();
        var last = tutorial._handImage.Sprite;
        for (var i = 0; i < 5 * 60; i++)
        {
            game.Host.Step();
            // Counts a tap only on the frame where the sprite turns to the pressed hand, so a
            // press held over many frames adds one entry and one already under way at the start
            // adds none.
            if (tutorial._handImage.Sprite != last && tutorial._handImage.Sprite == ProceduralSprites.HandDown)
                taps.Add(Hand());
            last = tutorial._handImage.Sprite;
        }
        var landing = Screen(destination.LandingPoint + 0.15f * Vector3.UnitY);
        Assert.True(taps.Count >= 4, $"{taps.Count} taps in 5 s");
        Assert.True(Vector2.Distance(taps[0], sourceTop) < 1f, $"first tap at {taps[0]}, the source is at {sourceTop}");
        Assert.True(Vector2.Distance(taps[1], landing) < 1f, $"second tap at {taps[1]}, the landing is at {landing}");
        Assert.True(Vector2.Distance(taps[2], sourceTop) < 1f, $"third tap at {taps[2]}");

        // Lifting the hinted ring leaves only the destination to tap; a put-back brings the whole move back.
        source.OnPointerTap();
        game.Host.Step();
        Assert.Equal(TutorialType.Tap, tutorial.LastType);
        Assert.True(Vector2.Distance(landing, Hand()) < 1f);
        source.OnPointerTap();
        game.Host.Step();
        Assert.Equal(TutorialType.TapThenTap, tutorial.LastType);

        // A ring lifted elsewhere: the hand asks for it to be put back.
        var other = game.Fingers.First(f => f != source && f.GetRingCount() > 0);
        // Taken before the tap, because lifting moves the ring while the hand must point at where
        // it rested.
        var otherTop = Screen(other.TopRing!.Transform.Position);
        other.OnPointerTap();
        game.Host.Step();
        Assert.Equal(TutorialType.Tap, tutorial.LastType);
        Assert.True(Vector2.Distance(otherTop, Hand()) < 1f);
        other.OnPointerTap();
        game.Host.Step();

        game.Move(move.From, move.To);
        Assert.False(game.Ui.Hint.IsShowing);
        Assert.False(tutorial.IsShown);
        // One default price of 50 has been taken from 500; lifting rings and putting them back
        // charged nothing more.
        Assert.Equal(450, game.Coins);
    }

    [Fact]
    public void A_position_asked_again_is_answered_in_the_same_frame()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins: 500);
        AskHint(game);
        var move = game.Ui.Hint.ShownMove;
        // Playing the hinted move and undoing it brings back the position already solved. The wait
        // lets the undo animation end, since a hint is refused while a ring moves.
        game.Move(move.From, move.To);
        game.Click(game.Ui.Undo.Button);
        game.Host.StepSeconds(RingManager.UndoDuration + 0.05);

        // Clicks directly instead of through AskHint, which would step a frame and hide a late
        // answer.
        game.Click(game.Ui.Hint.Button);
        Assert.Null(game.Ui.Hint.Finder.Running);
        Assert.True(game.Ui.Hint.IsShowing);
        Assert.Equal(move, game.Ui.Hint.ShownMove);
    }

    [Fact]
    public void A_move_made_before_the_answer_comes_cancels_the_hint_and_costs_nothing()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins: 500);
        var solver = new HeldSolver();
        // The held solver must be in place before the click, so that the search is surely
        // unfinished when the move is made. It is released only afterwards, which makes its answer
        // one for a position that is gone.
        game.Ui.Hint.UseFinder(new HintFinder(() => solver));
        game.Click(game.Ui.Hint.Button);
        Assert.True(game.Ui.Hint.IsAsking);
        game.Move(0, 2);
        solver.Release.Set();
        WaitForAnswer(game);
        game.Host.Step();

        Assert.False(game.Ui.Hint.IsAsking);
        Assert.False(game.Ui.Hint.IsShowing);
        Assert.Equal(500, game.Coins);
        Assert.Empty(game.Analytics.Aids("hint_used"));
    }

    [Fact]
    public void No_hint_is_taken_while_a_ring_flies_or_while_the_first_levels_tutorial_has_the_hand()
    {
        using (var game = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins: 500))
        {
            // Two taps with a single frame after each leave the ring in the air, which is the
            // state under test.
            game.Fingers[0].OnPointerTap();
            game.Host.Step();
            game.Fingers[2].OnPointerTap();
            game.Host.Step();
            Assert.NotEmpty(RingManager.MovingRings);
            // Counted beforehand so that only the vibration caused by the refused key press is
            // measured.
            var warnings = game.Count(HapticTypes.Warning);
            game.Host.PressKey(Key.H);
            Assert.False(game.Ui.Hint.IsAsking);
            Assert.Null(game.Ui.Hint.Finder.Running);
            Assert.Equal(warnings + 1, game.Count(HapticTypes.Warning));

            // Once the ring has landed the key asks.
            game.Host.StepUntil(() => RingManager.BoardIsIdle, 5);
            game.Host.PressKey(Key.H);
            WaitForAnswer(game);
            Assert.True(game.Ui.Hint.IsShowing);
        }

        using (var first = new ViewsGame(ViewsGame.Levels(3, 5, "0 1", "1 0", "", ""), coins: 500, playerLevel: 1))
        {
            first.Host.Step();
            Assert.True(first.Ui.TutorialManager.IsShown);
            Assert.Equal(HintControl.UnavailableAlpha, first.Ui.Hint._group.Alpha);
            first.Click(first.Ui.Hint.Button);
            Assert.False(first.Ui.Hint.IsAsking);
            // The type is still Tap and not the hint's TapThenTap, so the refused request left the
            // tutorial's hand alone.
            Assert.Equal(TutorialType.Tap, first.Ui.TutorialManager.LastType);
        }
    }

    /// <summary>A solver that answers only once the test lets it.</summary>
    private sealed class HeldSolver : IShortestLineSolver
    {
        /// <summary>
        /// Once set it stays set, so later searches by the same solver run without waiting.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();
        private readonly LevelLineSolver _inner = new(maxStates: 100_000);

        public ShortestLine Solve(in HandState hand, LevelRules rules, int budget, CancellationToken cancellation)
        {
            // The wait does not watch the cancellation token, so a cancelled search also stays
            // held until release. The limit of 60 seconds lets the worker end if a test fails
            // before releasing it.
            Release.Wait(TimeSpan.FromSeconds(60));
            return _inner.Solve(hand, rules, budget, cancellation);
        }
    }
}

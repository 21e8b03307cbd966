/*
 * Checks the screen that follows a won level: the multiplier read off a swinging needle, and the
 * two ways to leave, an advert that multiplies the reward or a button that declines it. WonLevel
 * plays a real winning move on the headless game and returns the running ViewsGame, which the
 * caller disposes. From there a test steps the host, clicks a button, settles the advert through
 * the fake provider and reads coins, counter and state. Coins are credited at once while the
 * counter on screen catches up later, so the two are asserted separately.
 */
using Game.Managers;
using Game.Views;
using Helpers.Ads;
using Helpers.Haptics;

namespace Ringlet.Game.Tests.Views;

public class SuccessViewTests
{
    /// <summary>
    /// Largest needle angle in degrees on either side of the centre; the fractions in Zones are
    /// multiplied by it.
    /// </summary>
    private const float Swing = 29.312f;

    // One move fuses the two 0s and wins the level.
    private static ViewsGame WonLevel(int coins = 0)
    {
        var game = new ViewsGame(ViewsGame.Levels(4, 5, "0", "0", "", ""), coins);
        game.Move(0, 1);
        // The view opens some time after the merge has finished, so the host steps on until the
        // state changes; asserting here makes a failed win show up as such and not as a missing
        // view later.
        Assert.True(game.Host.StepUntil(() => game.States.CurrentState == GameState.SuccessView, 5));
        return game;
    }

    /// <summary>
    /// Fraction of the swing, top multiplier, expected multiplier. With a top of 4, 0.2 × 29.312 =
    /// 5.86 degrees still pays 4 and a hair more pays 3. The outer zone expects 2 for tops of 2, 4,
    /// 5 and 10 alike, so it is not simply the top minus two.
    /// </summary>
    public static TheoryData<float, int, float> Zones => new()
    {
        { 0f, 4, 4 },
        { 0.2f, 4, 4 },
        { -0.2f, 4, 4 },
        { 0.2001f, 4, 3 },
        { 0.6f, 4, 3 },
        { -0.6f, 4, 3 },
        { 0.6001f, 4, 2 },
        { 1f, 4, 2 },
        { 0f, 5, 5 },
        { 0.4f, 5, 4 },
        { 0.9f, 5, 2 },
        // The lowest top multiplier the economy allows: the edges never pay more than the middle.
        { 0f, 1, 1 },
        { 0.4f, 1, 1 },
        { 1f, 1, 1 },
        { 1f, 2, 2 },
        { 1f, 10, 2 },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_multiplier_by_needle_angle_with_boundaries_on_the_inner_side(float fraction, int max, float expected)
    {
        using var game = new ViewsGame(ViewsGame.Levels(2, 5, "1", "2", "", ""));
        Assert.Equal(expected, game.Ui.SuccessView.GetMultiplierByRotation(fraction * Swing, max));
    }

    [Fact]
    public void The_scale_reads_max_minus_two_to_max_and_back()
    {
        using var game = WonLevel();
        var view = game.Ui.SuccessView;
        Assert.Equal(["x2", "x3", "x4", "x3", "x2"], new[] { view.x1l!, view.x2l!, view.x3!, view.x2r!, view.x1r! }.Select(t => t.Content));
        Assert.Equal("Level 2", view.levelText!.Content);
        Assert.True(view._confetti!.ActiveSelf);
    }

    [Fact]
    public void The_needle_swings_linearly_between_the_two_ends_every_half_second()
    {
        using var game = WonLevel();
        var needle = game.Ui.SuccessView._indicator!;
        var angles = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            game.Host.Step();
            angles.Add(SuccessView.SignedZAngle(needle.LocalRotation));
        }
        // A sweep covers 58.6 degrees in half a second, about 1.95 per frame at 60 frames a
        // second, so the sampled angles can step over the exact end; the slack allows for that.
        Assert.InRange(angles.Max(), Swing - 1.5f, Swing + 0.01f);
        Assert.InRange(angles.Min(), -Swing - 0.01f, -Swing + 1.5f);
        // Linear: one frame moves it the same amount anywhere inside a sweep.
        var steps = angles.Zip(angles.Skip(1), (a, b) => MathF.Abs(b - a)).Where(d => d > 0.5f).ToList();
        Assert.InRange(steps.Max() - steps.Min(), 0f, 2.1f);
    }

    [Fact]
    public void A_completed_claim_at_the_centre_credits_150_and_counts_up_200_then_loads_the_next_level()
    {
        using var game = WonLevel();
        var view = game.Ui.SuccessView;
        Assert.Equal(50, game.Coins); // the level manager credited the base reward
        var display = game.Ui.SuccessCoinDisplay;
        Assert.Equal(0, display.CurrentAmount); // the balance before it

        // Two degrees lies well inside the centre zone, which reaches 5.86 degrees, so the click
        // below still meets x4.
        Assert.True(game.Host.StepUntil(() => MathF.Abs(SuccessView.SignedZAngle(view._indicator!.LocalRotation)) < 2f, 2));
        Assert.Equal("200", view._claimButton!.GameObject.GetComponentInChildren<Ringlet.Engine.UI.Text>()!.Content);
        Assert.Equal("x4", view._getXText!.Content);
        view._claimButton.Click();
        Assert.Equal(["success_view"], game.Ads.RewardedShown);
        Assert.False(view._claimButton.Enable);

        var seen = game.SeenStates.Count;
        game.Ads.Finish(AdResult.Completed);
        var claimedAt = game.World.Time.TimeAsDouble;
        // Four times the base 50 is 200, and 50 was paid at the win, so the advert adds only 150.
        Assert.Equal(200, game.Coins);
        Assert.Contains(("coin_earned", 150, "success_view_rewarded"), game.Analytics.Transactions);

        // The counter rests first: still 0 after 1.2 s, part of the way at 1.55 s and full shortly
        // before 2 s, when the next level loads.
        game.Host.StepSeconds(1.2);
        Assert.Equal(0, display.CurrentAmount);
        game.Host.StepSeconds(0.35);
        Assert.InRange(display.CurrentAmount, 1, 199);
        game.Host.StepUntil(() => display.CurrentAmount == 200, 1);
        Assert.InRange(game.World.Time.TimeAsDouble - claimedAt, 1.85, 2.0);
        Assert.Equal(seen, game.SeenStates.Count);

        Assert.True(game.Host.StepUntil(() => game.SeenStates.Count > seen, 1));
        Assert.InRange(game.World.Time.TimeAsDouble - claimedAt, 1.95, 2.05);
        Assert.Equal(GameState.LevelLoad, game.SeenStates[seen]);
        Assert.Equal(3, game.LevelManager.CurrentLevelData!.Level);
        Assert.False(view.IsShown);
        Assert.True(game.Count(HapticTypes.LightImpact) > 0);
    }

    [Fact]
    public void No_thanks_credits_nothing_and_counts_up_the_base_reward_once_it_is_offered()
    {
        using var game = WonLevel(coins: 30);
        var view = game.Ui.SuccessView;
        Assert.Equal(80, game.Coins);
        Assert.Equal("50", view._noThanksButton!.GameObject.GetComponentInChildren<Ringlet.Engine.UI.Text>(includeInactive: true)!.Content);
        Assert.False(view._noThanksButton.GameObject.ActiveSelf);
        // The button is offered about 3 s in: hidden at 2.9 s, there at 3.1 s.
        game.Host.StepSeconds(2.9);
        Assert.False(view._noThanksButton.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.2);
        Assert.True(view._noThanksButton.GameObject.ActiveSelf);

        game.Click(view._noThanksButton);
        Assert.False(view._claimButton!.Enable);
        game.Host.StepSeconds(2.1);
        Assert.Equal(80, game.Coins);
        Assert.Equal(80, game.Ui.SuccessCoinDisplay.CurrentAmount);
        Assert.Equal(GameState.Level, game.States.CurrentState);
        Assert.Empty(game.Ads.RewardedShown);
    }

    [Fact]
    public void A_skipped_claim_credits_nothing_and_lets_the_needle_swing_on()
    {
        using var game = WonLevel();
        var view = game.Ui.SuccessView;
        game.Click(view._claimButton!); // the claim works at once
        var frozen = view._indicator!.LocalRotation;
        game.Host.StepSeconds(0.3);
        Assert.Equal(frozen, view._indicator.LocalRotation);

        game.Ads.Finish(AdResult.Skipped);
        game.Host.StepSeconds(0.1);
        Assert.NotEqual(frozen, view._indicator.LocalRotation);
        Assert.True(view._claimButton!.Enable);
        Assert.Equal(50, game.Coins);
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
    }
}

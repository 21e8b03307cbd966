using System.Numerics;
using Game.Ring;
using Helpers.Haptics;

namespace Ringlet.Game.Tests.Puzzle;

/// <summary>Every tap is answered: a tap the rule refuses still shows, in its own frame, and changes nothing.</summary>
public class TapFeedbackTests
{
    // (stacks, closed finger or -1, finger lifted first or -1, finger tapped, why it is refused, warnings it gives)
    public static TheoryData<string[], int, int, int, TapRefusal, int> Refused => new()
    {
        { ["*2", "1", "", ""], -1, -1, 0, TapRefusal.IcedTop, 0 },
        { ["1", "", "", ""], -1, -1, 1, TapRefusal.Empty, 0 },
        { ["0 1 2 3 4 5", "7", "", ""], -1, 1, 0, TapRefusal.NoRoom, 1 },
        { ["0 1 2 3 4 5", "", "", ""], -1, 0, 0, TapRefusal.NoRoom, 1 }, // the lifted ring's own finger is full
        { ["1", "2", "", "3"], 3, -1, 3, TapRefusal.Closed, 0 },
        { ["1", "2", "", "3"], 3, 0, 3, TapRefusal.Closed, 0 }, // a closed finger with a ring lifted elsewhere
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_tap_shivers_or_shakes_in_its_own_frame_gives_the_light_haptic_and_changes_nothing(string[] stacks, int closed,
        int lifted, int tapped, TapRefusal refusal, int warnings)
    {
        var p = new PuzzleFixture(frameTime: 1f / 30f);
        p.Layout(20, closed < 0 ? [] : [(FingerType)closed], stacks);
        if (lifted >= 0)
        {
            p.Tap(lifted);
            p.Host.StepSeconds(0.5);
        }
        var before = Enumerable.Range(0, 4).Select(p.Stack).ToArray();
        var selected = p.Rings.isRingSelected;
        var top = p.Fingers[tapped].TopRing;
        var slot = top?.Transform.LocalPosition ?? Vector3.Zero;
        p.Haptics.Clear();

        p.Tap(tapped);

        Assert.Equal([(tapped, refusal)], p.Refusals);
        Assert.Equal(1, p.Haptics.Count(HapticTypes.LightImpact));
        Assert.Equal(warnings, p.Haptics.Count(HapticTypes.Warning));
        if (refusal == TapRefusal.IcedTop)
            Assert.NotEqual(slot, top!.Transform.LocalPosition);
        else
            Assert.NotEqual(0f, p.Fingers[tapped].SwayDegrees);

        p.Host.StepSeconds(0.6);
        Assert.Equal(before, Enumerable.Range(0, 4).Select(p.Stack));
        Assert.Equal(selected, p.Rings.isRingSelected);
        Assert.Equal(0f, p.Fingers[tapped].SwayDegrees);
        if (top is not null && !top.IsLifted)
            Assert.Equal(slot, top.Transform.LocalPosition);
        Assert.Equal(0, p.Moves);
    }

    [Fact]
    public void Taps_the_board_cannot_take_now_or_that_only_wait_for_a_ring_are_not_refusals()
    {
        var p = new PuzzleFixture();
        p.Layout(20, [FingerType.Pinky3], "1", "2", "", "3");

        GameConstants.IsInputActive = false; // a popup, the buy-moves panel, the fail view
        p.Tap(3);
        GameConstants.IsInputActive = true;
        p.Tap(0);
        p.Tap(2); // the ring flies to finger 2, which takes no taps until it has landed
        p.Tap(2);
        p.Settle();

        Assert.Empty(p.Refusals);
        Assert.Equal(0f, p.Fingers[3].SwayDegrees);
        Assert.Equal("1", p.Stack(2));
    }

    [Fact]
    public void A_second_refusal_while_the_finger_still_shakes_starts_over_and_it_settles_exactly()
    {
        var p = new PuzzleFixture(frameTime: 1f / 30f);
        p.Layout(20, [FingerType.Pinky3], "1", "2", "", "3");
        p.Tap(3);
        p.Host.StepSeconds(0.2);
        p.Tap(3);
        var peak = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            peak = MathF.Max(peak, MathF.Abs(p.Fingers[3].SwayDegrees));
            p.Host.Step();
        }
        Assert.InRange(peak, RingGroupController.RefuseDegrees * 0.5f, RingGroupController.RefuseDegrees);
        Assert.Equal(0f, p.Fingers[3].SwayDegrees);
        Assert.Equal(2, p.Refusals.Count);
    }

    [Fact]
    public void Refused_taps_lifts_and_put_backs_allocate_nothing_once_warm()
    {
        var p = new PuzzleFixture(frameTime: 1f / 30f);
        p.Layout(20, [FingerType.Pinky3], "*2", "0 1 2 3 4 5", "1", "3");

        void Round()
        {
            p.Tap(0); // iced top: a shiver
            p.Tap(3); // closed: a shake
            p.Tap(2); // lift
            p.Tap(1); // full: a shake, the ring stays lifted
            p.Tap(2); // put back with a hop
            p.Host.StepSeconds(0.6);
            p.Haptics.Clear();
            p.Refusals.Clear();
        }

        for (var i = 0; i < 5; i++)
            Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks the small camera shake that goes with a haptic pulse, first inside a booted game and then
 * on a camera alone. The first test taps a finger with vibration on or off and follows the game
 * camera until it settles. The second plays pulses of two strengths on a bare camera and compares
 * how far each one pushes it.
 */
using System.Numerics;
using Game.Ring;
using Helpers.Camera;
using Helpers.Haptics;
using Ringlet.Engine;
using Ringlet.Game.Tests.GameFlow;

namespace Ringlet.Game.Tests.CameraControl;

public class CameraNudgeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_nudges_the_game_camera_only_with_vibration_on_and_the_camera_comes_back_exactly_to_rest(bool vibration)
    {
        using var game = BootedGame.Playing();
        game.Settings.VibrationStateChanged(vibration);
        // Lets the scene settle for a second, so that the rest position read next is not taken
        // during some other movement.
        game.Host.StepSeconds(1);
        var camera = Camera.MainOf(game.World)!.Transform;
        var rest = camera.LocalPosition;

        var finger = game.Rings.Fingers.First(f => f.isActive && f.Stack.CanLift);
        game.TapFinger(finger);
        Assert.True(game.Rings.isRingSelected);
        // Read before any further step, so the tap itself has to displace the camera; waiting for
        // the next frame would fail the test.
        var moved = camera.LocalPosition != rest;
        var farthest = 0f;
        // Each pass measures before it steps, so the first sample is the displacement made by the
        // tap.
        for (var frame = 0; frame < 30; frame++)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(camera.LocalPosition, rest));
            game.Host.Step();
        }

        Assert.Equal(vibration, moved);
        Assert.Equal(vibration, farthest > 0f);
        Assert.True(farthest < 0.1f, $"the nudge went {farthest} away");
        // Exact equality, with no tolerance: a leftover offset would add up over many taps.
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void The_nudge_grows_with_the_pulse_s_strength_and_ends_exactly_at_rest_after_its_time()
    {
        // Runs one pulse from start to rest in a fresh host and returns the largest distance from
        // rest. The library's device is replaced before the nudge component is added, so the
        // component meets the same device that plays the pulse.
        float Peak(HapticTypes kind)
        {
            var host = new HeadlessHost(frameTime: 1f / 120f);
            var haptics = new DesktopHaptics();
            HapticsLibrary.Device = haptics;
            var camera = new GameObject("Main Camera");
            // An off-origin, tilted pose, so the exact return to rest and the sideways direction
            // are not tested on round numbers alone.
            camera.Transform.SetLocalPositionAndRotation(new Vector3(0.3f, 7.1f, 13.7f), MathUtil.FromEuler(-20f, 0f, 0f));
            var nudge = camera.AddComponent<CameraNudge>();
            host.Step();
            var rest = camera.Transform.LocalPosition;

            haptics.Play(kind);
            var peak = 0f;
            var frames = 0;
            while (nudge.IsNudging)
            {
                host.Step();
                frames++;
                peak = MathF.Max(peak, Vector3.Distance(camera.Transform.LocalPosition, rest));
                // A nudge moves across the view, never along it (the scene neither grows nor shrinks).
                Assert.Equal(0f, Vector3.Dot(camera.Transform.LocalPosition - rest, camera.Transform.Forward), 5);
            }
            Assert.Equal(rest, camera.Transform.LocalPosition);
            // The tolerance of 0.01 s is slightly more than one frame (1/120 s, about 0.0083 s),
            // so the nudge may end one frame early or late.
            Assert.InRange(frames / 120f, CameraNudge.Seconds - 0.01f, CameraNudge.Seconds + 0.01f);
            return peak;
        }

        var light = Peak(HapticTypes.LightImpact);
        var heavy = Peak(HapticTypes.HeavyImpact);
        Assert.True(light > 0f);
        // Peaks must scale in proportion to strength: a pulse twice as strong pushes twice as far,
        // compared to two decimals.
        Assert.Equal(DesktopHaptics.Strength(HapticTypes.HeavyImpact) / DesktopHaptics.Strength(HapticTypes.LightImpact), heavy / light, 2);
    }
}

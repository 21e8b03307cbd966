using System.Numerics;
using Game.Ring;
using Helpers.Audio;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The answers to refused taps and the hover hint in the real game scene: the real hand, its sounds.</summary>
public class TapFeedbackInGameTests
{
    private static BootedGame LaidOut()
    {
        var game = BootedGame.Playing();
        // The sounds are made on a worker at start-up; wait for the work itself, then let the game take them.
        Assert.True(SpinWait.SpinUntil(() => AudioContent.Ready, TimeSpan.FromSeconds(60)), "the sounds were not made");
        game.Host.StepSeconds(0.2);
        game.LayOut([FingerType.Pinky3], "0 1 2 3 4 5", "*2", "1", "4");
        return game;
    }

    [Fact]
    public void Refused_taps_sway_the_real_finger_with_its_rings_and_sound_an_icy_tick_or_a_soft_no()
    {
        using var game = LaidOut();
        var audio = game.Project.Resolve<AudioManager>();
        var fingers = game.Rings.Fingers;
        var rests = fingers.Select(f => f.Transform.LocalRotation).ToArray();

        // An iced top ring: a shiver and the icy tick.
        var iced = fingers[1].TopRing!;
        var place = iced.Transform.LocalPosition;
        game.TapFinger(fingers[1]);
        Assert.NotEqual(place, iced.Transform.LocalPosition);
        Assert.True(audio.IsPlaying(AudioType.IceTick));
        Assert.False(audio.IsPlaying(AudioType.Refuse));
        game.Host.StepSeconds(0.6);
        Assert.Equal(place, iced.Transform.LocalPosition);

        // A closed finger, then a full one with a ring lifted: each sways on the screen in the frame of the tap.
        foreach (var (lift, tapped) in new[] { (-1, 3), (2, 0) })
        {
            if (lift >= 0)
            {
                game.TapFinger(fingers[lift]);
                game.Host.StepSeconds(0.5);
            }
            var ringBefore = fingers[tapped].TopRing!.Transform.Position;
            game.TapFinger(fingers[tapped]);
            Assert.NotEqual(rests[tapped], fingers[tapped].Transform.LocalRotation);
            Assert.NotEqual(ringBefore, fingers[tapped].TopRing!.Transform.Position);
            Assert.True(audio.IsPlaying(AudioType.Refuse), $"no sound for a tap on finger {tapped}");
            game.Host.StepSeconds(0.6);
            Assert.Equal(rests[tapped], fingers[tapped].Transform.LocalRotation);
            Assert.Equal(ringBefore, fingers[tapped].TopRing!.Transform.Position);
        }
        Assert.Equal("0 1 2 3 4 5", game.Rings.Hand[0].ToString());
        Assert.Equal(0, game.Gameplay.LevelData!.UsedMoves);
    }

    [Fact]
    public void Hovering_lights_only_a_finger_a_tap_would_serve_and_the_veil_fades_away_off_it()
    {
        using var game = LaidOut();
        var highlight = game.World.FindObjectOfType<FingerHighlight>()!;
        var fingers = game.Rings.Fingers;

        RingGroupController? LitAfterHovering(int finger)
        {
            game.Host.MoveMouse(game.ScreenPointOf(fingers[finger]));
            game.Host.StepSeconds(0.3);
            return highlight.Lit;
        }

        Assert.Same(fingers[0], LitAfterHovering(0)); // its top ring lifts
        Assert.Equal(FingerHighlight.ShownAlpha, highlight.Alpha);
        Assert.Null(LitAfterHovering(1)); // iced top
        Assert.Null(LitAfterHovering(3)); // closed
        Assert.Same(fingers[2], LitAfterHovering(2));

        game.TapFinger(fingers[2]); // lifts the 1: now only fingers with room are lit
        Assert.Null(LitAfterHovering(0));
        Assert.Same(fingers[1], LitAfterHovering(1));
        game.Host.MoveMouse(Vector2.Zero);
        game.Host.StepSeconds(0.3);
        Assert.Null(highlight.Lit);
        Assert.Equal(0f, highlight.Alpha);
    }
}

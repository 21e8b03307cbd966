/*
 * Runs the PuzzleLook scene on the headless host and checks it through what a player could see:
 * stacks read back as text, poses, sky colours. Every test builds its own LookStage, feeds it key
 * presses, taps or plain time, then asserts. ShowNumbers is static, so it outlives a stage and
 * must be put back.
 */
using Game.Content;
using Game.Level;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

public class PuzzleLookSceneTests
{
    [Fact]
    public void The_scene_opens_on_a_full_finger_an_iced_ring_and_a_closed_finger()
    {
        var stage = new LookStage();
        stage.Host.StepSeconds(0.6);

        Assert.Equal("0 1 2 3 4 5", stage.Stack(0));
        Assert.Equal("6 *7 8", stage.Stack(1));
        Assert.Equal("9 10 11", stage.Stack(2));
        Assert.Equal("", stage.Stack(3));
        // Index 1 is the second ring from the bottom, the iced 7 of "6 *7 8".
        Assert.True(stage.RingsOn(1)[1].IceCellsParent!.GameObject.ActiveInHierarchy);
        Assert.Equal(100f, stage.HandMesh.GetBlendShapeWeight(HandFactory.CurlShape(FingerType.Pinky3)));
        Assert.False(stage.Fingers[3].isActive);
        var clear = stage.Environment.EnvironmentDatas.Single(e => e.EnvironmentType == EnvironmentType.ClearSky);
        Assert.Equal(clear.PoleColor, stage.Environment.SkyDome!.SharedMaterial!.GetColor(EnvironmentController.PoleColor));
    }

    [Fact]
    public void A_move_tapped_on_the_screen_flies_lands_and_merges_in_a_cascade()
    {
        var stage = new LookStage();
        stage.Host.PressKey(Key.Space);
        Assert.Equal("2 0", stage.Stack(0));
        // The top 0 of finger 0 will land on the 0 here: 0 and 0 make 1, which meets the 1 below
        // and makes 2.
        Assert.Equal("1 0", stage.Stack(1));

        stage.Host.Tap(stage.OnScreen(stage.FingerMiddle(0)));
        Assert.True(stage.Rings.isRingSelected);
        stage.Host.Tap(stage.OnScreen(stage.FingerMiddle(1)));
        // Both conditions matter, since stacks read during a flight or between two fusions would
        // not be final.
        Assert.True(stage.Host.StepUntil(() => GameConstants.InMergeSequence == 0 && RingManager.MovingRings.Count == 0, 10));

        Assert.Equal("2", stage.Stack(0));
        Assert.Equal("2", stage.Stack(1));
    }

    [Fact]
    public void Keys_switch_the_sky_and_the_ring_numbers()
    {
        var stage = new LookStage();
        try
        {
            stage.Host.PressKey(Key.D3);
            stage.Host.PressKey(Key.N);
            stage.Host.StepSeconds(0.6);

            var brown = stage.Environment.EnvironmentDatas.Single(e => e.EnvironmentType == EnvironmentType.BrownSky);
            Assert.Equal(brown.HorizonColor, stage.Environment.SkyDome!.SharedMaterial!.GetColor(EnvironmentController.HorizonColor));
            Assert.True(RingTemplates.ShowNumbers);
        }
        finally
        {
            // Restored even when an assert throws, so later tests do not inherit visible numbers.
            RingTemplates.ShowNumbers = false;
        }
    }
}

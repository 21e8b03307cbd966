/*
 * Checks the scenery and the camera framing on a LookStage, which holds a built scene with its
 * host, fingers and environment. The sky tests compare authored colours with each other and with
 * what the materials hold after a blend. The framing test lays out full stacks, casts rays from
 * screen points back into the scene and projects stack corners to viewport coordinates, where 0 to
 * 1 spans the picture.
 */
using System.Numerics;
using Game.Content;
using Game.Level;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

using Camera = Ringlet.Engine.Rendering.Components.Camera;

public class EnvironmentFactoryTests
{
    [Fact]
    public void The_three_skies_are_authored_once_each_and_look_different()
    {
        var skies = EnvironmentFactory.CreateEnvironments();

        // Comparing the sorted types with the enum's values catches a missing sky as well as one
        // authored twice.
        Assert.Equal(Enum.GetValues<EnvironmentType>(), skies.Select(s => s.EnvironmentType).Order());
        for (var a = 0; a < skies.Count; a++)
        {
            for (var b = a + 1; b < skies.Count; b++)
                Assert.True(Distance(skies[a].PoleColor, skies[b].PoleColor) > 0.3f, $"{skies[a].EnvironmentType} and {skies[b].EnvironmentType}");
        }
    }

    [Theory]
    [InlineData(EnvironmentType.ClearSky)]
    [InlineData(EnvironmentType.PinkSky)]
    [InlineData(EnvironmentType.BrownSky)]
    public void Setting_a_sky_blends_the_dome_and_every_cloud_to_it(EnvironmentType type)
    {
        var stage = new LookStage();
        var sky = stage.Environment.SkyDome!;
        Assert.Equal(ShaderKind.SkyGradient, sky.SharedMaterial!.Shader.Kind);
        var clouds = stage.Environment.cloudsParent!.GameObject.GetComponentsInChildren<Renderer>();
        Assert.True(clouds.Count >= 3);
        // The clouds share a single material, which is why looking at clouds[0] below speaks for
        // all of them.
        Assert.Single(clouds.Select(c => c.SharedMaterial).Distinct());

        stage.Environment.Set(type);
        // The blend has to be over within 0.6 s, since the colours are then compared almost
        // exactly.
        stage.Host.StepSeconds(0.6);

        var expected = stage.Environment.EnvironmentDatas.Single(e => e.EnvironmentType == type);
        Assert.True(Distance(expected.PoleColor, sky.SharedMaterial.GetColor(EnvironmentController.PoleColor)) < 1e-3f);
        Assert.True(Distance(expected.HorizonColor, sky.SharedMaterial.GetColor(EnvironmentController.HorizonColor)) < 1e-3f);
        Assert.True(Distance(expected.CloudColor, clouds[0].SharedMaterial!.GetColor(EnvironmentController.BaseColor)) < 1e-3f);
    }

    /// <summary>
    /// The first two sizes share the 9:16 shape at different resolutions; the third is narrower,
    /// which is hardest on the left and right margins.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 1920)]
    public void The_camera_frames_the_hand_and_a_ray_through_each_finger_hits_that_finger(int width, int height)
    {
        var stage = new LookStage(width, height);
        stage.Layout("0 1 2 3 4 5", "6 7 8 9 10 11", "0 1 2 3 4 5", "6 7 8 9 10 11");
        Assert.Same(stage.Camera, Camera.Main);
        Assert.Equal(Camera.MainCameraTag, stage.Camera.GameObject.Tag);

        for (var f = 0; f < 4; f++)
        {
            var finger = stage.Fingers[f];
            var node = finger.Transform;
            // Points from the finger towards the camera and ends 0.05 short of the ring's outer
            // radius, so the targets lie on the side the player sees.
            var front = Vector3.Normalize(stage.Camera.Transform.Position - node.Position) * (RingTemplates.OuterRadius - 0.05f);
            // The middle of the finger, the front of its bottom ring and of its top ring.
            foreach (var point in new[] { stage.FingerMiddle(f), node.Position + front, node.TransformPoint(new Vector3(0f, 1.25f, 0f)) + front })
            {
                Assert.True(stage.World.Physics.RaycastFromScreen(stage.OnScreen(point), out var hit), $"nothing under finger {f}");
                Assert.Same(finger.GameObject, hit.Collider.GameObject);
            }

            // Full stacks stay inside the picture, with room for the UI above the flights and below the rings.
            foreach (var side in new[] { -1f, 1f })
            {
                foreach (var up in new[] { 0f, 1.5f })
                {
                    // Six rings of height 0.25 make a stack 1.5 high, so the two heights and two
                    // sides give the corners of a full stack.
                    var edge = stage.Camera.WorldToViewportPoint(node.TransformPoint(new Vector3(side * RingTemplates.OuterRadius, up, 0f)));
                    Assert.InRange(edge.X, 0.02f, 0.98f);
                    Assert.InRange(edge.Y, 0.3f, 0.75f);
                }
            }
            // Takes a point 1.6 above the finger's top point as the upper end of a ring's flight.
            var flightTop = stage.Camera.WorldToViewportPoint(finger.topPoint!.Position + new Vector3(0f, 0.5f + 1.1f, 0f));
            Assert.InRange(flightTop.Y, 0.6f, 0.92f);
        }
    }

    /// <summary>
    /// Straight-line distance over all four channels, alpha included. It suits equality checks and
    /// coarse differences, not how colours look to the eye: a gap of exactly 0.3 in one channel
    /// alone would not pass the sky test.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A));
}

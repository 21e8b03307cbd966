/*
 * Checks static helpers that turn world, viewport and screen points into canvas positions, test a
 * point against a rectangle, set alpha, fade a sound out and predict a body's path. xUnit builds a
 * new instance of the class for each test case, so each gets its own host, and the objects a test
 * creates belong to that host's world. The tests compare results with the engine's own conversion
 * or with hand-worked values. Only the fade needs frames, so that test steps the host between its
 * checks.
 */
using System.Numerics;
using Helpers;
using Ringlet.Engine;
using EngineCamera = Ringlet.Engine.Rendering.Components.Camera;

namespace Ringlet.Game.Tests.Foundation;

/// <summary>The canvas, colour, sound and motion helpers, on a headless 540 x 960 screen.</summary>
public class OrvoUtilsTests
{
    /// <summary>
    /// The frame time is a power of two, so half a second is exactly 4 frames and a one-second fade
    /// ends exactly on its 8th.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960, frameTime: 0.125f);

    /// <summary>
    /// The expected value comes from the engine's conversion with an explicit camera; the helper
    /// must match it both when given a camera and when left to find the main one.
    /// </summary>
    [Fact]
    public void A_world_point_lands_on_the_canvas_through_the_given_camera_the_main_one_or_at_the_centre_without_any()
    {
        var canvas = UiObjects.CreateCanvas("Canvas", 0);
        var size = canvas.RectTransform.Rect.Size;
        var main = Camera("Main", EngineCamera.MainCameraTag, new Vector3(0, 0, 10));
        // Stands 3 units to the side of the main camera, so the same point lands elsewhere and
        // using the wrong camera shows up.
        var side = Camera("Side", "Untagged", new Vector3(3, 0, 10));
        var point = new Vector3(1, 2, 0);

        var expectedMain = RectTransformUtility.WorldToCanvasPosition(canvas, point, main);
        Assert.Equal(expectedMain, OrvoUtils.WorldToCanvasPosition(canvas, point));
        Assert.Equal(RectTransformUtility.WorldToCanvasPosition(canvas, point, side), OrvoUtils.WorldToCanvasPosition(canvas, point, side));
        Assert.NotEqual(expectedMain, OrvoUtils.WorldToCanvasPosition(canvas, point, side));
        // The main camera looks straight at the origin, so it lands on the centre; x grows to the right.
        Assert.Equal(Vector3.Zero, OrvoUtils.WorldToCanvasPosition(canvas, Vector3.Zero));
        Assert.True(expectedMain.X > 0 && expectedMain.Y > 0);

        // The side camera stays enabled but is not tagged as the main one, so it must not step in:
        // the point falls back to the centre although it is off-centre for both cameras.
        main.Enabled = false;
        Assert.Equal(Vector3.Zero, OrvoUtils.WorldToCanvasPosition(canvas, point));

        // Canvas positions count from the centre, so 0.75 gives (0.75 - 0.5) of the width, a
        // quarter, and 0.25 gives minus a quarter of the height. The depth of 3 is dropped.
        Assert.Equal(new Vector3(size.X / 4, -size.Y / 4, 0), OrvoUtils.ViewportToCanvasPosition(canvas, new Vector3(0.75f, 0.25f, 3)));
        // Pixel (0, 960) is the upper left corner of the 540 x 960 screen: half a width left of
        // the centre and half a height above it.
        Assert.Equal(new Vector3(-size.X / 2, size.Y / 2, 0), OrvoUtils.ScreenToCanvasPosition(canvas, new Vector3(0, 960, 5)));
    }

    [Fact]
    public void A_point_is_inside_a_rectangle_up_to_and_on_its_edges()
    {
        var canvas = UiObjects.CreateCanvas("Canvas", 0);
        var rect = UiObjects.Create("Box", canvas.Transform);
        // With both anchors and the pivot at zero, the position is the box's lower left corner and
        // the size delta is its full size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 200);
        rect.SizeDelta = new Vector2(50, 80);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);

        Assert.True(OrvoUtils.IsPointInsideOfRectTransform(corners[0], rect));
        Assert.True(OrvoUtils.IsPointInsideOfRectTransform(corners[2], rect));
        Assert.True(OrvoUtils.IsPointInsideOfRectTransform((corners[0] + corners[2]) / 2, rect));
        // Corner 2 lies on the top and right edges, so this step to the right fails on x alone;
        // the next check steps down from corner 0 and fails on y alone.
        Assert.False(OrvoUtils.IsPointInsideOfRectTransform(corners[2] + new Vector3(0.01f, 0, 0), rect));
        Assert.False(OrvoUtils.IsPointInsideOfRectTransform(corners[0] - new Vector3(0, 0.01f, 0), rect));
    }

    [Fact]
    public void Setting_the_alpha_of_an_image_or_a_graphic_keeps_its_colour()
    {
        var canvas = UiObjects.CreateCanvas("Canvas", 0);
        var image = UiObjects.Create("Image", canvas.Transform).GameObject.AddComponent<Image>();
        var text = UiObjects.Create("Text", canvas.Transform).GameObject.AddComponent<Text>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        text.Color = new Color(0.9f, 0.1f, 0.3f, 0.5f);

        image.SetAlpha(0.25f);
        OrvoUtils.SetAlpha(text, 1f);
        ((Image?)null).SetAlpha(0.5f);
        // The cast picks the overload for graphics; a null target must be passed over without
        // throwing.
        OrvoUtils.SetAlpha((Graphic?)null, 0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 1f), text.Color);
    }

    [Fact]
    public void A_fade_out_brings_the_volume_to_nothing_in_its_time_and_then_stops_the_source()
    {
        var source = new GameObject("Music").AddComponent<AudioSource>();
        // Ten seconds of silence at 8000 samples a second, looped, so the clip cannot run out by
        // itself and a stopped source is the fade's doing.
        source.Clip = new AudioClip("tone", 8000, 1, new float[8000 * 10]);
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();

        var fade = OrvoUtils.AudioFadeOut(source, 1f);
        _host.StepSeconds(0.5);
        // The range leaves out both 0.8 and 0, so it proves the fade is under way without fixing
        // its curve.
        Assert.InRange(source.Volume, 0.01f, 0.79f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.5);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);
        Assert.False(fade.IsActive);

        // A fade killed half way leaves the source playing where it got to.
        source.Volume = 0.8f;
        source.Play();
        OrvoUtils.AudioFadeOut(source, 1f);
        _host.StepSeconds(0.5);
        // The tween is found by its target, the source. The second stepped afterwards runs past
        // the fade's planned end, so a stop that still fired would be caught.
        _host.World.Tweens.Kill(source);
        _host.StepSeconds(1);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.01f, 0.79f);
    }

    /// <summary>
    /// A path holds the start, the end and as many points between as the resolution asks for, with
    /// a negative resolution counting as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2f, 5)]
    [InlineData(0, 2f, 2)]
    [InlineData(-4, 2f, 2)] // no resolution: the start and the end only
    public void The_current_path_runs_straight_along_the_velocity(int resolution, float duration, int points)
    {
        var body = new GameObject("Ball").AddComponent<Rigidbody>();
        body.Transform.Position = new Vector3(9, 9, 9); // offsets from where the body is, not places
        body.Velocity = new Vector3(4, 0, -2);

        var path = body.GetCurrentPath(duration, resolution);

        Assert.Equal(points, path.Length);
        for (var i = 0; i < points; i++)
        {
            // Times are spread evenly: resolution 3 over 2 s gives 5 points at 0, 0.5, 1, 1.5 and
            // 2 s, the last at offset (8, 0, -4).
            var expected = body.Velocity * (i * duration / (points - 1));
            Assert.True(Vector3.Distance(expected, path[i]) < 1e-5f, $"point {i}: {path[i]} instead of {expected}");
        }
        // A null body yields an array of the same length filled with zero vectors, not null.
        Assert.Equal(new Vector3[resolution + 2 > 2 ? resolution + 2 : 2], ((Rigidbody?)null).GetCurrentPath(duration, resolution));
    }

    private static EngineCamera Camera(string name, string tag, Vector3 position)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position; // looks down −Z, at the origin's plane
        return go.AddComponent<EngineCamera>();
    }
}

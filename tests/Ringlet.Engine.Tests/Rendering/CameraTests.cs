/*
 * Checks how a camera maps between world points, screen points and rays, and which camera counts
 * as the main one. Each test first makes a headless host through Stage, whose width and height
 * become the screen size in pixels, then adds cameras and compares what they compute. AddCamera is
 * not handed the host, so the host has to come first.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        // camera position, look target, world point
        { new Vector3(0, 0, 10), Vector3.Zero, new Vector3(1.5f, -0.7f, 2f) },
        { new Vector3(0, 3.1f, 9.2f), new Vector3(0, 1.45f, 0), new Vector3(-1.05f, 0.8f, 0.3f) },
        { new Vector3(6, -2, -4), new Vector3(0, 1, 0), new Vector3(0.4f, 1.2f, -0.9f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_to_screen_and_back_lands_on_the_same_point(Vector3 position, Vector3 target, Vector3 point)
    {
        var host = Stage.NewHost();
        var camera = Stage.AddCamera(position, target, fieldOfView: 40f);

        var screen = camera.WorldToScreenPoint(point);
        Assert.InRange(screen.X, 0, 1000);
        Assert.InRange(screen.Y, 0, 500);
        // The Z of the screen point carries the depth, so it is enough for the way back; X and Y
        // alone would only name a ray.
        Stage.AssertClose(point, camera.ScreenToWorldPoint(screen));

        // The ray through that pixel passes through the point, at the same distance along the view.
        var ray = camera.ScreenPointToRay(screen);
        // The dot product is a distance along the ray only if Direction has length 1, so this step
        // relies on a normalised direction.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Stage.AssertClose(point, ray.GetPoint(along));
        // The ray starts on the near plane, not at the camera's position: its origin lies
        // NearClipPlane in front, measured along the view.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - position, camera.ViewDirection), 3);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Screen_points_have_their_origin_lower_left_and_z_is_the_distance_in_front()
    {
        var host = Stage.NewHost(width: 1000, height: 500);
        var camera = Stage.AddCamera(new Vector3(0, 0, 10), Vector3.Zero);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Stage.AssertClose(new Vector3(500, 250, 10), centre);

        var upperRight = camera.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(upperRight.X > 500 && upperRight.Y > 250, $"got {upperRight}");

        // A 60 degree vertical view at distance 10 shows tan(30°)·10 above the centre at the top edge.
        var top = camera.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0));
        Assert.Equal(1f, top.Y, 4);

        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, 20)).Z < 0, "a point behind the camera has a negative z");
        GC.KeepAlive(host);
    }

    [Fact]
    public void Pixel_size_follows_the_screen()
    {
        var host = Stage.NewHost(width: 540, height: 960);
        var camera = Stage.AddCamera(new Vector3(0, 0, 10), Vector3.Zero);
        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));

        // The screen changes after the camera exists. A size remembered from creation would still
        // give a centre of (270, 480).
        host.World.Platform.ScreenWidth = 1080;
        host.World.Platform.ScreenHeight = 1920;
        Stage.AssertClose(new Vector3(540, 960, 10), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_on_an_active_object()
    {
        var host = Stage.NewHost();
        var untagged = Stage.AddCamera(new Vector3(0, 0, 5), Vector3.Zero, tag: "Untagged");
        var disabled = Stage.AddCamera(new Vector3(0, 0, 6), Vector3.Zero);
        disabled.Enabled = false;
        var template = host.World.CreateTemplate("camera template");
        template.Tag = Camera.MainCameraTag;
        template.AddComponent<Camera>();
        // None of the three qualifies: the first has the wrong tag, the second is disabled and the
        // third belongs to a template.
        Assert.Null(Camera.Main);

        var main = Stage.AddCamera(new Vector3(0, 0, 7), Vector3.Zero);
        Assert.Same(main, Camera.Main);

        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // AddCamera gave this camera the main tag by default, so enabling it is enough while the
        // other camera's object is inactive.
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.Main);
        GC.KeepAlive(untagged);
    }
}

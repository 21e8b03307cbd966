using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Rendering;

/// <summary>A headless world with a main camera, for the rendering and tap tests.</summary>
internal static class Stage
{
    public static HeadlessHost NewHost(int width = 1000, int height = 500) => new(width, height, frameTime: 0.1f);

    public static Camera AddCamera(Vector3 position, Vector3 target, float fieldOfView = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = LookRotation(target - position);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>The rotation that turns local −Z towards <paramref name="direction"/>, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, direction, Vector3.UnitY);
        Matrix4x4.Invert(view, out var toWorld);
        return Quaternion.CreateFromRotationMatrix(toWorld);
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

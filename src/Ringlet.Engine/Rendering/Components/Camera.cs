using System.Numerics;

namespace Ringlet.Engine.Rendering.Components;

/// <summary>
/// A perspective camera. It looks down its local −Z axis with +Y up, as the transforms' frame has it.
/// Screen points are in pixels with the origin at the lower-left corner; viewport points run 0..1 over
/// the screen; the z of either is the distance in front of the camera, along its view direction.
/// </summary>
public sealed class Camera : Component, IViewportProjector
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera on an active object tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => World.Current is { } world ? MainOf(world) : null;

    /// <summary>The main camera of <paramref name="world"/>, or null.</summary>
    public static Camera? MainOf(World world)
    {
        var cameras = world.Rendering.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].GameObject.Tag == MainCameraTag)
                return cameras[i];
        }
        return null;
    }

    /// <summary>Vertical field of view in degrees, kept within 0.01–179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Distance of the near clipping plane, at least 0.01.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value >= 0.01f ? value : 0.01f;
    }

    /// <summary>Distance of the far clipping plane; always a little beyond the near one.</summary>
    public float FarClipPlane
    {
        get => MathF.Max(_farClipPlane, _nearClipPlane + 0.01f);
        set => _farClipPlane = value;
    }

    /// <summary>The colour the frame is cleared to before drawing.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>
    /// When nothing this camera sees changed since the last frame (the same meshes, materials, transforms, poses and
    /// light, and no particles), a window shows the picture it kept instead of drawing the 3D pass again: on a software
    /// renderer that pass is most of a frame. Off, every frame is drawn (the screen tour compares the two). Hosts
    /// without a picture (the headless one) ignore it.
    /// </summary>
    public bool ReusesStill { get; set; } = true;

    /// <summary>Render target size in pixels: the platform's screen.</summary>
    public int PixelWidth => Math.Max(1, World.Platform.ScreenWidth);

    public int PixelHeight => Math.Max(1, World.Platform.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Where the camera looks, in world space.</summary>
    public Vector3 ViewDirection => Transform.TransformDirection(-Vector3.UnitZ);

    /// <summary>World to camera space (scale of the camera's object ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var toWorld = CameraToWorld;
            return Matrix4x4.Invert(toWorld, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (right-handed, depth −1..1 as OpenGL has it).</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathUtil.Deg2Rad, Aspect, _nearClipPlane, FarClipPlane);

    /// <summary>Camera space to world space: the camera's position and rotation without its scale.</summary>
    public Matrix4x4 CameraToWorld =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Viewport coordinates of a world point; a point behind the camera has a negative z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var depth = -local.Z;
        var tan = TanHalfFov;
        if (MathF.Abs(depth) < 1e-12f)
            depth = depth < 0 ? -1e-12f : 1e-12f;
        var x = local.X / (depth * tan * Aspect);
        var y = local.Y / (depth * tan);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, -local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = TanHalfFov;
        var depth = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * depth * tan * Aspect, (viewport.Y * 2f - 1f) * depth * tan, -depth);
        return Vector3.Transform(local, CameraToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point (its z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(viewport with { Z = _nearClipPlane });
        var onFar = ViewportToWorldPoint(viewport with { Z = _nearClipPlane + 1f });
        return new Ray(onNear, onFar - onNear);
    }

    /// <summary>The ray from the near plane through a screen point in pixels (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);

    private float TanHalfFov => MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
}

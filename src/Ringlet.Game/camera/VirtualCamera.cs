using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>A camera set-up (placement and lens) that the brain on the main camera can blend to while it is live.</summary>
public sealed class VirtualCamera : Component
{
    public float FieldOfView = 40f;
    public int Priority;
}

using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>One named camera set-up: wraps the virtual camera found among its children.</summary>
public sealed class VirtualCameraSlot : Component
{
    public VirtualCamera? VirtualCamera;
    public string CameraName = "";
    public CameraSlotType CameraType;
    public int Priority;

    protected override void Awake()
    {
        VirtualCamera = GameObject.GetComponentInChildren<VirtualCamera>(includeInactive: true);
        CameraName = VirtualCamera?.Name ?? "";
    }
}

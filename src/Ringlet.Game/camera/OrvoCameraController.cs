/*
 * Switches views by activating one slot's object and deactivating the others; CameraBrain then
 * picks the live camera in its LateUpdate and does the moving. The brain announces no end of a
 * blend, so a timer of the blend's length marks it. Live cameras are matched to slots by name.
 */
using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>Switches the view between named camera set-ups and learns when the blend to the new one has ended.</summary>
[SceneService]
public sealed class OrvoCameraController : Component
{
    private List<VirtualCameraSlot> _allCameraSlots = new();
    private Ringlet.Engine.Rendering.Components.Camera? _mainCamera;
    private RoutineHandle _activeCoroutine;
    private VirtualCameraSlot? _currentCam;

    protected override void Awake()
    {
        // Includes inactive slots, since a switch leaves the others inactive.
        _allCameraSlots = World.FindObjectsOfType<VirtualCameraSlot>(includeInactive: true);
        _mainCamera = Ringlet.Engine.Rendering.Components.Camera.Main;
    }

    private CameraBrain? Brain => _mainCamera?.GameObject.GetComponent<CameraBrain>();

    public void UpdateActiveCamera(CameraSlotType cameraType)
    {
        var brain = Brain;
        var live = brain?.LiveCamera;
        var target = _allCameraSlots.Find(s => s.CameraType == cameraType);
        if (target is null)
            return;

        // Stays 0 while no camera is live, as the brain cuts straight to its first one.
        var blend = 0f;
        if (live is not null && brain is not null)
        {
            _currentCam = _allCameraSlots.Find(s => s.CameraName == live.Name);
            blend = brain.BlendTime(_currentCam?.CameraName ?? "", target.CameraName);
        }

        foreach (var slot in _allCameraSlots)
            slot.GameObject.SetActive(false);
        target.GameObject.SetActive(true);

        // A switch during a blend drops the earlier timer, so the abandoned move is not logged as
        // completed.
        Helpers.OrvoCoroutine.Instance.StopTimer(_activeCoroutine);
        var name = cameraType.ToString();
        _activeCoroutine = Helpers.OrvoCoroutine.Instance.Timer(TimeSpan.FromSeconds(blend),
            () => World.Log.Info("move completed to " + name));
    }

    public VirtualCameraSlot? GetActiveCam()
    {
        var live = Brain?.LiveCamera;
        return live is null ? null : _allCameraSlots.Find(s => s.CameraName == live.Name);
    }
}

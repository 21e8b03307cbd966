/*
 * Checks that a camera switch reports its completion only once its blend has run out, and that a
 * switch overtaken by another one is never reported. Each test builds its own small scene through
 * Rig, asks the controller for a camera, steps the host through time and reads the result from the
 * log tail.
 */
using Helpers.Camera;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.CameraControl;

public class CameraControllerTests
{
    private static (HeadlessHost Host, OrvoCameraController Controller) Rig()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var main = new GameObject("Main Camera") { Tag = Ringlet.Engine.Rendering.Components.Camera.MainCameraTag };
        main.AddComponent<Ringlet.Engine.Rendering.Components.Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = 1f;
        // Half the default time, so a test can tell which of the two blends was used for the move
        // from A to B.
        brain.CustomBlends.Add(new CustomBlend { From = "Cam A", To = "Cam B", Time = 0.5f });
        foreach (var (slotName, camName, type) in new[] { ("Slot A", "Cam A", CameraSlotType.TestCam1), ("Slot B", "Cam B", CameraSlotType.TestCam2) })
        {
            var slotObject = new GameObject(slotName);
            new GameObject(camName, slotObject.Transform).AddComponent<VirtualCamera>();
            slotObject.AddComponent<VirtualCameraSlot>().CameraType = type;
            // Slot B starts switched off, which leaves Cam A as the only candidate when the first
            // frame runs.
            if (type == CameraSlotType.TestCam2)
                slotObject.SetActive(false);
        }
        var controller = new GameObject("Cameras").AddComponent<OrvoCameraController>();
        host.Step();
        return (host, controller);
    }

    [Fact]
    public void A_switch_logs_its_completion_after_the_custom_blend()
    {
        var (host, controller) = Rig();
        controller.UpdateActiveCamera(CameraSlotType.TestCam2);
        // Four frames of 0.1 s fall short of the 0.5 s blend; the two after them pass it at 0.6 s.
        // The 1 s default would still be running then, so the second check also proves the custom
        // blend was chosen.
        host.StepSeconds(0.4);
        Assert.False(host.LogTail.Contains("move completed to TestCam2"));
        host.StepSeconds(0.2);
        Assert.True(host.LogTail.Contains("move completed to TestCam2"));
        Assert.Equal("Cam B", controller.GetActiveCam()?.CameraName);
    }

    [Fact]
    public void Only_the_second_of_two_quick_switches_logs()
    {
        var (host, controller) = Rig();
        controller.UpdateActiveCamera(CameraSlotType.TestCam2);
        host.Step();
        controller.UpdateActiveCamera(CameraSlotType.TestCam1);
        // Two seconds outlast even the default blend, so a late message from the abandoned switch
        // would have shown up by now.
        host.StepSeconds(2);
        Assert.False(host.LogTail.Contains("move completed to TestCam2"));
        Assert.Equal(1, host.LogTail.Count("move completed to TestCam1"));
    }
}

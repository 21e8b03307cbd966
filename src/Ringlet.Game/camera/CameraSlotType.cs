/*
 * Selects a slot in OrvoCameraController, where the first match wins.
 */
namespace Helpers.Camera;

public enum CameraSlotType
{
    TestCam1 = 0,
    TestCam2 = 1,
    TestCam3 = 2,
}

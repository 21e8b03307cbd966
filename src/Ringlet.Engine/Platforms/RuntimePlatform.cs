/*
 * Names the running system; Platform's constructor picks a desktop player, with LinuxPlayer as the
 * fallback.
 */
namespace Ringlet.Engine.Platforms;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Editor,
}

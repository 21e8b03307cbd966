/*
 * Tells player platforms and the editor apart; an unset value reads as LinuxPlayer.
 */
namespace Ringlet.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Editor,
}

/*
 * Tells apart the platforms the game distinguishes, under fixed explicit numbers.
 */
namespace Helpers;

public enum PlatformType
{
    Editor = 0,
    Andorid = 1,
    Apple = 2,
    Unknown = 3,
}

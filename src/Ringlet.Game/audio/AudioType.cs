namespace Helpers.Audio;

/// <summary>The sounds the game can play. The first three values are fixed (scenes and saved lists name them by
/// number); the game's own sounds follow.</summary>
public enum AudioType
{
    None = 0,
    Chinese = 1,
    Claim = 2,
    RingLift = 3,
    RingLand = 4,
    Merge = 5,
    IceBreak = 6,
    ButtonClick = 7,
    Coin = 8,
    LevelWon = 9,
    Music = 10,
    IceTick = 11,
    Refuse = 12,
}

namespace Game.Level;

/// <summary>What a level is played for.</summary>
public enum PlayMode
{
    /// <summary>The player's own next level: it pays coins and, when won, moves the player on.</summary>
    Progress = 0,

    /// <summary>An earlier level played again for stars only: no coins, no change of the player's level.</summary>
    Replay = 1,

    /// <summary>The day's extra puzzle: it pays the daily reward once a day and keeps the streak.</summary>
    Daily = 2,
}

namespace Game.Level;

/// <summary>One mechanic's part in one level.</summary>
public sealed class LevelMechanicData(MechanicController controller)
{
    public MechanicController Controller { get; } = controller;

    /// <summary>The level record does not list this mechanic; it is skipped in play.</summary>
    public bool Excluded;

    /// <summary>This level is the mechanic's unlock level.</summary>
    public bool FirstLevel;

    public bool IncludedInLevel => !Excluded;

    public int UnlockLevel => Controller.MechanicData?.Config?.UnlockLevel ?? 0;
}

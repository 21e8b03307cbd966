namespace Game.Level;

public enum MechanicType
{
    None = 0,
    MergeMechanic = 1,
    /// <summary>A placeholder controller that never plays; stands as the next unlock once all real mechanics are open.</summary>
    Fake = 100,
}

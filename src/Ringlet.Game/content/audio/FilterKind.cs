namespace Game.Content;

/// <summary>Which band of a noise source to keep.</summary>
public enum FilterKind
{
    LowPass = 0,
    HighPass = 1,
    BandPass = 2,
}

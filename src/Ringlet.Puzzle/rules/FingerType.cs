namespace Game.Ring;

/// <summary>Which finger; the value is also the index of that finger's shape key on the hand mesh.</summary>
public enum FingerType
{
    Index0 = 0,
    Middle1 = 1,
    Ring2 = 2,
    Pinky3 = 3,
}

namespace Game.Ring;

/// <summary>
/// A component of a ring that keeps state of its own while the ring is in play (a thrown ice piece, an effect in
/// progress). Rings are reused (<see cref="RingPool"/>): when one is made over for its next use, every such part
/// is told so and starts over as a fresh clone of its template would.
/// </summary>
public interface IRingPart
{
    void OnRingReused();
}

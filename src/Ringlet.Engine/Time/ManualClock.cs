namespace Ringlet.Engine.Time;

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}

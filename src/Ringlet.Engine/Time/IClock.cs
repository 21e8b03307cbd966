namespace Ringlet.Engine.Time;

/// <summary>A source of real (wall-clock) seconds. Hosts inject one; tests step a manual clock.</summary>
public interface IClock
{
    double Seconds { get; }
}

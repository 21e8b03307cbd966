namespace Ringlet.Engine.Particles;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system, then
/// again every <see cref="Interval"/> seconds, <see cref="Cycles"/> times in all (0: as long as the cycle lasts).
/// </summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count)
    {
    }
}

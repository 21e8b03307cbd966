namespace Ringlet.Engine.Routines;

/// <summary>Something a routine can yield to wait on; checked once per frame after the updates.</summary>
public interface IRoutineWait
{
    bool IsReady(World world);
}

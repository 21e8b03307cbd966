/*
 * Holds a load delegate until ResourceStore.Step calls Finish in a later frame, which runs it; a
 * routine that yields the request polls IsDone.
 */
namespace Ringlet.Engine.Resources;

/// <summary>An asynchronous resource load: completes in the frame after it was asked for.</summary>
public sealed class ResourceRequest : IRoutineWait
{
    private readonly Func<object?> _load;

    internal ResourceRequest(Func<object?> load, int requestFrame)
    {
        _load = load;
        RequestFrame = requestFrame;
    }

    internal int RequestFrame { get; }

    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    public event Action<ResourceRequest>? Completed;

    public bool IsReady(World world) => IsDone;

    internal void Finish()
    {
        if (IsDone)
            return;
        Asset = _load();
        // Set before the event is raised, so handlers see a finished request with Asset filled in,
        // possibly with null.
        IsDone = true;
        Completed?.Invoke(this);
    }
}

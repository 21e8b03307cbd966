namespace Ringlet.Engine;

public sealed class WorldOptions
{
    public IClock? Clock { get; init; }
    public Log? Log { get; init; }
    public string? DataDirectory { get; init; }
    public string? ResourcesRoot { get; init; }

    /// <summary>
    /// Lets <see cref="World.ReturnFreedMemory"/> run a full collection that hands freed memory back to the system.
    /// The program turns it on; tests leave it off, since a full collection pauses every world in the process.
    /// </summary>
    public bool ReturnFreedMemory { get; init; }

    /// <summary>
    /// Gives the C heap's free pages back to the system (the desktop's C library keeps them otherwise), after such a
    /// collection and whenever <see cref="World.ReturnFreedNativeMemory"/> asks; run on a worker, so no frame waits
    /// for it; a failure only leaves the pages where they are. Null where there is nothing to give back.
    /// </summary>
    public Action? ReturnFreedNativeMemory { get; init; }

    /// <summary>
    /// Runs the files the game writes through <see cref="Platform.FileWrites"/> on a worker, so that a save never
    /// stalls a frame. The program turns it on; tests leave it off and find each file written when the save returns.
    /// </summary>
    public bool BackgroundFileWrites { get; init; }
}

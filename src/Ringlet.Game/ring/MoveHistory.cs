namespace Game.Ring;

/// <summary>
/// The moves of the level being played that can still be taken back: for each, the hand before it (by finger type),
/// its two fingers and what it did. Rewards seal the history (the moves before a reward stay played); a new layout
/// starts it afresh, together with the count of undos taken, which decides whether the next one is free.
/// </summary>
public sealed class MoveHistory
{
    /// <summary>More than any level lets a player make in one sitting; the oldest moves give way beyond it.</summary>
    public const int Capacity = 512;

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _start;
    private int _count;

    public readonly record struct Entry(HandState Before, int From, int To, MoveOutcome Outcome);

    public int Count => _count;

    /// <summary>Undos taken since the level was laid out; rewards do not reset it.</summary>
    public int UndosTaken { get; private set; }

    /// <summary>The last move recorded; the history must not be empty.</summary>
    public Entry Last => _count > 0 ? _entries[(_start + _count - 1) % Capacity] : throw new InvalidOperationException("No move to take back.");

    public void Record(in HandState before, int from, int to, MoveOutcome outcome)
    {
        if (_count == Capacity)
        {
            _start = (_start + 1) % Capacity;
            _count--;
        }
        _entries[(_start + _count) % Capacity] = new Entry(before, from, to, outcome);
        _count++;
    }

    /// <summary>Takes the last move off and counts the undo.</summary>
    public Entry TakeBack()
    {
        var last = Last;
        _count--;
        UndosTaken++;
        return last;
    }

    /// <summary>A reward was granted: nothing before it can be taken back.</summary>
    public void Seal()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>A layout: no moves, no undos taken.</summary>
    public void StartLevel()
    {
        Seal();
        UndosTaken = 0;
    }
}

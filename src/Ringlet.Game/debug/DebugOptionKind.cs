namespace Game.Debug;

/// <summary>What a debug panel option shows: a button, a number field or a list of choices.</summary>
public enum DebugOptionKind
{
    Button,
    Integer,
    Float,
    Choice,
}

using System.Numerics;

namespace TouchSystem;

/// <summary>The engine's touch record: a finger id, its phase, and positions in screen pixels.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
}

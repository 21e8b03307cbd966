namespace Game.Debug;

/// <summary>How the object inspector shows and edits a field or property.</summary>
public enum InspectorValueKind
{
    /// <summary>Shown as text, not editable.</summary>
    Other,
    Integer,
    Float,
    Boolean,
    Text,
    Choice,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
}

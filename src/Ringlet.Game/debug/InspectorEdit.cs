/*
 * Carries one requested change from the moment it is asked for until the update that runs it. The
 * static factories go through the private constructor and fill at most one value slot, leaving the
 * others at zero, false or null. Apply reads that slot back: it handles the object switches and
 * the close request first, and passes a member edit on to the InspectorMember setter that fits the
 * member's kind. The target can be destroyed between the two moments, so Apply tests it and the
 * factories do not.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// A change asked for in the inspector's window, applied in the next frame's update so that game code never runs
/// from inside the ImGui frame.
/// </summary>
internal readonly struct InspectorEdit
{
    private InspectorEdit(InspectorEditKind kind, object? target, InspectorMember? member, int integer, float number, bool flag,
        string? text, Vector4 vector)
    {
        Kind = kind;
        Target = target;
        Member = member;
        IntValue = integer;
        FloatValue = number;
        BoolValue = flag;
        TextValue = text;
        VectorValue = vector;
    }

    public InspectorEditKind Kind { get; }
    public object? Target { get; }
    public InspectorMember? Member { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public bool BoolValue { get; }
    public string? TextValue { get; }
    public Vector4 VectorValue { get; }

    public static InspectorEdit Active(GameObject target, bool active) => new(InspectorEditKind.Active, target, null, 0, 0, active, null, default);
    public static InspectorEdit Enabled(Component target, bool enabled) => new(InspectorEditKind.Enabled, target, null, 0, 0, enabled, null, default);
    public static InspectorEdit Close() => new(InspectorEditKind.Close, null, null, 0, 0, false, null, default);

    /// <summary>
    /// Serves integer and choice members alike. For a choice the value is an index into the
    /// member's ChoiceNames, not the number behind the enumeration member.
    /// </summary>
    public static InspectorEdit Integer(object target, InspectorMember member, int value) =>
        new(InspectorEditKind.Member, target, member, value, 0, false, null, default);

    public static InspectorEdit Float(object target, InspectorMember member, float value) =>
        new(InspectorEditKind.Member, target, member, 0, value, false, null, default);

    public static InspectorEdit Bool(object target, InspectorMember member, bool value) =>
        new(InspectorEditKind.Member, target, member, 0, 0, value, null, default);

    public static InspectorEdit String(object target, InspectorMember member, string? value) =>
        new(InspectorEditKind.Member, target, member, 0, 0, false, value, default);

    public static InspectorEdit Vector(object target, InspectorMember member, Vector4 value) =>
        new(InspectorEditKind.Member, target, member, 0, 0, false, null, value);

    /// <summary>Writes the change; false when the member is read-only or the value was refused.</summary>
    public bool Apply(DebugObjectInspector? holder, GameObject window)
    {
        switch (Kind)
        {
            case InspectorEditKind.Active:
                // The pattern also turns away a null target or one of another type, so a stale
                // edit ends in false instead of an exception.
                if (Target is GameObject { IsDestroyed: false } go)
                {
                    go.SetActive(BoolValue);
                    return true;
                }
                return false;
            case InspectorEditKind.Enabled:
                if (Target is Component { IsDestroyed: false } component)
                {
                    component.Enabled = BoolValue;
                    return true;
                }
                return false;
            case InspectorEditKind.Close:
                // With no living holder to take the close request, the window object is switched
                // off directly; both ways count as applied.
                if (holder is { IsDestroyed: false })
                    holder.PressClose();
                else
                    window.SetActive(false);
                return true;
        }

        if (Member is null || Target is null || Target is Component { IsDestroyed: true })
            return false;
        // The slot read here must be the one the factory filled, and the setter must suit the
        // kind, because InspectorMember's setters throw on a wrong kind. The last arm takes the
        // vector-like kinds, so a new scalar kind needs an arm of its own above it.
        return Member.Kind switch
        {
            InspectorValueKind.Integer => Member.SetInt(Target, IntValue),
            InspectorValueKind.Choice => Member.SetChoice(Target, IntValue),
            InspectorValueKind.Float => Member.SetFloat(Target, FloatValue),
            InspectorValueKind.Boolean => Member.SetBool(Target, BoolValue),
            InspectorValueKind.Text => Member.SetText(Target, TextValue),
            InspectorValueKind.Other => false,
            _ => Member.SetVector(Target, VectorValue),
        };
    }
}

internal enum InspectorEditKind
{
    /// <summary>
    /// Being first, this is the kind of a default InspectorEdit, whose null member and target make
    /// Apply return false.
    /// </summary>
    Member,
    Active,
    Enabled,
    Close,
}

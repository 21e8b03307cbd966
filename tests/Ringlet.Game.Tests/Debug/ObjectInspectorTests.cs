/*
 * Checks the object inspector: which members of a type it offers, how edits reach an object, and
 * what happens to edits and selection when things go wrong. InspectorTypeInfo.For describes a type
 * and Find gives one member; an InspectorEdit joins a target, a member and a value, and the window
 * applies queued edits at the next host step. Gadget has a member for each kind of value plus some
 * that cannot be written. A member's own Set methods act at once and report a refusal by returning
 * false, while queued edits only show in the object or the log.
 */
using System.Numerics;
using Game.Debug;
using Helpers.UI;
using Ringlet.Engine;
using Color = Ringlet.Engine.Mathematics.Color;

namespace Ringlet.Game.Tests.Debug;

public class ObjectInspectorTests
{
    public enum Mood
    {
        Calm,
        /// <summary>
        /// Value 5 at index 1, so a choice written by index cannot pass for one written by value.
        /// </summary>
        Busy = 5,
    }

    public sealed class Gadget : Component
    {
        public int Count;
        public float Speed;
        public double Precise;
        public bool Armed;
        public string? Title = "first";
        public Mood Mood;
        public Vector2 Size;
        public Vector3 Offset;
        public Color Tint = Color.White;
        public Quaternion Turn = Quaternion.Identity;
        public readonly int Fixed = 3;
        public List<int> Items = [1, 2];
        private int _guarded;

        public int Doubled => Count * 2;

        /// <summary>Refuses negative values, as a game setter may.</summary>
        public int Guarded
        {
            get => _guarded;
            set => _guarded = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
        }
    }

    private static (HeadlessHost Host, ObjectInspectorWindow Window, Gadget Gadget) Setup()
    {
        var host = new HeadlessHost();
        // The window sits on its own object, so switching the gadget's object off or destroying it
        // does not stop the window's updates.
        var window = new GameObject("Inspector").AddComponent<ObjectInspectorWindow>();
        var gadget = new GameObject("Thing").AddComponent<Gadget>();
        return (host, window, gadget);
    }

    [Fact]
    public void A_component_lists_its_public_fields_then_properties_with_how_each_is_edited()
    {
        var members = InspectorTypeInfo.For(typeof(Gadget)).Members;

        // A double is listed as Float. Fixed is readonly, Items has no editor and Doubled has no
        // setter, so all three are read-only. The private field and the members inherited from
        // Component do not appear.
        var rows = members.Select(m => $"{m.Name}:{m.Kind}:{(m.CanWrite ? "rw" : "r")}");
        Assert.Equal(
        [
            "Count:Integer:rw", "Speed:Float:rw", "Precise:Float:rw", "Armed:Boolean:rw", "Title:Text:rw", "Mood:Choice:rw",
            "Size:Vector2:rw", "Offset:Vector3:rw", "Tint:Color:rw", "Turn:Quaternion:rw", "Fixed:Integer:r", "Items:Other:r",
            "Doubled:Integer:r", "Guarded:Integer:rw",
        ], rows);
        // The description is kept per type, so asking twice gives the same instance.
        Assert.Same(InspectorTypeInfo.For(typeof(Gadget)), InspectorTypeInfo.For(typeof(Gadget)));
    }

    [Fact]
    public void Edits_wait_for_the_next_update_and_then_write_every_kind_of_value()
    {
        var (host, window, gadget) = Setup();
        var info = InspectorTypeInfo.For(typeof(Gadget));
        InspectorMember M(string name) => info.Find(name)!;

        window.Queue(InspectorEdit.Integer(gadget, M("Count"), 12));
        window.Queue(InspectorEdit.Float(gadget, M("Speed"), 2.5f));
        window.Queue(InspectorEdit.Float(gadget, M("Precise"), 0.25f));
        window.Queue(InspectorEdit.Bool(gadget, M("Armed"), true));
        window.Queue(InspectorEdit.String(gadget, M("Title"), "second"));
        // A choice is edited by index: 1 selects Busy, whose value is 5.
        window.Queue(InspectorEdit.Integer(gadget, M("Mood"), 1));
        // Every vector kind travels as a Vector4, and the member takes the components it has. Size
        // keeps 3 and 4, and the two nines are dropped.
        window.Queue(InspectorEdit.Vector(gadget, M("Size"), new Vector4(3, 4, 9, 9)));
        window.Queue(InspectorEdit.Vector(gadget, M("Offset"), new Vector4(1, 2, 3, 9)));
        window.Queue(InspectorEdit.Vector(gadget, M("Tint"), new Vector4(0.1f, 0.2f, 0.3f, 0.4f)));
        // A quaternion of length 2, which is normalized when written: (0, 0, 0, 2) becomes (0, 0,
        // 0, 1), the identity.
        window.Queue(InspectorEdit.Vector(gadget, M("Turn"), new Vector4(0, 0, 0, 2)));
        // Nothing may be written before the step, even though ten edits are waiting.
        Assert.Equal(0, gadget.Count);

        host.Step();

        Assert.Equal(12, gadget.Count);
        Assert.Equal(2.5f, gadget.Speed);
        Assert.Equal(0.25, gadget.Precise);
        Assert.True(gadget.Armed);
        Assert.Equal("second", gadget.Title);
        Assert.Equal(Mood.Busy, gadget.Mood);
        Assert.Equal(new Vector2(3, 4), gadget.Size);
        Assert.Equal(new Vector3(1, 2, 3), gadget.Offset);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), gadget.Tint);
        Assert.Equal(Quaternion.Identity, gadget.Turn);
        Assert.Equal(0, window.PendingCount);

        Assert.Equal(1, M("Mood").GetChoice(gadget));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), M("Tint").GetVector(gadget));
        Assert.Equal("Busy", M("Mood").GetDisplayText(gadget));
    }

    [Fact]
    public void Read_only_members_and_bad_values_are_refused_and_a_throwing_setter_does_not_stop_the_others()
    {
        var (host, window, gadget) = Setup();
        var info = InspectorTypeInfo.For(typeof(Gadget));

        Assert.False(info.Find("Doubled")!.SetInt(gadget, 5));
        Assert.False(info.Find("Fixed")!.SetInt(gadget, 5));
        // Mood has two choices, so index 2 is just past the end and is refused, not clamped to
        // Busy.
        Assert.False(info.Find("Mood")!.SetChoice(gadget, 2));
        Assert.False(info.Find("Speed")!.SetFloat(gadget, float.NaN));
        // Reading with the getter of another kind throws and does not convert, whereas a refused
        // write only returns false.
        Assert.Throws<InvalidOperationException>(() => info.Find("Count")!.GetFloat(gadget));
        Assert.Equal(3, gadget.Fixed);
        Assert.Equal("List<Int32> [2]", info.Find("Items")!.GetDisplayText(gadget));

        // The failing edit goes first on purpose. Its setter throws on -1, the window logs that
        // once, and the edit of Count behind it still has to run.
        window.Queue(InspectorEdit.Integer(gadget, info.Find("Guarded")!, -1));
        window.Queue(InspectorEdit.Integer(gadget, info.Find("Count")!, 4));
        host.Step();

        Assert.Equal(0, gadget.Guarded);
        Assert.Equal(4, gadget.Count);
        Assert.Equal(1, host.LogTail.Count("[Game.Debug.ObjectInspectorWindow] => Cannot change Guarded"));
    }

    [Fact]
    public void Real_components_edit_too_the_transform_a_button_and_the_object_itself()
    {
        var (host, window, gadget) = Setup();
        var go = gadget.GameObject;
        var button = go.AddComponent<ButtonBase>();
        var transform = InspectorTypeInfo.For(typeof(Transform));
        var objectInfo = InspectorTypeInfo.For(typeof(GameObject));
        // Enabled is not offered as a member; it is changed with InspectorEdit.Enabled, as below
        // for the gadget.
        Assert.Null(InspectorTypeInfo.For(typeof(ButtonBase)).Find("Enabled"));

        window.Queue(InspectorEdit.Vector(go.Transform, transform.Find("LocalPosition")!, new Vector4(5, 6, 7, 0)));
        window.Queue(InspectorEdit.Vector(go.Transform, transform.Find("LocalEulerAngles")!, new Vector4(0, 90, 0, 0)));
        window.Queue(InspectorEdit.Bool(button, InspectorTypeInfo.For(typeof(ButtonBase)).Find("Enable")!, false));
        window.Queue(InspectorEdit.String(go, objectInfo.Find("Name")!, "Renamed"));
        window.Queue(InspectorEdit.Enabled(gadget, false));
        host.Step();

        Assert.Equal(new Vector3(5, 6, 7), go.Transform.LocalPosition);
        // Compared to three decimals, since an angle can pick up a rounding error on its way
        // through a rotation.
        Assert.Equal(90, go.Transform.LocalEulerAngles.Y, 3);
        Assert.False(button.Enable);
        Assert.Equal("Renamed", go.Name);
        Assert.False(gadget.Enabled);
        Assert.False(objectInfo.Find("ActiveSelf")!.CanWrite);
    }

    [Fact]
    public void The_tree_switches_objects_on_and_off_and_a_destroyed_selection_is_dropped()
    {
        var (host, window, gadget) = Setup();
        var go = gadget.GameObject;
        window.Select(go);

        window.Queue(InspectorEdit.Active(go, false));
        host.Step();
        Assert.False(go.ActiveSelf);
        // An inactive object stays selected, so that it can be switched on again from the tree.
        Assert.Same(go, window.Selected);

        go.Destroy();
        // The target is already destroyed when this edit is applied. The step must get through
        // without an exception and clear the selection.
        window.Queue(InspectorEdit.Active(go, true));
        host.Step();
        Assert.Null(window.Selected);
    }

    [Fact]
    public void Closing_the_window_drops_what_was_queued()
    {
        var (host, window, gadget) = Setup();
        window.Queue(InspectorEdit.Integer(gadget, InspectorTypeInfo.For(typeof(Gadget)).Find("Count")!, 8));

        // Off and on again without a step in between, so the edit could still run in the step
        // below if the queue had survived.
        window.GameObject.SetActive(false);
        window.GameObject.SetActive(true);
        host.Step();

        Assert.Equal(0, gadget.Count);
    }
}

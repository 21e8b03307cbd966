/*
 * Draws in two panes from cached state and sends changes back through a queue. OnDevGui refreshes
 * the scene list on a timer, DrawHierarchy walks the live objects and sets the selection, and
 * DrawSelection has EnsureViews match the TargetView list to that selection before DrawMember goes
 * through its members. Widgets work on local copies of the values, so a change becomes an
 * InspectorEdit in _pending until Update calls ApplyPending. _refreshTexts, set at the start of
 * OnDevGui, is the shared tick for the scene list, the read-only texts and the retry of members
 * that failed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Helpers;
using ImGuiNET;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The runtime object inspector's window: the tree of the loaded scenes' objects (with their active switches) and,
/// for the selected object, the object itself, its transform and its components with their public fields and
/// properties. Numbers, switches, texts, enumerations, vectors, rotations and colours are editable; anything else
/// is shown as text, refreshed twice a second. Shown while its object is active.
/// </summary>
/// <remarks>
/// Edits are queued while ImGui draws and applied in the next update, so game code (setters, activation hooks)
/// only ever runs inside the frame loop. Member lists are found once per type (<see cref="InspectorTypeInfo"/>).
/// </remarks>
public sealed class ObjectInspectorWindow : Component, IDevGui
{
    public const string WindowTitle = "Object Inspector";

    private const double RefreshInterval = 0.5;
    private const float LabelWidth = 150f;
    private const int MaxTextLength = 512;
    private const int MaxShownTextLength = 160;

    private static readonly Vector4 DimText = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>
    /// Edits wait here in the order they were made; _applying holds the batch being run. Two lists
    /// are needed because a setter may queue a further edit, which must not change the list being
    /// enumerated.
    /// </summary>
    private readonly List<InspectorEdit> _pending = new();
    private readonly List<InspectorEdit> _applying = new();
    private readonly List<Scene> _scenes = new();
    /// <summary>
    /// Slot 0 is the object, slot 1 its transform, and component i sits in slot i + 2. EnsureViews
    /// relies on this offset.
    /// </summary>
    private readonly List<TargetView> _views = new();
    private GameObject? _selected;
    private GameObject? _viewsFor;
    /// <summary>
    /// In seconds of RealtimeSinceStartup; 0 makes the next draw refresh at once.
    /// </summary>
    private double _nextRefresh;
    private bool _refreshTexts;

    /// <summary>The selected object, while it exists.</summary>
    public GameObject? Selected
    {
        get
        {
            // Reading the property forgets a destroyed object, so the window does not keep a
            // reference to it.
            if (_selected is { IsDestroyed: true })
                _selected = null;
            return _selected;
        }
    }

    /// <summary>
    /// Null or a destroyed object clears the selection. The cached views are left alone here;
    /// EnsureViews notices the new object at the next draw.
    /// </summary>
    public void Select(GameObject? target) => _selected = target is { IsDestroyed: false } ? target : null;

    internal int PendingCount => _pending.Count;

    internal void Queue(in InspectorEdit edit) => _pending.Add(edit);

    protected override void OnEnable()
    {
        World.DevGui.Add(this);
        _nextRefresh = 0;
    }

    protected override void OnDisable()
    {
        World.DevGui.Remove(this);
        // Edits not yet applied are dropped, so they cannot reach their targets when the window is
        // shown again later.
        _pending.Clear();
    }

    protected override void Update() => ApplyPending();

    /// <summary>Applies the queued edits; an edit the target refuses (a setter that throws) is logged and skipped.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0)
            return;
        // The batch is moved out before it runs: an edit queued by a setter lands in the emptied
        // _pending and waits for the next call.
        _applying.AddRange(_pending);
        _pending.Clear();
        // Looked up once for the batch. A Close edit is created without a target, so these two
        // arguments are what tells Apply which inspector it belongs to.
        var holder = GetComponent<DebugObjectInspector>();
        try
        {
            foreach (var edit in _applying)
            {
                // The inner try is per edit, so one refusal does not stop those after it. In the
                // log an edit without a member goes by its kind.
                try
                {
                    edit.Apply(holder, GameObject);
                }
                catch (Exception e)
                {
                    LogManager.LogWarning(this, "Cannot change " + (edit.Member?.Name ?? edit.Kind.ToString()) + ": " + e.Message);
                }
            }
        }
        finally
        {
            // Runs even if logging throws; otherwise the next call would apply this batch a second
            // time.
            _applying.Clear();
        }
    }

    public void OnDevGui()
    {
        var now = World.Time.RealtimeSinceStartup;
        // With a refresh at 10.0 s the next is due at 10.5 s: draws in between reuse the cached
        // texts and scene list, and the first draw at or after 10.5 sets the flag for that one
        // draw.
        _refreshTexts = now >= _nextRefresh;
        if (_refreshTexts)
        {
            _nextRefresh = now + RefreshInterval;
            RefreshScenes();
        }

        var display = ImGui.GetIO().DisplaySize;
        // Below the options panel at first, so both can be seen at once in a portrait window.
        ImGui.SetNextWindowPos(new Vector2(12, MathF.Round(display.Y * 0.42f)), ImGuiCond.FirstUseEver);
        // The width is the display's less 24, held between 240 and 520: 400 gives 376, 1000 gives
        // 520. On a display 1000 high the window starts at 420 and is 560 tall, so it ends at 980.
        ImGui.SetNextWindowSize(new Vector2(MathF.Max(240, MathF.Min(520, display.X - 24)), MathF.Max(200, display.Y * 0.56f)),
            ImGuiCond.FirstUseEver);
        var open = true;
        // ImGui needs End after Begin whatever Begin returned. The finally blocks here and around
        // the child panes keep its window stack balanced when drawing throws.
        try
        {
            if (ImGui.Begin(WindowTitle, ref open))
            {
                // The tree gets 40% of the free height but at least 80, so 500 gives 200; the
                // selection pane's zero size then takes what is left.
                var height = MathF.Max(80, ImGui.GetContentRegionAvail().Y * 0.4f);
                try
                {
                    if (ImGui.BeginChild("hierarchy", new Vector2(0, height), true))
                        DrawHierarchy();
                }
                finally
                {
                    ImGui.EndChild();
                }
                try
                {
                    if (ImGui.BeginChild("selection", Vector2.Zero, true))
                        DrawSelection();
                }
                finally
                {
                    ImGui.EndChild();
                }
            }
        }
        finally
        {
            ImGui.End();
        }
        // ImGui clears the flag when the title bar's close button is clicked. Closing goes through
        // the queue too, so the window is not taken down in the middle of its own draw.
        if (!open)
            Queue(InspectorEdit.Close());
    }

    private void RefreshScenes()
    {
        // A copy, so that the draw loop does not depend on the world's list. It can lag behind by
        // up to one refresh interval, which is why DrawHierarchy checks IsLoaded again.
        _scenes.Clear();
        foreach (var scene in World.Scenes.LoadedScenes)
            _scenes.Add(scene);
    }

    private void DrawHierarchy()
    {
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(2, 1));
        try
        {
            for (var i = 0; i < _scenes.Count; i++)
            {
                var scene = _scenes[i];
                if (!scene.IsLoaded)
                    continue;
                // The index keeps two scenes of the same name apart for ImGui.
                ImGui.PushID(i);
                if (ImGui.TreeNodeEx(scene.Name, ImGuiTreeNodeFlags.DefaultOpen | ImGuiTreeNodeFlags.SpanAvailWidth))
                {
                    var roots = scene.RootObjects;
                    for (var r = 0; r < roots.Count; r++)
                        DrawNode(roots[r]);
                    ImGui.TreePop();
                }
                ImGui.PopID();
            }
        }
        finally
        {
            ImGui.PopStyleVar();
        }
    }

    private void DrawNode(GameObject go)
    {
        // The identity hash tells objects of the same name apart and stays with the object, so a
        // node keeps its open state when its siblings are reordered.
        ImGui.PushID(RuntimeHelpers.GetHashCode(go));
        var active = go.ActiveSelf;
        // The checkbox flips only the local copy; the object's own switch follows when the queue
        // is applied.
        if (ImGui.Checkbox("##active", ref active))
            Queue(InspectorEdit.Active(go, active));
        ImGui.SameLine();

        var childCount = go.Transform.ChildCount;
        var flags = ImGuiTreeNodeFlags.OpenOnArrow | ImGuiTreeNodeFlags.OpenOnDoubleClick | ImGuiTreeNodeFlags.SpanAvailWidth;
        // A leaf is told not to push onto the tree stack, so TreePop below must run only for nodes
        // with children.
        if (childCount == 0)
            flags |= ImGuiTreeNodeFlags.Leaf | ImGuiTreeNodeFlags.NoTreePushOnOpen;
        if (ReferenceEquals(go, _selected))
            flags |= ImGuiTreeNodeFlags.Selected;
        // Dimming follows the state including parents, the checkbox the object's own switch: under
        // an inactive parent a node can be ticked and dim.
        var dim = !go.ActiveInHierarchy;
        if (dim)
            ImGui.PushStyleColor(ImGuiCol.Text, DimText);
        var open = ImGui.TreeNodeEx(go.Name, flags);
        // Popped before the children are drawn, so that each node picks its own colour.
        if (dim)
            ImGui.PopStyleColor();
        // These queries refer to the last item drawn, so they must come before the children. A
        // click that folds or unfolds the node does not select it.
        if (ImGui.IsItemClicked() && !ImGui.IsItemToggledOpen())
            Select(go);
        if (open && childCount > 0)
        {
            for (var i = 0; i < go.Transform.ChildCount; i++)
                DrawNode(go.Transform.GetChild(i).GameObject);
            ImGui.TreePop();
        }
        ImGui.PopID();
    }

    private void DrawSelection()
    {
        var go = Selected;
        if (go is null)
        {
            ImGui.TextDisabled("Select an object in the tree.");
            return;
        }
        EnsureViews(go);

        var active = go.ActiveSelf;
        if (ImGui.Checkbox("Active##selected", ref active))
            Queue(InspectorEdit.Active(go, active));

        for (var v = 0; v < _views.Count; v++)
        {
            var view = _views[v];
            // Members of the same name in different views would otherwise share an ImGui id, and
            // with it their editing state.
            ImGui.PushID(v);
            if (view.Target is Component component)
            {
                var enabled = component.Enabled;
                if (ImGui.Checkbox("##enabled", ref enabled))
                    Queue(InspectorEdit.Enabled(component, enabled));
                ImGui.SameLine();
            }
            // The object's own record starts folded: the components are what one usually looks for.
            var flags = v == 0 ? ImGuiTreeNodeFlags.None : ImGuiTreeNodeFlags.DefaultOpen;
            if (ImGui.CollapsingHeader(view.HeaderLabel, flags))
            {
                for (var m = 0; m < view.Info.Members.Count; m++)
                    DrawMember(view, m);
            }
            ImGui.PopID();
        }
    }

    /// <summary>Rebuilds the cached views when the selection or its list of components changed.</summary>
    private void EnsureViews(GameObject go)
    {
        var components = go.Components;
        // With 3 components there must be 5 views. Swapping one component for another keeps the
        // count, so the loop also compares the targets by reference, slot by slot.
        var upToDate = ReferenceEquals(_viewsFor, go) && _views.Count == components.Count + 2;
        for (var i = 0; upToDate && i < components.Count; i++)
            upToDate = ReferenceEquals(_views[i + 2].Target, components[i]);
        if (upToDate)
            return;

        // New views start with no texts and no failures, so nothing cached for the former
        // selection is shown.
        _viewsFor = go;
        _views.Clear();
        _views.Add(new TargetView(go, 0));
        _views.Add(new TargetView(go.Transform, 1));
        for (var i = 0; i < components.Count; i++)
            _views.Add(new TargetView(components[i], i + 2));
    }

    private void DrawMember(TargetView view, int index)
    {
        // The index is valid for Info.Members, Texts and Failed alike, as the arrays are sized
        // from the member list.
        var member = view.Info.Members[index];
        var target = view.Target;
        ImGui.TextUnformatted(member.Name);
        ImGui.SameLine(LabelWidth);
        ImGui.SetNextItemWidth(-1);

        if (view.Failed[index] && !_refreshTexts)
        {
            DrawDimText(view.Texts[index]);
            return;
        }
        // Cleared before the attempt; only the catch block sets it again, so a member that
        // recovers returns to normal drawing.
        view.Failed[index] = false;
        try
        {
            if (!member.CanWrite)
            {
                // The null test fills the text of a fresh view at once instead of at the next
                // tick. Editable members skip this cache and are read at every draw.
                if (_refreshTexts || view.Texts[index] is null)
                    view.Texts[index] = Shorten(member.GetDisplayText(target));
                DrawDimText(view.Texts[index]);
                return;
            }
            DrawEditor(target, member);
        }
        catch (Exception e)
        {
            // A getter that throws is shown as its error and asked again at the next refresh, not every frame.
            view.Failed[index] = true;
            view.Texts[index] = Shorten("<" + e.GetType().Name + ": " + e.Message + ">");
        }
    }

    private void DrawEditor(object target, InspectorMember member)
    {
        // In each case the current value is read into a local, the widget may change it, and an
        // edit is queued only when the widget reports a change.
        var label = member.HiddenLabel;
        switch (member.Kind)
        {
            case InspectorValueKind.Integer:
            {
                var value = member.GetInt(target);
                if (ImGui.InputInt(label, ref value))
                    Queue(InspectorEdit.Integer(target, member, value));
                break;
            }
            case InspectorValueKind.Float:
            {
                var value = member.GetFloat(target);
                if (ImGui.InputFloat(label, ref value, 0.1f, 1f, "%.3f"))
                    Queue(InspectorEdit.Float(target, member, value));
                break;
            }
            case InspectorValueKind.Boolean:
            {
                var value = member.GetBool(target);
                if (ImGui.Checkbox(label, ref value))
                    Queue(InspectorEdit.Bool(target, member, value));
                break;
            }
            case InspectorValueKind.Text:
            {
                // A null text is shown as empty and stays null in the target until the user types
                // something.
                var value = member.GetText(target) ?? string.Empty;
                if (ImGui.InputText(label, ref value, MaxTextLength))
                    Queue(InspectorEdit.String(target, member, value));
                break;
            }
            case InspectorValueKind.Choice:
            {
                // The value is an index into the choice names, so the queued integer is that index
                // and not necessarily the enumeration's number.
                var value = member.GetChoice(target);
                var names = member.ChoiceArray;
                if (ImGui.Combo(label, ref value, names, names.Length))
                    Queue(InspectorEdit.Integer(target, member, value));
                break;
            }
            case InspectorValueKind.Vector2:
            {
                var v = member.GetVector(target);
                var value = new Vector2(v.X, v.Y);
                // Vectors travel as a Vector4 with the unused parts zero: (1, 2) is queued as (1,
                // 2, 0, 0).
                if (ImGui.DragFloat2(label, ref value, 0.01f))
                    Queue(InspectorEdit.Vector(target, member, new Vector4(value, 0, 0)));
                break;
            }
            case InspectorValueKind.Vector3:
            {
                var v = member.GetVector(target);
                var value = new Vector3(v.X, v.Y, v.Z);
                if (ImGui.DragFloat3(label, ref value, 0.01f))
                    Queue(InspectorEdit.Vector(target, member, new Vector4(value, 0)));
                break;
            }
            case InspectorValueKind.Color:
            {
                var value = member.GetVector(target);
                if (ImGui.ColorEdit4(label, ref value))
                    Queue(InspectorEdit.Vector(target, member, value));
                break;
            }
            case InspectorValueKind.Vector4:
            case InspectorValueKind.Quaternion:
            {
                var value = member.GetVector(target);
                // A quaternion is edited as its four raw components, without being normalised
                // here.
                if (ImGui.DragFloat4(label, ref value, 0.01f))
                    Queue(InspectorEdit.Vector(target, member, value));
                break;
            }
        }
    }

    private static void DrawDimText(string? text)
    {
        ImGui.PushStyleColor(ImGuiCol.Text, DimText);
        ImGui.TextUnformatted(text ?? string.Empty);
        ImGui.PopStyleColor();
    }

    /// <summary>
    /// A text of 160 characters passes unchanged; one of 200 is cut to its first 160 plus three
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= MaxShownTextLength ? text : text[..MaxShownTextLength] + "...";

    /// <summary>What the window shows of one inspected object, with its cached texts.</summary>
    private sealed class TargetView
    {
        public TargetView(object target, int index)
        {
            Target = target;
            Info = InspectorTypeInfo.For(target.GetType());
            // ImGui hides what follows ##, so two components of one type show the same heading but
            // have different ids, such as view2 and view3.
            HeaderLabel = Info.DisplayName + "##view" + index;
            // The member list is shared by all targets of the type, while texts and failures
            // belong to this target.
            Texts = new string?[Info.Members.Count];
            Failed = new bool[Info.Members.Count];
        }

        public object Target { get; }
        public InspectorTypeInfo Info { get; }
        public string HeaderLabel { get; }
        public string?[] Texts { get; }
        public bool[] Failed { get; }
    }
}

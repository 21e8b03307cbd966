/*
 * Turns the frame's mouse state into enter, exit, press, release, click and drag calls on
 * components. DispatchPointerEvents rebuilds the draw list, raycasts into it, then handles press
 * or release, hover changes and dragging in that order, and finally decides whether the UI keeps
 * the pointer from the scene. The state between frames lives in the one Pointer object that
 * handlers receive, plus a few fields here. Events reach components through Execute, which takes
 * the event as a type argument; GetEventHandler and ExecuteHierarchy search upwards from the hit
 * object for one that handles it.
 */
using System.Numerics;

namespace Ringlet.Engine.UI;

// The pointer side of the UI: one mouse pointer (left button) delivered to the handler interfaces.
public sealed partial class UiSystem
{
    /// <summary>
    /// Snapshot lists for Execute, one for each nesting level, kept so that dispatching stops
    /// allocating once the deepest level has been reached.
    /// </summary>
    private readonly List<List<Component>> _handlerLists = new();
    /// <summary>
    /// How many Execute calls are running inside one another; also the index of the next free
    /// snapshot list.
    /// </summary>
    private int _handlerDepth;
    /// <summary>
    /// Whether the press now held began over the UI, which then keeps the pointer wherever it
    /// moves.
    /// </summary>
    private bool _pressStartedOnUi;
    /// <summary>
    /// The object of the previous press, compared by reference to count repeated clicks.
    /// </summary>
    private GameObject? _lastClickObject;

    partial void DispatchPointerEvents()
    {
        // Raycast reads the draw items, so they must be laid out for this frame first.
        PrepareDrawList();
        var input = _world.Input;
        var data = Pointer;
        // Objects may have been destroyed since the last frame; they are dropped before any event
        // is sent from the stored state.
        PruneDestroyed(data);

        var pressed = input.GetMouseButtonDown(0);
        var released = input.GetMouseButtonUp(0);
        var held = input.GetMouseButton(0);
        // Without a hovering mouse (touch) the pointer exists only while it presses.
        var present = input.MousePresent || pressed || released || held;

        data.Button = 0;
        data.Delta = input.MouseDelta;
        data.Position = input.MousePosition;
        // An absent pointer gets an empty result, so the hover step below exits everything it was
        // over.
        var hit = present ? Raycast(data.Position) : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.GameObject;

        if (pressed)
            ProcessPress(data, over);
        else if (released)
            ProcessRelease(data, over, input.MousePresent);

        // Without a hovering mouse the release frame passes null: a lifted finger leaves what it
        // touched. This runs after the release, so up and click arrive before exit.
        HandlePointerExitAndEnter(data, present && (input.MousePresent || !released) ? over : null);
        ProcessDrag(data);

        var overUi = present && (over is not null || Gui.Covers(data.Position));
        if (pressed)
            _pressStartedOnUi = overUi;
        // A press that began on a button and slid onto the scene still counts as over the UI, up
        // to and including its release frame. That is why the flag is cleared only after this
        // line.
        PointerOverUi = overUi || ((held || released) && _pressStartedOnUi);
        if (!held)
            _pressStartedOnUi = false;
    }

    /// <summary>
    /// Starts a press: resets the click and drag state, then records who gets the release, the
    /// click and the drag. Those are three separate searches from the hit object and may end at
    /// different ancestors.
    /// </summary>
    private void ProcessPress(PointerEventData data, GameObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Runs before the down handlers, so a selection they make is not undone here.
        DeselectIfSelectionChanged(over);
        // A touch (or a mouse that had not hovered yet) enters before it presses.
        HandlePointerExitAndEnter(data, over);

        // The press goes to the nearest object with a down handler. If there is none, the nearest
        // click handler is remembered instead, so an object that handles only clicks can still be
        // matched at release.
        var pressedObject = ExecuteHierarchy<IPointerDownHandler, DownCall>(over, data);
        pressedObject ??= GetEventHandler<IPointerClickHandler>(over);

        // Unscaled time keeps multi-clicks independent of the game's time scale. The gap runs from
        // press to press: a third press on the same object, each soon enough after the one before,
        // gives a count of 3.
        var now = _world.Time.UnscaledTime;
        if (pressedObject is not null && ReferenceEquals(pressedObject, _lastClickObject) && now - data.ClickTime < EventSystem.MultiClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;
        _lastClickObject = pressedObject;

        data.PointerPress = pressedObject;
        data.RawPointerPress = over;
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
    }

    /// <summary>
    /// Ends a press in the order up, click, end of drag. The stored press and drag objects are
    /// cleared only after the handlers that may read them.
    /// </summary>
    private void ProcessRelease(PointerEventData data, GameObject? over, bool hovering)
    {
        var pressedObject = data.PointerPress;
        Execute<IPointerUpHandler, UpCall>(pressedObject, data);
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to find the same object that took the press; releasing over
        // another button sends only the up. Dragging another object clears the eligibility
        // beforehand.
        if (pressedObject is not null && ReferenceEquals(pressedObject, clickHandler) && data.EligibleForClick)
            Execute<IPointerClickHandler, ClickCall>(pressedObject, data);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            Execute<IEndDragHandler, EndDragCall>(data.PointerDrag, data);
        data.Dragging = false;
        // With no drag object left, the ProcessDrag call later in this frame returns at once.
        data.PointerDrag = null;

        // Something that ignored the pointer while another object held the press gets its enter now.
        if (hovering && !ReferenceEquals(over, data.PointerEnter))
        {
            // Going through null empties the hover list, so the whole chain above the new object
            // is entered afresh, shared ancestors included.
            HandlePointerExitAndEnter(data, null);
            HandlePointerExitAndEnter(data, over);
        }
    }

    /// <summary>
    /// Sends drag events while the pointer moves. The first one waits until the pointer has
    /// travelled the threshold from the press position; after that each moving frame sends one.
    /// </summary>
    private void ProcessDrag(PointerEventData data)
    {
        var dragged = data.PointerDrag;
        if (dragged is null || !data.IsPointerMoving())
            return;

        if (!data.Dragging)
        {
            // Compares squares to save a root: with a threshold of 10, a move of (6, 8) gives 100,
            // which is not below 100, so the drag starts.
            var travelled = (data.Position - data.PressPosition).LengthSquared();
            var threshold = (float)EventSystem.PixelDragThreshold;
            if (data.UseDragThreshold && travelled < threshold * threshold)
                return;
            Execute<IBeginDragHandler, BeginDragCall>(dragged, data);
            data.Dragging = true;
        }

        // Dragging something other than the pressed object ends that press without a click.
        if (data.PointerPress is { } pressedObject && !ReferenceEquals(pressedObject, dragged))
        {
            // The pressed object gets its up now; clearing PointerPress keeps the release from
            // sending it a second one.
            Execute<IPointerUpHandler, UpCall>(pressedObject, data);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        Execute<IDragHandler, DragCall>(dragged, data);
    }

    /// <summary>Exits what the pointer left and enters what it moved onto, up to their common ancestor.</summary>
    private void HandlePointerExitAndEnter(PointerEventData data, GameObject? target)
    {
        // Holds each object entered and not yet exited, whether or not it has a hover handler.
        var hovered = data.HoveredList;
        // Covers leaving the UI and arriving from nothing. The second also occurs when the hovered
        // object was destroyed: its surviving ancestors are exited here and entered again below.
        if (target is null || data.PointerEnter is null)
        {
            for (var i = 0; i < hovered.Count; i++)
                Execute<IPointerExitHandler, ExitCall>(hovered[i], data);
            hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (ReferenceEquals(data.PointerEnter, target))
            return;

        // Moving from A to its sibling B under P exits A and enters B, while P notices nothing.
        // Moving from a child to its parent only exits the child, as the common object is then the
        // target itself.
        var common = FindCommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is { } previous)
        {
            for (var t = previous.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t))
                    break;
                Execute<IPointerExitHandler, ExitCall>(t.GameObject, data);
                hovered.Remove(t.GameObject);
            }
        }

        // Set between the two loops, so exit handlers still see the old object and enter handlers
        // the new one.
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            Execute<IPointerEnterHandler, EnterCall>(t.GameObject, data);
            hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Finds the deepest object that is an ancestor of both or one of the two itself; null when
    /// either is null or they lie in separate trees.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta.GameObject;
            }
        }
        return null;
    }

    private void DeselectIfSelectionChanged(GameObject? over)
    {
        var selected = EventSystem.CurrentSelected;
        if (selected is null)
            return;
        // Pressing the selected object or a child without its own select handler keeps the
        // selection. Pressing empty space finds no handler, which differs from the selected object
        // and so clears it.
        if (!ReferenceEquals(GetEventHandler<ISelectHandler>(over), selected))
            EventSystem.SetSelectedGameObject(null);
    }

    private static void PruneDestroyed(PointerEventData data)
    {
        var hovered = data.HoveredList;
        // Backwards, so removing an entry does not shift those still to be checked.
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            if (hovered[i].IsDestroyed)
                hovered.RemoveAt(i);
        }

        if (data.PointerEnter is { IsDestroyed: true })
            data.PointerEnter = null;
        if (data.PointerPress is { IsDestroyed: true })
            data.PointerPress = null;
        if (data.RawPointerPress is { IsDestroyed: true })
            data.RawPointerPress = null;
        if (data.PointerDrag is { IsDestroyed: true })
        {
            data.PointerDrag = null;
            // A drag whose object is gone ends silently: there is nobody left to receive the end
            // event.
            data.Dragging = false;
        }
    }

    /// <summary>
    /// The pointer data only satisfies Execute's signature; SelectCall and DeselectCall do not pass
    /// it on.
    /// </summary>
    internal void SendSelect(GameObject go) => Execute<ISelectHandler, SelectCall>(go, Pointer);

    internal void SendDeselect(GameObject go) => Execute<IDeselectHandler, DeselectCall>(go, Pointer);

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active handler of <typeparamref name="T"/>.</summary>
    private static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled component does not count, so the upward searches pass over it to an
            // ancestor.
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>Executes on the nearest object upwards that handles the event; returns it.</summary>
    private GameObject? ExecuteHierarchy<THandler, TCall>(GameObject? go, PointerEventData data)
        where THandler : class where TCall : IHandlerCall<THandler>
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (Execute<THandler, TCall>(t.GameObject, data))
                return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of the event on <paramref name="go"/>; false when it has none.</summary>
    private bool Execute<THandler, TCall>(GameObject? go, PointerEventData data)
        where THandler : class where TCall : IHandlerCall<THandler>
    {
        if (go is null || go.IsDestroyed)
            return false;
        // Only false lets ExecuteHierarchy climb further. An object blocked by its canvas group
        // returns true below without being called, so it absorbs a press instead of handing it to
        // its parent.
        if (!HasHandler<THandler>(go))
            return false;
        // Enter, press, click and drag start wait for interactable canvas groups; exits and releases always arrive.
        if (TCall.NeedsInteractable && !CanvasGroup.IsInteractableInHierarchy(go))
            return true;

        // Handlers may change the object's components: call a snapshot.
        if (_handlerDepth == _handlerLists.Count)
            _handlerLists.Add(new List<Component>());
        // A handler that causes another dispatch, say through SendSelect, takes the next list, so
        // this one is not changed while it is being walked.
        var list = _handlerLists[_handlerDepth++];
        try
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is THandler)
                    list.Add(components[i]);
            }

            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Checked again at the call, because an earlier handler in the snapshot may have
                // disabled or destroyed this one.
                if (!c.IsActiveAndEnabled)
                    continue;
                try
                {
                    TCall.Call((THandler)(object)c, data);
                }
                catch (Exception e) when (!_world.RethrowExceptions)
                {
                    _world.Log.Error($"{c.GetType().FullName}.{TCall.Name} on '{c.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            // Runs even when an exception is let through, so the depth stays balanced and the list
            // keeps no components alive.
            list.Clear();
            _handlerDepth--;
        }
        return true;
    }

    /// <summary>
    /// Describes one event by static members only. Execute picks the event by type argument and
    /// needs no delegate or instance; a new event needs one more struct like those below.
    /// </summary>
    private interface IHandlerCall<THandler>
    {
        /// <summary>
        /// True lets Execute skip the handlers while the object's canvas groups are not
        /// interactable.
        /// </summary>
        static abstract bool NeedsInteractable { get; }
        static abstract string Name { get; }
        static abstract void Call(THandler handler, PointerEventData data);
    }

    private readonly struct EnterCall : IHandlerCall<IPointerEnterHandler>
    {
        public static bool NeedsInteractable => true;
        public static string Name => nameof(IPointerEnterHandler.OnPointerEnter);
        public static void Call(IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d);
    }

    /// <summary>
    /// Not held back, so an object whose group was blocked while hovered still learns that the
    /// pointer left.
    /// </summary>
    private readonly struct ExitCall : IHandlerCall<IPointerExitHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(IPointerExitHandler.OnPointerExit);
        public static void Call(IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d);
    }

    private readonly struct DownCall : IHandlerCall<IPointerDownHandler>
    {
        public static bool NeedsInteractable => true;
        public static string Name => nameof(IPointerDownHandler.OnPointerDown);
        public static void Call(IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d);
    }

    /// <summary>
    /// Not held back, so a press that was delivered gets its end even if the down handler blocked
    /// the group.
    /// </summary>
    private readonly struct UpCall : IHandlerCall<IPointerUpHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(IPointerUpHandler.OnPointerUp);
        public static void Call(IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d);
    }

    private readonly struct ClickCall : IHandlerCall<IPointerClickHandler>
    {
        public static bool NeedsInteractable => true;
        public static string Name => nameof(IPointerClickHandler.OnPointerClick);
        public static void Call(IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d);
    }

    private readonly struct BeginDragCall : IHandlerCall<IBeginDragHandler>
    {
        public static bool NeedsInteractable => true;
        public static string Name => nameof(IBeginDragHandler.OnBeginDrag);
        public static void Call(IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d);
    }

    /// <summary>
    /// Only the start of a drag is gated; once under way it continues through a group that becomes
    /// blocked.
    /// </summary>
    private readonly struct DragCall : IHandlerCall<IDragHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(IDragHandler.OnDrag);
        public static void Call(IDragHandler h, PointerEventData d) => h.OnDrag(d);
    }

    private readonly struct EndDragCall : IHandlerCall<IEndDragHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(IEndDragHandler.OnEndDrag);
        public static void Call(IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d);
    }

    /// <summary>
    /// OnSelect takes no argument, so the pointer data is dropped here.
    /// </summary>
    private readonly struct SelectCall : IHandlerCall<ISelectHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(ISelectHandler.OnSelect);
        public static void Call(ISelectHandler h, PointerEventData d) => h.OnSelect();
    }

    private readonly struct DeselectCall : IHandlerCall<IDeselectHandler>
    {
        public static bool NeedsInteractable => false;
        public static string Name => nameof(IDeselectHandler.OnDeselect);
        public static void Call(IDeselectHandler h, PointerEventData d) => h.OnDeselect();
    }
}

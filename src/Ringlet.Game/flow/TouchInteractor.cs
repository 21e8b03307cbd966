/*
 * Reads the touches once per frame, raises the channel matching each touch's phase, and then looks
 * for a swipe in the touch at index 0. Update calls Step, which reads touches through the virtual
 * members, so a subclass can supply another source and keep this dispatch. A swipe needs two fast
 * frames in a row: the first stores a position, the second gives the direction. After a report,
 * the flags block another until a touch ends or is cancelled and the movement has slowed down.
 */
using System.Numerics;
using Helpers;
using Ringlet.Engine;

namespace TouchSystem;

/// <summary>
/// Turns the frame's touches into one channel per phase and recognises swipes. On the desktop its subclass
/// <see cref="TouchSimulator"/> makes a single touch from the mouse.
/// </summary>
public class TouchInteractor : Component
{
    /// <summary>
    /// Compared with the squared length of one frame's movement, which saves a square root; 80
    /// means about 8.9 pixels per frame.
    /// </summary>
    private const float SwipeThresholdSquared = 80f;

    private bool _isSwiping;
    /// <summary>
    /// False from a reported swipe until some touch ends or is cancelled; starts true so that the
    /// first swipe can be recognised.
    /// </summary>
    private bool _isSwipeEnded = true;
    private bool _eventSend;
    private Vector2 _lastPosition;

    public OrvoEvent<Touch> OnTouchBeginEvent = new();
    public OrvoEvent<Touch> OnTouchMovedEvent = new();
    public OrvoEvent<Touch> OnTouchStationaryEvent = new();
    public OrvoEvent<Touch> OnTouchEndedEvent = new();
    public OrvoEvent<Touch> OnTouchCanceledEvent = new();
    public OrvoEvent<SwipeDirection> OnSwipeEvent = new();

    /// <summary>Touches the engine reports; a desktop reports none.</summary>
    public virtual int TouchCount => 0;

    public virtual Touch[] Touches => Array.Empty<Touch>();

    public virtual Touch GetTouch(int index) => Touches[index];

    /// <summary>
    /// An index past the last touch reads as Canceled instead of throwing; a negative index is not
    /// caught here.
    /// </summary>
    public TouchPhase GetTouchState(int index) => index > TouchCount - 1 ? TouchPhase.Canceled : GetTouch(index).phase;

    public virtual Vector2 GetTouchPosition(int index) => index > TouchCount - 1 ? Vector2.Zero : GetTouch(index).position;

    /// <summary>Makes the process-wide touch source and binds it in the container.</summary>
    public static TouchInteractor InitializeTouchSystem(Container container, bool dontDestroy)
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
        var mobile = world.Platform.RuntimePlatform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        var go = new GameObject("TouchInteractor");
        var interactor = mobile ? go.AddComponent<TouchInteractor>() : go.AddComponent<TouchSimulator>();
        if (dontDestroy)
            world.DontDestroyOnLoad(go);
        // Bound under the base type, so code asking for TouchInteractor gets the simulator on the
        // desktop without knowing it.
        container.BindInstance(typeof(TouchInteractor), interactor);
        return interactor;
    }

    protected override void Awake() => World.Platform.MultiTouchEnabled = true;

    protected override void Update() => Step();

    /// <summary>One frame: the touch events over the touches, then the swipe step.</summary>
    protected virtual void Step()
    {
        if (TouchCount == 0)
            return;
        var touches = Touches;
        foreach (var touch in touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    OnTouchBegin(touch);
                    break;
                case TouchPhase.Moved:
                    OnTouchMoved(touch);
                    break;
                case TouchPhase.Stationary:
                    OnTouchStationary(touch);
                    break;
                case TouchPhase.Ended:
                    // Set before the handlers and before SwipeStep, so swipe detection is open
                    // again in this same frame.
                    _isSwipeEnded = true;
                    OnTouchEnded(touch);
                    break;
                case TouchPhase.Canceled:
                    _isSwipeEnded = true;
                    OnTouchCanceled(touch);
                    break;
                // An unknown phase ends the whole step: later touches and the swipe check are
                // skipped for this frame.
                default:
                    return;
            }
        }
        SwipeStep();
    }

    private void SwipeStep()
    {
        if (!_isSwipeEnded)
            return;
        var touch = GetTouch(0);
        if (touch.deltaPosition.LengthSquared() < SwipeThresholdSquared)
        {
            // A slow frame drops the stored start and clears the sent mark, so the next fast frame
            // begins a new swipe.
            _isSwiping = false;
            _eventSend = false;
            return;
        }
        if (!_isSwiping)
        {
            _isSwiping = true;
            // The first fast frame only stores where the swipe is measured from; no direction is
            // known yet.
            _lastPosition = touch.position;
            return;
        }
        // Stops a second report when a touch has ended but the movement has stayed fast since the
        // last one.
        if (_eventSend)
            return;
        var dx = touch.position.X - _lastPosition.X;
        var dy = touch.position.Y - _lastPosition.Y;
        // The larger axis wins and a tie counts as vertical. From (110, 50) to (125, 54), dx is 15
        // and dy is 4, which gives Right; y grows upwards.
        var direction = MathF.Abs(dx) > MathF.Abs(dy)
            ? dx > 0 ? SwipeDirection.Right : SwipeDirection.Left
            : dy > 0 ? SwipeDirection.Up : SwipeDirection.Down;
        OnSwipeEvent.SafeInvoke(direction);
        _isSwipeEnded = false;
        _eventSend = true;
    }

    private void OnTouchBegin(Touch touch) => OnTouchBeginEvent.SafeInvoke(touch);
    private void OnTouchMoved(Touch touch) => OnTouchMovedEvent.SafeInvoke(touch);
    private void OnTouchStationary(Touch touch) => OnTouchStationaryEvent.SafeInvoke(touch);
    private void OnTouchEnded(Touch touch) => OnTouchEndedEvent.SafeInvoke(touch);
    private void OnTouchCanceled(Touch touch) => OnTouchCanceledEvent.SafeInvoke(touch);
}

using System.Numerics;
using Ringlet.Engine;

namespace Game.Tutorial;

/// <summary>
/// The on-screen hand that shows the player what to do: it fades in over the game, sits at a screen point and
/// loops a gesture (tap, tap-and-hold, drag, left-right drag, a tap on one point then on another), or shows a
/// virtual joystick or a circling finger.
/// Everything runs on unscaled time, so the hand moves even while the game's time stands still.
/// </summary>
[SceneService]
public class TutorialManager : Component
{
    public const string OneTrigger = "one";
    public const string IdleTrigger = "idle";
    public static readonly int One = Animator.StringToHash(OneTrigger);
    public static readonly int Idle = Animator.StringToHash(IdleTrigger);

    private const float FadeInDuration = 0.5f;
    private const float FadeOutDuration = 0.2f;

    [SerializeField] internal RectTransform _handPos = null!;
    [SerializeField] internal Image _handImage = null!;
    [SerializeField] internal Sprite _handUp = null!;
    [SerializeField] internal Sprite _handDown = null!;
    [SerializeField] internal Text _text = null!;
    [SerializeField] internal Animator _circleAnim = null!;
    [SerializeField] internal RectTransform _joystick = null!;
    [SerializeField] internal RectTransform _circleFingerAnim = null!;
    [SerializeField] internal CanvasGroup _canvasGroup = null!;
    private Canvas _canvas = null!;
    // Optional: the main camera projects when none is set.
    [SerializeField] internal Camera? _camera;
    private Tween? _anim;

    // Each Show stamps its fade-in, so a fade that a later Show overtook never starts a loop of its own.
    private int _showStamp;

    // What the hand points at, kept so a resize of the window can put it back on the same spot of the scene: the
    // screen size it was shown for, the points as given, and where in the scene they fell (when on a collider).
    private (int W, int H) _shownFor;
    private Vector2? _shownInitial;
    private Vector2? _shownFinal;
    private Vector3? _initialInScene;
    private Vector3? _finalInScene;
    private bool _replacePending;

    private readonly Action _handDownOne;
    private readonly Action _handDownIdle;
    private readonly Action _handUpPicture;
    private readonly Action _switchOff;

    public TutorialManager()
    {
        _handDownOne = () => PressHand(One);
        _handDownIdle = () => PressHand(Idle);
        _handUpPicture = () => SetPicture(_handUp);
        _switchOff = SwitchOff;
    }

    /// <summary>Whether the last call was a <see cref="Show(TutorialType, Vector2?, Vector2?)"/> (not a Hide).</summary>
    public bool IsShown { get; private set; }

    public TutorialType LastType { get; private set; }

    /// <summary>The tween that drives the hand now (a loop, or the fade-out of Hide).</summary>
    public Tween? Animation => _anim;

    /// <summary>The camera that maps world points to the screen; the main camera when none is set.</summary>
    public Camera? ProjectionCamera
    {
        get => _camera ?? Camera.Main;
        set => _camera = value;
    }

    [Inject]
    public void OnInject()
    {
        GameObject.SetActive(true);
        _canvas = GetComponent<Canvas>() ??
                  throw new InjectionException($"{GetType().FullName} on '{Name}' needs a {typeof(Canvas).FullName} on its object.");
        _canvas.Enabled = false;
        _canvasGroup.Alpha = 0f;
        _circleAnim.GameObject.SetActive(false);
        _joystick.GameObject.SetActive(false);
        _circleFingerAnim.GameObject.SetActive(false);
    }

    /// <summary>The main entry: screen points in pixels (origin lower-left); an absent point takes the type's default.</summary>
    public virtual void Show(TutorialType type, Vector2? initialScreenPosition, Vector2? finalScreenPosition)
    {
        _anim?.Kill();
        _anim = null;
        IsShown = true;
        LastType = type;
        Remember(initialScreenPosition, finalScreenPosition);
        _canvas.Enabled = true;
        var s = _canvas.ScaleFactor;
        if (!(s > 0f))
            s = 1f;

        var (defaultInitial, defaultFinal) = DefaultPoints(type);
        var initial = (initialScreenPosition ?? defaultInitial) / s;
        var final = (finalScreenPosition ?? defaultFinal) / s;

        switch (type)
        {
            case TutorialType.Tap:
                ShowGesture(initial, final, Gesture.Tap);
                break;
            case TutorialType.TapAndHold:
                ShowGesture(initial, final, Gesture.TapAndHold);
                break;
            case TutorialType.TapThenTap:
                ShowGesture(initial, final, Gesture.TapThenTap);
                break;
            case TutorialType.HoldAndDrag:
            case TutorialType.SwipeLeft:
            case TutorialType.SwipeRight:
            case TutorialType.SwipeUp:
                ShowGesture(initial, final, Gesture.Drag);
                break;
            case TutorialType.InvisibleJoystick:
                ShowStill(_joystick, initial);
                break;
            case TutorialType.Circle:
                ShowStill(_circleFingerAnim, initial);
                break;
            case TutorialType.DragLeftRight:
                ShowLeftAndRightDrag(initial, final);
                break;
        }
    }

    /// <summary>Points the hand at a scene object (projected by the camera).</summary>
    public void Show(TutorialType type, GameObject initialPosition) => Show(type, Project(initialPosition), null);

    /// <summary>A gesture between two scene objects (both projected by the camera).</summary>
    public void Show(TutorialType type, GameObject initialPosition, GameObject finalPosition) =>
        Show(type, Project(initialPosition), Project(finalPosition));

    // A resize moves the scene under the hand: once the camera has refitted (the frame after), point at the same
    // spot again. Points off every collider keep their place relative to the window.
    protected override void Update()
    {
        if (!_replacePending)
            return;
        _replacePending = false;
        if (IsShown)
            Show(LastType, Replaced(_shownInitial, _initialInScene), Replaced(_shownFinal, _finalInScene));
    }

    protected override void LateUpdate()
    {
        var platform = World.Platform;
        if (IsShown && (platform.ScreenWidth, platform.ScreenHeight) != _shownFor)
            _replacePending = true;
    }

    private void Remember(Vector2? initial, Vector2? final)
    {
        var platform = World.Platform;
        _shownFor = (platform.ScreenWidth, platform.ScreenHeight);
        _shownInitial = initial;
        _shownFinal = final;
        _initialInScene = InScene(initial);
        _finalInScene = InScene(final);
    }

    private Vector3? InScene(Vector2? screen) =>
        screen is { } p && World.Physics.RaycastFromScreen(p, out var hit) ? hit.Point : null;

    private Vector2? Replaced(Vector2? screen, Vector3? inScene)
    {
        if (screen is not { } p)
            return null;
        if (inScene is { } world && ProjectionCamera is { } camera)
        {
            var q = camera.WorldToScreenPoint(world);
            return new Vector2(q.X, q.Y);
        }
        var platform = World.Platform;
        return p * new Vector2((float)platform.ScreenWidth / Math.Max(1, _shownFor.W), (float)platform.ScreenHeight / Math.Max(1, _shownFor.H));
    }

    /// <summary>Fades out, then switches everything off.</summary>
    public virtual void Hide()
    {
        IsShown = false;
        _anim?.Kill();
        _anim = null;
        _anim = _canvasGroup.FadeTo(0f, FadeOutDuration).SetUpdate(true).OnComplete(_switchOff);
    }

    /// <summary>Where a type starts and ends without given points, on the camera's pixels.</summary>
    public (Vector2 Initial, Vector2 Final) DefaultPoints(TutorialType type)
    {
        var (w, h) = ScreenSize();
        return type switch
        {
            TutorialType.Tap or TutorialType.TapAndHold or TutorialType.InvisibleJoystick or TutorialType.Circle =>
                (new Vector2(0.5f * w, 0.25f * h), Vector2.Zero),
            TutorialType.TapThenTap => (new Vector2(0.25f * w, 0.25f * h), new Vector2(0.75f * w, 0.25f * h)),
            TutorialType.HoldAndDrag or TutorialType.SwipeUp => (new Vector2(0.5f * w, 0.25f * h), new Vector2(0.5f * w, 0.5f * h)),
            TutorialType.SwipeLeft => (new Vector2(0.75f * w, h / 3f), new Vector2(0.25f * w, h / 3f)),
            TutorialType.SwipeRight => (new Vector2(0.25f * w, h / 3f), new Vector2(0.75f * w, h / 3f)),
            TutorialType.DragLeftRight => (new Vector2(0.25f * w, 0.25f * h), new Vector2(0.75f * w, 0.25f * h)),
            _ => (Vector2.Zero, Vector2.Zero),
        };
    }

    private enum Gesture
    {
        Tap,
        TapAndHold,
        Drag,
        TapThenTap,
    }

    private (float W, float H) ScreenSize()
    {
        var camera = ProjectionCamera;
        if (camera is not null)
            return (camera.PixelWidth, camera.PixelHeight);
        return (Math.Max(1, World.Platform.ScreenWidth), Math.Max(1, World.Platform.ScreenHeight));
    }

    private Vector2? Project(GameObject? target)
    {
        var camera = ProjectionCamera;
        if (target is null || camera is null)
            return null;
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Puts the hand at <paramref name="p"/> (canvas units). A hand that would stick out past the right edge is
    /// mirrored so it points from the other side. The room left is measured in canvas units on both sides, so the
    /// test holds on any window size, not only where a canvas unit is a pixel.
    /// </summary>
    private void PlaceHand(Vector2 p)
    {
        var canvasWidth = _canvas.RectTransform.Rect.Width;
        var handWidth = _handImage.RectTransform.Rect.Width;
        var mirror = handWidth > canvasWidth - p.X;
        var hand = _handImage.Transform;
        hand.LocalScale = mirror ? new Vector3(-1, 1, 1) : Vector3.One;
        _handPos.AnchoredPosition = p;
        _handPos.GameObject.SetActive(true);
    }

    private void ShowGesture(Vector2 p, Vector2 final, Gesture gesture)
    {
        PlaceHand(p);
        _circleAnim.GameObject.SetActive(true);
        if (_circleAnim.Transform is RectTransform circle)
            circle.AnchoredPosition = p;
        _joystick.GameObject.SetActive(false);
        _circleFingerAnim.GameObject.SetActive(false);

        SetPicture(_handUp);
        _anim?.Kill();
        _anim = null;
        var stamp = ++_showStamp;
        FadeIn(() =>
        {
            if (stamp == _showStamp)
                _anim = BuildLoop(gesture, p, final);
        });
        ClearText();
    }

    private void ShowLeftAndRightDrag(Vector2 left, Vector2 right)
    {
        PlaceHand(left);
        _circleAnim.GameObject.SetActive(false);
        _joystick.GameObject.SetActive(false);
        _circleFingerAnim.GameObject.SetActive(false);
        SetPicture(_handUp);
        _anim?.Kill();
        _anim = null;
        var stamp = ++_showStamp;
        FadeIn(() =>
        {
            if (stamp != _showStamp)
                return;
            _anim = World.Tweens.Sequence()
                .Append(_handPos.AnchorPosTo(right, 0.7f).SetEase(Ease.Linear))
                .Append(_handPos.AnchorPosTo(left, 0.7f).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart)
                .SetUpdate(true);
        });
        ClearText();
    }

    private void ShowStill(RectTransform picture, Vector2 p)
    {
        _circleAnim.GameObject.SetActive(false);
        picture.GameObject.SetActive(true);
        picture.AnchoredPosition = p;
        _handPos.GameObject.SetActive(false);
        ++_showStamp;
        ClearText();
        FadeIn(null);
    }

    private void FadeIn(Action? then)
    {
        _canvasGroup.FadeTo(1f, FadeInDuration).SetUpdate(true).OnComplete(then);
    }

    private Sequence BuildLoop(Gesture gesture, Vector2 initial, Vector2 final)
    {
        var loop = World.Tweens.Sequence();
        switch (gesture)
        {
            case Gesture.TapThenTap:
                // The pulse under the fingertip follows the hand to each of the two taps.
                loop.AppendCallback(() => PlaceCircle(initial)).AppendInterval(0.3f).AppendCallback(_handDownOne)
                    .AppendInterval(0.3f).AppendCallback(_handUpPicture)
                    .Append(_handPos.AnchorPosTo(final, 0.5f)).AppendInterval(0.1f)
                    .AppendCallback(() => PlaceCircle(final)).AppendCallback(_handDownOne).AppendInterval(0.3f)
                    .AppendCallback(_handUpPicture).AppendInterval(0.6f);
                break;
            case Gesture.Tap:
                loop.AppendInterval(0.3f).AppendCallback(_handDownOne).AppendInterval(0.4f)
                    .AppendCallback(_handUpPicture).AppendInterval(0.5f);
                break;
            case Gesture.TapAndHold:
                loop.AppendInterval(0.3f).AppendCallback(_handDownIdle).AppendInterval(2f)
                    .AppendCallback(_handUpPicture).AppendInterval(0.5f);
                break;
            default:
                loop.AppendInterval(0.3f).AppendCallback(_handDownOne).AppendInterval(0.3f)
                    .Append(_handPos.AnchorPosTo(final, 1f))
                    .AppendInterval(0.3f).AppendCallback(_handUpPicture).AppendInterval(0.5f);
                break;
        }
        return loop.SetLoops(-1, LoopType.Restart).SetUpdate(true);
    }

    private void PlaceCircle(Vector2 p)
    {
        if (_circleAnim.Transform is RectTransform circle)
            circle.AnchoredPosition = p;
    }

    private void PressHand(int trigger)
    {
        SetPicture(_handDown);
        _circleAnim.SetTrigger(trigger);
    }

    private void SetPicture(Sprite picture) => _handImage.Sprite = picture;

    private void ClearText() => _text.Content = string.Empty;

    private void SwitchOff()
    {
        _canvas.Enabled = false;
        _handPos.GameObject.SetActive(false);
        _circleAnim.GameObject.SetActive(false);
        _joystick.GameObject.SetActive(false);
        _circleFingerAnim.GameObject.SetActive(false);
    }
}

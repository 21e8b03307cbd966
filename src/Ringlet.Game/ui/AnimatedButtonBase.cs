using System.Numerics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// A button that draws the eye: a shine sweeps across it pass after pass and, when asked, each pass also pulses
/// the button and gives it a little wobble. Everything runs on unscaled time.
/// </summary>
public class AnimatedButtonBase : ButtonBase
{
    [SerializeField] internal Transform? _shineObject;
    [SerializeField] internal float _startDelay = 0.5f;
    [SerializeField] internal float _loopDelay = 1.5f;
    [SerializeField] internal float _animationDuration = 0.8f;
    [SerializeField] internal bool _autoScale;
    [SerializeField] internal float _scaleFactor = 1.08f;
    [SerializeField] internal float _scaleDuration = 0.25f;
    private Tween? _shineAnimation;
    private Tween? _scaleTween;
    private Tween? _wobble;
    private bool _isAnimationStarted;
    private bool _waitingToBeShown;
    private readonly Action _onPassStarted;
    private readonly Action _onPassCompleted;

    public AnimatedButtonBase()
    {
        _onPassStarted = PassStarted;
        _onPassCompleted = () => StartPass(_loopDelay);
    }

    /// <summary>Whether the sweep has begun since the object last became active.</summary>
    public bool IsAnimationStarted => _isAnimationStarted;

    protected override void OnEnable()
    {
        base.OnEnable();
        _shineAnimation?.Kill();
        ResetShine();
        StartPass(_startDelay);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isAnimationStarted = false;
        _waitingToBeShown = false;
        _shineAnimation?.Kill();
        _scaleTween?.Kill();
        _wobble?.Kill();
        _shineAnimation = null;
        _scaleTween = null;
        _wobble = null;
        ResetShine();
    }

    private float HalfTravel => Transform is RectTransform rect ? rect.Rect.Width : 0f;

    private void ResetShine()
    {
        if (_shineObject is not null && !_shineObject.GameObject.IsDestroyed)
            _shineObject.LocalPosition = new Vector3(-HalfTravel, 0, _shineObject.LocalPosition.Z);
    }

    private void StartPass(float delay)
    {
        if (_shineObject is null || _shineObject.GameObject.IsDestroyed)
            return;
        // A pass is a new tween: behind a hidden canvas it would only make garbage every loop of an idle screen.
        if (!CanvasShown())
        {
            _waitingToBeShown = true;
            return;
        }
        ResetShine();
        var w = HalfTravel;
        _shineAnimation = _shineObject.LocalMoveTo(new Vector3(w, 0, _shineObject.LocalPosition.Z), _animationDuration)
            .SetDelay(delay)
            .SetUpdate(true)
            .OnStart(_onPassStarted)
            .OnComplete(_onPassCompleted);
    }

    protected override void Update()
    {
        base.Update();
        if (_waitingToBeShown && CanvasShown())
        {
            _waitingToBeShown = false;
            StartPass(_startDelay);
        }
    }

    private bool CanvasShown()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false })
                return false;
        }
        return true;
    }

    private void PassStarted()
    {
        _isAnimationStarted = true;
        if (!_autoScale)
            return;
        _scaleTween?.Kill();
        _wobble?.Kill();
        _scaleTween = Transform.ScaleTo(new Vector3(_scaleFactor, _scaleFactor, Transform.LocalScale.Z), _scaleDuration)
            .SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        _wobble = Transform.PunchRotation(new Vector3(0, 0, 10), 1f, 10, 1f).SetUpdate(true);
    }
}

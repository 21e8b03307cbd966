using System.Numerics;
using Helpers;
using Helpers.Haptics;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// A modal popup under the popup controller's root: scales in and out on unscaled time, owns its close button
/// and tells the controller when it starts to disappear. Close taps and outside dismissals count only while the
/// popup is fully visible.
/// </summary>
public class PopupBase : Component
{
    public virtual PopupType Type => PopupType.None;

    /// <summary>Fired with the popup when it starts to disappear.</summary>
    public OrvoEvent<PopupBase> OnDismissStarted = new();

    // Optional: a popup may have no close button.
    [SerializeField] internal ButtonBase? _closeButton;
    private Sequence? _animation;
    protected PopupRequest? _request;
    protected virtual float _animationDuration => 0.3f;
    private bool _isVisible;
    private readonly Action _dismissFromRequest;
    private readonly Action _closeClicked;

    public PopupBase()
    {
        _dismissFromRequest = () => Dismiss(null);
        _closeClicked = OnCloseClicked;
    }

    /// <summary>True from the end of the show animation to the start of the hide animation.</summary>
    public bool IsVisible => _isVisible;

    public PopupRequest? Request => _request;

    protected override void Awake()
    {
        if (_closeButton is not null)
            _closeButton.OnClickEvent += _closeClicked;
    }

    /// <summary>Called once by the controller at start; popups bind their controls here.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void HandlePresentEnd()
    {
        _isVisible = true;
        _request?.OnPresentEnded.SafeInvoke();
    }

    /// <summary>Shows the popup for <paramref name="request"/>.</summary>
    public virtual void Present(PopupRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A request shown earlier must not be able to close this showing.
        if (_request is not null && !ReferenceEquals(_request, request))
            _request.Dismiss -= _dismissFromRequest;
        SetRequest(request);
        request.Dismiss.SubscribeOnce += _dismissFromRequest;

        _animation?.Kill();
        Transform.LocalScale = new Vector3(0, 0, 1);
        GameObject.SetActive(true);
        var d = _animationDuration;
        _animation = World.Tweens.Sequence()
            .Append(Transform.ScaleTo(new Vector3(1.05f, 1.05f, 1), 0.7f * d))
            .Append(Transform.ScaleTo(new Vector3(1, 1, 1), 0.3f * d))
            .SetUpdate(true)
            .OnComplete(() =>
            {
                HandlePresentEnd();
                HapticManager.MediumImpact();
            });
    }

    /// <summary>Hides the popup if it is visible; <paramref name="onComplete"/> runs once it has gone.</summary>
    public virtual void Dismiss(Action? onComplete)
    {
        if (!_isVisible)
            return;
        _isVisible = false;
        DismissStarted();

        _animation?.Kill();
        var d = _animationDuration;
        var request = _request;
        _animation = World.Tweens.Sequence()
            .Append(Transform.ScaleTo(new Vector3(1.05f, 1.05f, 1), 0.3f * d))
            .Append(Transform.ScaleTo(new Vector3(0, 0, 1), 0.7f * d))
            .SetUpdate(true)
            .OnComplete(() =>
            {
                GameObject.SetActive(false);
                onComplete?.Invoke();
                request?.OnDismissed.SafeInvoke();
            });
    }

    /// <summary>The close button's handler.</summary>
    public virtual void OnCloseClicked()
    {
        if (_request is { ButtonsEnabled: false } || !_isVisible)
            return;
        if (_request is not null)
        {
            _request.OnCloseClicked.SafeInvoke();
            if (!_request.ShouldDismiss)
                return;
        }
        Dismiss(null);
    }

    public void SetRequest(PopupRequest request) => _request = request;

    public void DismissStarted() => OnDismissStarted.SafeInvoke(this);

    /// <summary>Each element pops from scale 0 to 1 (ease out-back) in <paramref name="duration"/> seconds after its delay.</summary>
    public void ElementAnimation(IReadOnlyList<(Transform Element, float Delay)> elements, float duration)
    {
        foreach (var (element, delay) in elements)
        {
            if (element is null || element.GameObject.IsDestroyed)
                continue;
            element.KillTweens();
            element.LocalScale = new Vector3(0, 0, 1);
            element.ScaleTo(new Vector3(1, 1, 1), duration).SetEase(Ease.OutBack).SetDelay(delay).SetUpdate(true);
        }
    }
}

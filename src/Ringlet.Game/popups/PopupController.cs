using Helpers;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// Shows the game scene's modal popups one at a time over a dimmed background. A request for another popup while
/// one is up waits in a queue (or is dropped); a request for the popup already up is ignored.
/// </summary>
[SceneService]
public sealed class PopupController : Component
{
    [SerializeField] internal Transform _root = null!;
    [SerializeField] internal Image _dimmer = null!;
    [SerializeField] internal float _dimmerAlpha = 0.6f;
    private readonly List<PopupBase> _allPopups = new();
    private Tween? _dimmerTween;
    private const float _dimmerAnimDuration = 0.2f;

    /// <summary>Fired with the request's type when a popup is shown.</summary>
    public OrvoEvent<PopupType> OnPopupPresented = new();

    /// <summary>Fired with the popup's type when it starts to disappear.</summary>
    public OrvoEvent<PopupType> OnPopupDismissed = new();

    private PopupBase? _currentPopup;
    private readonly Queue<PopupRequest> _popupQueue = new();
    private bool _registered;
    private readonly Action<PopupBase> _dismissStarted;
    private readonly Action _showNext;
    private readonly Action _deactivateDimmer;

    public PopupController()
    {
        _dismissStarted = OnDismissStarted;
        _showNext = ShowNext;
        _deactivateDimmer = () => _dimmer.GameObject.SetActive(false);
    }

    /// <summary>The popup on screen, or none.</summary>
    public PopupBase? CurrentPopup => _currentPopup;

    public bool HasPopupOnScreen => _currentPopup is not null;

    public IReadOnlyList<PopupBase> Popups => _allPopups;

    public int QueuedCount => _popupQueue.Count;

    protected override void Start() => Register();

    private void Register()
    {
        if (_registered)
            return;
        _registered = true;
        _dimmer.Color = _dimmer.Color with { A = 0f };
        _dimmer.GameObject.SetActive(false);
        for (var i = 0; i < _root.ChildCount; i++)
        {
            var child = _root.GetChild(i).GameObject;
            var popup = child.GetComponent<PopupBase>();
            if (popup is null)
                continue;
            _allPopups.Add(popup);
            popup.Initialize();
            child.SetActive(false);
        }
    }

    /// <summary>Shows the popup of <paramref name="request"/>'s type, or queues it (<paramref name="shouldQueue"/>) or drops it while another is up.</summary>
    public void Present(PopupRequest request, bool shouldQueue)
    {
        ArgumentNullException.ThrowIfNull(request);
        Register();
        LogManager.Log(this, "show {0}".Format(request.Type));
        PopupBase? popup = null;
        foreach (var candidate in _allPopups)
        {
            if (candidate.Type == request.Type)
            {
                popup = candidate;
                break;
            }
        }
        if (popup is null)
            return;
        if (_currentPopup is not null && _currentPopup.Type == request.Type)
            return;

        if (_currentPopup is null)
        {
            _currentPopup = popup;
            popup.Present(request);
            popup.OnDismissStarted.InvokeOnce += _dismissStarted;
            ShowDimmer();
            OnPopupPresented.SafeInvoke(request.Type);
            return;
        }

        if (shouldQueue)
            _popupQueue.Enqueue(request);
    }

    /// <summary>Acts as a tap on the close button of the popup on screen (the Esc key); false when none is up.</summary>
    public bool CloseCurrent()
    {
        if (_currentPopup is null)
            return false;
        _currentPopup.OnCloseClicked();
        return true;
    }

    private void OnDismissStarted(PopupBase popup)
    {
        popup.OnDismissStarted -= _dismissStarted;
        HideDimmer();
        OnPopupDismissed.SafeInvoke(popup.Type);
        this.InvokeWithDelay(_dimmerAnimDuration, _showNext);
    }

    private void ShowNext()
    {
        _currentPopup = null;
        if (_popupQueue.Count > 0)
            Present(_popupQueue.Dequeue(), true);
    }

    private void ShowDimmer()
    {
        _dimmerTween?.Kill();
        _dimmer.GameObject.SetActive(true);
        _dimmerTween = _dimmer.FadeTo(_dimmerAlpha, _dimmerAnimDuration).SetUpdate(true);
    }

    private void HideDimmer()
    {
        _dimmerTween?.Kill();
        _dimmerTween = _dimmer.FadeTo(0f, _dimmerAnimDuration).SetUpdate(true).OnComplete(_deactivateDimmer);
    }
}

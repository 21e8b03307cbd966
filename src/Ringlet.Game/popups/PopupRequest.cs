using Helpers;

namespace Game.PopupSystem;

/// <summary>
/// What a caller asks of the popup controller: which popup, whether its close button reacts and dismisses it,
/// and channels to hear about its life. The popup keeps the request while it is shown.
/// </summary>
public class PopupRequest
{
    private OrvoEvent _onDismissed;
    private OrvoEvent _onCloseClicked;
    private OrvoEvent _onPresentEnded;
    private OrvoEvent _dismiss;

    public PopupRequest()
        : this(PopupType.None)
    {
    }

    public PopupRequest(PopupType type)
    {
        Type = type;
        _onDismissed = new OrvoEvent();
        _onCloseClicked = new OrvoEvent();
        _onPresentEnded = new OrvoEvent();
        _dismiss = new OrvoEvent();
    }

    public virtual PopupType Type { get; set; }

    /// <summary>Whether a tap on the close button dismisses the popup.</summary>
    public virtual bool ShouldDismiss => true;

    /// <summary>Whether the close button reacts at all.</summary>
    public virtual bool ButtonsEnabled => true;

    /// <summary>Fired when the popup has finished disappearing.</summary>
    public virtual OrvoEvent OnDismissed
    {
        get => _onDismissed;
        set => _onDismissed = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Fired when the close button is tapped.</summary>
    public virtual OrvoEvent OnCloseClicked
    {
        get => _onCloseClicked;
        set => _onCloseClicked = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Fired when the popup has finished appearing.</summary>
    public virtual OrvoEvent OnPresentEnded
    {
        get => _onPresentEnded;
        set => _onPresentEnded = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Fired by the caller to close the popup from outside.</summary>
    public virtual OrvoEvent Dismiss
    {
        get => _dismiss;
        set => _dismiss = value ?? throw new ArgumentNullException(nameof(value));
    }
}

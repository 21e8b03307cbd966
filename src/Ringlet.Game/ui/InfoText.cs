using Helpers.Haptics;
using Ringlet.Engine;

namespace Helpers.InGameNotification;

/// <summary>
/// A short message that slides in, stays a moment and fades out, with a warning vibration. It lives for the
/// whole run (the views reach it through <see cref="Instance"/>) and animates on unscaled time.
/// </summary>
public sealed class InfoText : Component
{
    public enum Type
    {
        NoRewarded = 0,
        CheckConnection = 1,
        InsufficientFunds = 2,
    }

    [SerializeField] internal Text? _text;
    [SerializeField] internal RectTransform? _textRect;
    [SerializeField] internal CanvasGroup? _canvasGroup;
    private Sequence? _anim;
    private Type _prevType;
    private readonly Action _deactivate;

    public InfoText() => _deactivate = () => GameObject.SetActive(false);

    /// <summary>The one information text of the running game, set at injection.</summary>
    public static InfoText? Instance => World.Current?.Slots.Find<InfoText>();

    /// <summary>The text shown for a message type; an unknown type shows nothing.</summary>
    public static string MessageOf(Type type) => type switch
    {
        Type.NoRewarded => "Video can't be loaded at this time.",
        Type.CheckConnection => "Check your internet connection!",
        Type.InsufficientFunds => "You don't have enough coins!",
        _ => string.Empty,
    };

    [Inject]
    public void OnInstaller()
    {
        World.Slots.Set(this);
        World.DontDestroyOnLoad(GameObject);
        GameObject.SetActive(false);
    }

    public void Show(Type type)
    {
        // The same message already up is neither restarted nor extended.
        if (GameObject.ActiveSelf && type == _prevType)
            return;
        _prevType = type;
        if (_text is not null)
            _text.Content = MessageOf(type);
        if (_textRect is not null)
            _textRect.AnchoredPosition = new System.Numerics.Vector2(0, -100);
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = 1f;

        _anim?.Kill();
        var sequence = World.Tweens.Sequence();
        if (_textRect is not null)
            sequence.Append(_textRect.AnchorPosYTo(0, 0.4f));
        else
            sequence.AppendInterval(0.4f);
        sequence.AppendInterval(0.5f);
        if (_canvasGroup is not null)
            sequence.Append(_canvasGroup.FadeTo(0, 0.4f));
        else
            sequence.AppendInterval(0.4f);
        _anim = sequence.SetUpdate(true).OnComplete(_deactivate);

        GameObject.SetActive(true);
        HapticManager.Warning();
    }
}

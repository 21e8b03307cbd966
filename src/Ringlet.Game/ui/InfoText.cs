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
        AdsRemoved = 3,
        PurchasesRestored = 4,
        NothingToRestore = 5,

        /// <summary>A hint found no win within the moves left; with more moves there is one.</summary>
        NoWinInMovesLeft = 6,

        /// <summary>A hint found that no win is left at all from the hand.</summary>
        NoWinLeft = 7,

        /// <summary>A hint's search gave up before it found a win or proved there is none.</summary>
        NoHintFound = 8,
    }

    [SerializeField] internal Text _text = null!;
    [SerializeField] internal RectTransform _textRect = null!;
    [SerializeField] internal CanvasGroup _canvasGroup = null!;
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
        Type.AdsRemoved => "Ads removed. Thank you!",
        Type.PurchasesRestored => "Your purchases are restored.",
        Type.NothingToRestore => "There is nothing to restore.",
        Type.NoWinInMovesLeft => "No win in the moves left. Get more moves or try again!",
        Type.NoWinLeft => "No win is left from here. Try again!",
        Type.NoHintFound => "No hint found this time.",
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
        _text.Content = MessageOf(type);
        _textRect.AnchoredPosition = new System.Numerics.Vector2(0, -100);
        _canvasGroup.Alpha = 1f;

        _anim?.Kill();
        _anim = World.Tweens.Sequence()
            .Append(_textRect.AnchorPosYTo(0, 0.4f))
            .AppendInterval(0.5f)
            .Append(_canvasGroup.FadeTo(0, 0.4f))
            .SetUpdate(true)
            .OnComplete(_deactivate);

        GameObject.SetActive(true);
        HapticManager.Warning();
    }
}

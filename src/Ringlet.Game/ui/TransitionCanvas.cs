using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// A full-screen picture that fades in to cover a scene change and fades out afterwards, on unscaled time. It
/// lives for the whole run; between uses its object is inactive.
/// </summary>
public sealed class TransitionCanvas : Component
{
    [SerializeField] internal float _animationDuration = 0.2f;
    private Image? _image;
    private Tween? _anim;

    /// <summary>Raised each time a fade-out has finished.</summary>
    public event Action? OnHideCompleted;

    public float AnimationDuration => _animationDuration;

    [Inject]
    public void OnInstaller()
    {
        World.DontDestroyOnLoad(GameObject);
        GameObject.SetActive(false);
        _image = GameObject.GetComponentInChildren<Image>(includeInactive: true);
    }

    /// <summary>Sets the length of each fade (a bad value counts as 0); returns this canvas for chaining.</summary>
    public TransitionCanvas SetDuration(float seconds)
    {
        _animationDuration = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Covers the screen, then runs <paramref name="onComplete"/>.</summary>
    public void Show(Action? onComplete)
    {
        var image = Cover;
        if (image is not null)
            image.Color = image.Color with { A = 0f };
        GameObject.SetActive(true);
        _anim?.Kill();
        _anim = null;
        if (image is null)
        {
            onComplete?.Invoke();
            return;
        }
        _anim = image.FadeTo(1f, _animationDuration).SetUpdate(true).OnComplete(onComplete);
    }

    /// <summary>Uncovers the screen from wherever the fade is, then runs <paramref name="onComplete"/> and switches off.</summary>
    public void Hide(Action? onComplete)
    {
        _anim?.Kill();
        _anim = null;
        var image = Cover;
        if (image is null)
        {
            HideCompleted(onComplete);
            return;
        }
        _anim = image.FadeTo(0f, _animationDuration).SetUpdate(true).OnComplete(() => HideCompleted(onComplete));
    }

    private Image? Cover => _image ??= GameObject.GetComponentInChildren<Image>(includeInactive: true);

    private void HideCompleted(Action? onComplete)
    {
        onComplete?.Invoke();
        OnHideCompleted?.Invoke();
        GameObject.SetActive(false);
    }
}

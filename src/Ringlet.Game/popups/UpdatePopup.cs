using System.Numerics;
using Helpers.Config;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// The store update prompt of the opening scene. "Update" opens the store page and leaves the prompt up (a
/// required update keeps the player here); "later" hides it and lets the opening flow go on.
/// </summary>
public sealed class UpdatePopup : Component
{
    [SerializeField] internal ButtonBase _laterButton = null!;
    [SerializeField] internal ButtonBase _updateButton = null!;
    [SerializeField] internal Image _dimmer = null!;
    private Action? _dismissCallback;
    private readonly Action _later;
    private readonly Action _update;

    public UpdatePopup()
    {
        _later = LaterTapped;
        _update = UpdateTapped;
    }

    protected override void Awake()
    {
        _laterButton.OnClickEvent += _later;
        _updateButton.OnClickEvent += _update;
    }

    /// <summary>Shows the prompt; <paramref name="dismissCallback"/> runs once the player chose later and it has gone.</summary>
    public void Show(bool required, Action? dismissCallback)
    {
        _dismissCallback = dismissCallback;
        if (required)
        {
            _laterButton.GameObject.SetActive(false);
            if (_updateButton.Transform is RectTransform rect)
                rect.AnchoredPosition -= new Vector2(0, 50);
        }

        Transform.KillTweens();
        Transform.LocalScale = new Vector3(0, 0, 1);
        GameObject.SetActive(true);
        World.Tweens.Sequence()
            .Append(Transform.ScaleTo(new Vector3(1.05f, 1.05f, 1), 0.28f))
            .Append(Transform.ScaleTo(new Vector3(1, 1, 1), 0.12f))
            .SetTarget(Transform)
            .SetUpdate(true);
        _dimmer.GameObject.SetActive(true);
        _dimmer.RaycastTarget = true;
        World.Tweens.Kill(_dimmer);
        _dimmer.FadeTo(0.6f, 0.4f).SetUpdate(true);
        PopIn(_updateButton, 0.1f);
        PopIn(_laterButton, 0.2f);
    }

    private static void PopIn(ButtonBase button, float delay)
    {
        var t = button.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(0, 0, 1);
        t.ScaleTo(new Vector3(1, 1, 1), 0.2f).SetDelay(delay).SetUpdate(true);
    }

    private void UpdateTapped() => UrlButton.OpenUrl(Constants.PlayStoreUrl);

    private void LaterTapped()
    {
        _laterButton.OnClickEvent -= _later;
        Transform.KillTweens();
        World.Tweens.Sequence()
            .Append(Transform.ScaleTo(new Vector3(1.05f, 1.05f, 1), 0.12f))
            .Append(Transform.ScaleTo(new Vector3(0, 0, 1), 0.28f))
            .SetTarget(Transform)
            .SetUpdate(true)
            .OnComplete(Dismissed);
        World.Tweens.Kill(_dimmer);
        _dimmer.FadeTo(0f, 0.4f).SetUpdate(true);
    }

    private void Dismissed()
    {
        // The faded dimmer would still catch every click.
        _dimmer.RaycastTarget = false;
        _dismissCallback?.Invoke();
    }
}

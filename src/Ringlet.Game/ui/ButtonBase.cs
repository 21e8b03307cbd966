using System.Numerics;
using Helpers.Audio;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// The button of every screen: shrinks its animation object while pressed, plays the click sound and the selection
/// haptic on a click and announces it on <see cref="OnClickEvent"/>. Clicks count only while <see cref="Enable"/> is set; the
/// button ignores the pointer while the UI event system has a selected object (a button selects itself when
/// clicked, and the simulated advertisement holds the selection while it is up).
/// </summary>
/// <remarks>
/// A press is the pointer going down on the button, or coming back onto it while the press that began on it is
/// still held: with a mouse, merely hovering does not press.
/// </remarks>
public class ButtonBase : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    private const float PressedScale = 0.9f;
    private const float PressDuration = 0.2f;

    public OrvoEvent OnClickEvent;
    public OrvoEvent OnClickNotEnable;
    public OrvoEvent OnPointerEnterEvent;
    public OrvoEvent OnPointerExitEvent;
    private bool _isPressed;
    private Tween? _tween;

    /// <summary>The part that shrinks while pressed; none leaves the button still.</summary>
    public Transform? AnimationObject;

    private float _firstScale;

    /// <summary>Clicks count only while this is set.</summary>
    public bool Enable = true;

    public ButtonBase()
    {
        OnClickEvent = new OrvoEvent();
        OnClickNotEnable = new OrvoEvent();
        OnPointerEnterEvent = new OrvoEvent();
        OnPointerExitEvent = new OrvoEvent();
    }

    /// <summary>Whether a press is being held on the button.</summary>
    public bool IsPressed => _isPressed;

    protected override void Start() => _firstScale = AnimationObject is not null ? AnimationObject.LocalScale.X : 1f;

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        // A button switched off half-way through its press animation would otherwise stay shrunk.
        _isPressed = false;
        if (_firstScale != 0f && AnimationObject is not null && !AnimationObject.GameObject.IsDestroyed)
            AnimationObject.LocalScale = new Vector3(_firstScale, _firstScale, AnimationObject.LocalScale.Z);
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (ReferenceEquals(eventData.PointerPress, GameObject) && World.Input.GetMouseButton(0))
            Press();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (IsBlockedBySelection())
            return;
        OnPointerExitEvent.SafeInvoke();
        Release();
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>
    /// The click path, as the pointer runs it (also for keyboard shortcuts): ignored while something is selected;
    /// with <see cref="Enable"/> off only <see cref="OnClickNotEnable"/> fires.
    /// </summary>
    public void Click()
    {
        if (IsBlockedBySelection())
            return;
        if (!Enable)
        {
            OnClickNotEnable.SafeInvoke();
            return;
        }

        World.Ui.EventSystem.SetSelectedGameObject(GameObject);
        Release();
        AudioManager.Instance?.Play(AudioType.ButtonClick);
        HapticManager.Selection();
        OnClickEvent.SafeInvoke();
    }

    private void Press()
    {
        if (_isPressed || IsBlockedBySelection() || !Enable)
            return;
        OnPointerEnterEvent.SafeInvoke();
        _isPressed = true;
        ScaleTo(FirstScale * PressedScale);
    }

    private void Release()
    {
        if (!_isPressed)
            return;
        _isPressed = false;
        ScaleTo(FirstScale);
    }

    private void ScaleTo(float scale)
    {
        _tween?.Kill();
        _tween = null;
        if (AnimationObject is null || AnimationObject.GameObject.IsDestroyed)
            return;
        _tween = AnimationObject.ScaleTo(new Vector3(scale, scale, AnimationObject.LocalScale.Z), PressDuration).SetUpdate(true);
    }

    private float FirstScale
    {
        get
        {
            if (_firstScale == 0f)
                _firstScale = 1f;
            return _firstScale;
        }
    }

    private bool IsBlockedBySelection() => World.Ui.EventSystem.CurrentSelected is not null;
}

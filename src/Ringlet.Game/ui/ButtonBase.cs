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
/// still held: with a mouse, merely hovering does not press; it lights the button up a little. Every active
/// button is listed in the world's <see cref="ButtonDirectory"/> under its <see cref="LayoutName"/>.
/// </remarks>
public class ButtonBase : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    private const float PressedScale = 0.9f;
    private const float PressDuration = 0.2f;
    private static readonly Color HighlightColor = new(1f, 1f, 1f, 0.22f);

    public OrvoEvent OnClickEvent;
    public OrvoEvent OnClickNotEnable;
    public OrvoEvent OnPointerEnterEvent;
    public OrvoEvent OnPointerExitEvent;
    private bool _isPressed;
    private Tween? _tween;
    private string? _layoutName;
    private bool _hovered;
    private bool _focused;
    private Image? _highlight;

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

    /// <summary>Whether the mouse is over the button.</summary>
    public bool IsHovered => _hovered;

    /// <summary>Whether the keyboard or gamepad focus is on the button (it lights up as under the mouse).</summary>
    public bool IsFocused
    {
        get => _focused;
        set
        {
            _focused = value;
            UpdateHighlight();
        }
    }

    /// <summary>
    /// The button's stable, space-free name for scripts and the keyboard ("success.claim"): made from the screen's
    /// and the button's object names (<see cref="LayoutNames"/>) unless set.
    /// </summary>
    public string LayoutName
    {
        get => _layoutName ??= LayoutNames.For(this);
        set
        {
            if (!LayoutNames.IsValid(value))
                throw new ArgumentException($"'{value}' is not a layout name (letters, digits, '_' and '.')", nameof(value));
            _layoutName = value;
        }
    }

    protected override void Start() => _firstScale = AnimationObject is not null ? AnimationObject.LocalScale.X : 1f;

    protected override void OnEnable() => ButtonDirectory.Of(World).Add(this);

    protected override void OnDisable()
    {
        ButtonDirectory.Of(World).Remove(this);
        _hovered = false;
        _focused = false;
        UpdateHighlight();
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
        _hovered = true;
        UpdateHighlight();
        if (ReferenceEquals(eventData.PointerPress, GameObject) && World.Input.GetMouseButton(0))
            Press();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        UpdateHighlight();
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

    /// <summary>
    /// A soft white layer over the button's own picture (under its icons and texts) while hovered or focused and
    /// clickable; made the first time it is needed.
    /// </summary>
    private void UpdateHighlight()
    {
        var lit = (_hovered || _focused) && Enable && !IsDestroyed;
        if (!lit)
        {
            if (_highlight is not null && !_highlight.IsDestroyed)
                _highlight.Enabled = false;
            return;
        }

        if (_highlight is null || _highlight.IsDestroyed)
        {
            if (GetComponent<Image>() is not { } picture || Transform is not RectTransform)
                return;
            var rect = UiObjects.CreateStretched("Highlight", Transform);
            rect.SetSiblingIndex(0);
            _highlight = rect.GameObject.AddComponent<Image>();
            _highlight.Sprite = picture.Sprite;
            _highlight.Type = picture.Type;
            _highlight.PixelsPerUnitMultiplier = picture.PixelsPerUnitMultiplier;
            _highlight.PreserveAspect = picture.PreserveAspect;
            _highlight.RaycastTarget = false;
            _highlight.Color = HighlightColor;
        }

        _highlight.Enabled = true;
    }

    private bool IsBlockedBySelection() => World.Ui.EventSystem.CurrentSelected is not null;
}

/*
 * Binds its two buttons once in Initialize and restarts their staggered pop-in at each Present, on
 * top of the scaling that PopupBase runs.
 */
using Helpers.UI;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>Asks for a rating: "rate" leaves the popup open, "later" closes it.</summary>
public sealed class RateUsPopup : PopupBase
{
    private const float ElementDuration = 0.2f;

    [SerializeField] internal ButtonBase _laterButton = null!;
    [SerializeField] internal ButtonBase _rateButton = null!;
    private readonly List<(Transform Element, float Delay)> _elements = new();

    public override PopupType Type => PopupType.RateUs;

    public override void Initialize()
    {
        base.Initialize();
        // Dismiss ignores the tap until the show animation has ended.
        _laterButton.OnClickEvent += () => Dismiss(null);
        _rateButton.OnClickEvent.SubscribeOnce += RatingHelper.OnRateClicked;
    }

    public override void Present(PopupRequest request)
    {
        // The list is reused between showings; uncleared, it would gain two more entries each
        // time.
        _elements.Clear();
        _elements.Add((_rateButton.Transform, 0.1f));
        _elements.Add((_laterButton.Transform, 0.2f));
        ElementAnimation(_elements, ElementDuration);
        base.Present(request);
    }
}

using System.Globalization;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>What a button's price tag says: free, a number of coins, or an advertisement.</summary>
public enum PriceKind
{
    Free = 0,
    Coins = 1,
    Advert = 2,
}

/// <summary>
/// The little tag under a paid button: "FREE", the coin and the price in the "N0" format, or the advertisement
/// icon. It changes its texts only when what it shows changes, so it can be set every frame.
/// </summary>
public sealed class PriceTag : Component
{
    public const string FreeText = "FREE";

    [SerializeField] internal Image _coinIcon = null!;
    [SerializeField] internal Image _adIcon = null!;
    [SerializeField] internal Text _text = null!;
    // Where the text sits beside the coin, and alone (canvas units along x).
    [SerializeField] internal float _textBesideCoinX = 18f;
    private PriceKind _kind = (PriceKind)(-1);
    private int _price = -1;

    public PriceKind Kind => _kind;

    public void Show(PriceKind kind, int price)
    {
        if (kind == _kind && (kind != PriceKind.Coins || price == _price))
            return;
        _kind = kind;
        _price = price;
        _coinIcon.GameObject.SetActive(kind == PriceKind.Coins);
        _adIcon.GameObject.SetActive(kind == PriceKind.Advert);
        if (_text.Transform is RectTransform rect)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = kind == PriceKind.Coins ? _textBesideCoinX : 0f };
        _text.Content = kind switch
        {
            PriceKind.Free => FreeText,
            PriceKind.Coins => price.ToString("N0", CultureInfo.CurrentCulture),
            _ => string.Empty,
        };
    }
}

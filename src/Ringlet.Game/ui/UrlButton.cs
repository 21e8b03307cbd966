using Helpers.Config;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// A button that opens one of the studio's pages. Only the addresses configured in the settings are ever
/// opened, and only web addresses among them; the platform's opener gets the address as a single argument and no
/// shell ever sees it.
/// </summary>
public class UrlButton : ButtonBase
{
    public UrlType UrlType;

    protected override void Awake() => OnClickEvent += OpenPage;

    /// <summary>Whether a web page is configured for this button; a button without one has nothing to open.</summary>
    public bool HasPage => AddressOf(UrlType) is { } url && IsWebAddress(url);

    private void OpenPage()
    {
        var url = AddressOf(UrlType);
        if (url is null)
        {
            LogManager.LogWarning(this, "No page is configured for " + UrlType + ".");
            return;
        }
        if (!IsWebAddress(url))
        {
            LogManager.LogWarning(this, "The address configured for " + UrlType + " is not a web page; it is not opened.");
            return;
        }
        OpenUrl(url);
    }

    /// <summary>The configured address of a page; none for an unknown page or an empty setting.</summary>
    public static string? AddressOf(UrlType type)
    {
        var url = type switch
        {
            UrlType.TermsUrl => Constants.TermsUrl,
            UrlType.PrivacyUrl => Constants.PrivacyUrl,
            UrlType.FacebookUrl => Constants.FacebookUrl,
            UrlType.YoutubeUrl => Constants.YoutubeUrl,
            UrlType.TwitterUrl => Constants.TwitterUrl,
            UrlType.InstagramUrl => Constants.InstagramUrl,
            UrlType.WebsiteUrl => Constants.WebsiteUrl,
            _ => null,
        };
        return string.IsNullOrWhiteSpace(url) ? null : url.Trim();
    }

    /// <summary>
    /// Asks the platform to open an address (store links too). Anything that is not an absolute address is refused,
    /// so nothing can reach the opener as an option of its own.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            LogManager.LogWarning(typeof(UrlButton), "Not an address that can be opened: \"" + url + "\".");
            return false;
        }
        var world = World.Current;
        if (world is null)
            return false;
        return world.Platform.OpenUrl(uri.OriginalString);
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}

namespace Helpers.UI;

/// <summary>The pages a <see cref="UrlButton"/> can open; their addresses are settings.</summary>
public enum UrlType
{
    TermsUrl = 1,
    PrivacyUrl = 2,
    FacebookUrl = 3,
    YoutubeUrl = 4,
    TwitterUrl = 5,
    InstagramUrl = 6,
    WebsiteUrl = 7,
}

using System.Text;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Stable, space-free names for the elements of a screen, "screen.element" in lower snake case, made from the
/// objects' names as the screen factories give them: the screen is the nearest parent named "…Popup", "…View",
/// "…Panel" or "…Canvas" (or the root canvas), less that word; the element is the object's name less "Button".
/// So "SuccessView/…/NoThanksButton" is "success.no_thanks" and "SettingsPopup/CloseButton" is "settings.close".
/// </summary>
public static class LayoutNames
{
    private static readonly string[] ScreenSuffixes = ["Popup", "View", "Panel", "Canvas"];

    public static string For(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var screen = "screen";
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            if (Array.Exists(ScreenSuffixes, s => name.EndsWith(s, StringComparison.Ordinal) && name.Length > s.Length))
            {
                screen = SnakeCase(Strip(name, ScreenSuffixes));
                break;
            }
            if (t.Parent is null)
                screen = SnakeCase(name);
        }
        return screen + "." + SnakeCase(Strip(element.GameObject.Name, ["Button"]));
    }

    /// <summary>Whether <paramref name="name"/> can be a layout name: letters, digits, '_' and '.', no spaces.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64)
            return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.'))
                return false;
        }
        return true;
    }

    private static string Strip(string name, string[] suffixes)
    {
        foreach (var suffix in suffixes)
        {
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal))
                return name[..^suffix.Length];
        }
        return name;
    }

    /// <summary>"NoThanks" → "no_thanks", "Level View 2" → "level_view_2".</summary>
    internal static string SnakeCase(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsAsciiLetterUpper(c))
            {
                if (text.Length > 0 && text[^1] != '_' && (char.IsAsciiLetterLower(name[i - 1]) || char.IsAsciiDigit(name[i - 1]) ||
                                                           (i + 1 < name.Length && char.IsAsciiLetterLower(name[i + 1]))))
                {
                    text.Append('_');
                }

                text.Append(char.ToLowerInvariant(c));
            }
            else if (char.IsAsciiLetterOrDigit(c))
            {
                text.Append(c);
            }
            else if (text.Length > 0 && text[^1] != '_')
            {
                text.Append('_');
            }
        }
        while (text.Length > 0 && text[^1] == '_')
            text.Length--;
        return text.Length == 0 ? "element" : text.ToString();
    }
}

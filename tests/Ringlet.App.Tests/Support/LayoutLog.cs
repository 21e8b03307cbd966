using System.Globalization;
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.App.Tests;

/// <summary>
/// The program's "layout:" lines read back: the window and its banner, the buttons and the fingers, in window pixels
/// with a top-left origin, as a script driving the window uses them.
/// </summary>
internal static class LayoutLog
{
    public sealed record Window(int Width, int Height, int Banner);

    public static bool TryWindow(string line, out Window window)
    {
        window = null!;
        const string prefix = "layout: window ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        var parts = line[prefix.Length..].Split([',', ' '], StringSplitOptions.RemoveEmptyEntries); // W,H banner Y
        window = new Window(Int(parts[0]), Int(parts[1]), Int(parts[3]));
        return true;
    }

    /// <summary>"layout: button NAME at X,Y size W,H" (the older "layout: button No thanks at X,Y" has no size and is not one).</summary>
    public static bool TryButton(string line, out string name, out Rect rect)
    {
        name = "";
        rect = default;
        const string prefix = "layout: button ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !line.Contains(" size ", StringComparison.Ordinal))
            return false;
        var parts = line[prefix.Length..].Split(' ');
        Assert.True(parts.Length == 5 && parts[1] == "at" && parts[3] == "size", $"not a button line: '{line}'");
        name = parts[0];
        var at = parts[2].Split(',');
        var size = parts[4].Split(',');
        rect = new Rect(Int(at[0]), Int(at[1]), Int(size[0]), Int(size[1]));
        return true;
    }

    /// <summary>"layout: finger NAME at X,Y".</summary>
    public static bool TryFinger(string line, out string name, out Vector2 point)
    {
        name = "";
        point = default;
        const string prefix = "layout: finger ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        var parts = line[prefix.Length..].Split(' ');
        name = parts[0];
        var xy = parts[2].Split(',');
        point = new Vector2(Int(xy[0]), Int(xy[1]));
        return true;
    }

    /// <summary>
    /// Walks the lines in order: every button must lie inside the latest window and above its banner line. Returns
    /// the last place of every button reported.
    /// </summary>
    public static Dictionary<string, Rect> AssertButtonsInsideTheWindow(IEnumerable<string> lines)
    {
        Window? window = null;
        var buttons = new Dictionary<string, Rect>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (TryWindow(line, out var w))
            {
                window = w;
                continue;
            }
            if (!TryButton(line, out var name, out var r))
                continue;
            Assert.True(window is not null, $"'{line}' came before any window line");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= window.Width && r.YMax <= window.Banner && r.Width > 0 && r.Height > 0,
                $"'{line}' is not inside the window {window.Width} x {window.Height} above its banner at {window.Banner}");
            buttons[name] = r;
        }
        return buttons;
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

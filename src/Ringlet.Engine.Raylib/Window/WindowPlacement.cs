using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Where the window was and how big: its size and position in window-system coordinates (position unknown before
/// a first close) and whether it was fullscreen, in which case the size and position are those of the window to
/// return to. Kept as one line of JSON in the preference store; <see cref="Read"/> treats the stored text as
/// hostile (bounded, strictly typed) and <see cref="WindowPlanner"/> clamps whatever it says to a real monitor.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false)
{
    /// <summary>Longer stored text is not a placement this program wrote.</summary>
    public const int MaxTextLength = 256;

    /// <summary>
    /// The placement in <paramref name="text"/>; null when nothing is stored (problem null) or when the text is not a
    /// placement (problem says why, in a few words).
    /// </summary>
    public static WindowPlacement? Read(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (text.Length > MaxTextLength)
        {
            problem = $"longer than {MaxTextLength} characters";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 2 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }

            if (!TryInt(root, "width", out var width) || !TryInt(root, "height", out var height))
            {
                problem = "no whole-number \"width\" and \"height\"";
                return null;
            }

            int? x = TryInt(root, "x", out var px) ? px : null;
            int? y = TryInt(root, "y", out var py) ? py : null;
            if (x is null != y is null)
                x = y = null; // half a position is no position
            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowPlacement(width, height, x, y, fullscreen);
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return null;
        }
    }

    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\"width\":{Width},\"height\":{Height}");
        if (X is { } x && Y is { } y)
            text.Append(CultureInfo.InvariantCulture, $",\"x\":{x},\"y\":{y}");
        text.Append(Fullscreen ? ",\"fullscreen\":true}" : ",\"fullscreen\":false}");
        return text.ToString();
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}

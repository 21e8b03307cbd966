using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// Puzzle-wide flags and constants shared by the puzzle and the views. The flags belong to the running world (its
/// <see cref="WorldSlots"/>), so every world, and every test, starts with its own.
/// </summary>
public static class GameConstants
{
    public const float RingOffset = 0.2f;

    public static readonly IReadOnlyList<string> MergeTexts = new[] { "Awesome!", "Cool!", "Brilliant!", "Shiny!", "Good!" };

    /// <summary>Praise colours in 0–255 units (red, green, blue, alpha).</summary>
    public static readonly IReadOnlyList<(byte R, byte G, byte B, byte A)> RandomColors = new[]
    {
        ((byte)255, (byte)103, (byte)52, (byte)255),
        ((byte)174, (byte)255, (byte)69, (byte)255),
        ((byte)255, (byte)69, (byte)115, (byte)255),
        ((byte)69, (byte)255, (byte)224, (byte)255),
        ((byte)128, (byte)69, (byte)255, (byte)255),
    };

    private static Flags F => WorldSlots.Current.Get<Flags>();

    /// <summary>Taps on fingers count only while this is on.</summary>
    public static bool IsInputActive { get => F.IsInputActive; set => F.IsInputActive = value; }

    public static bool IsLevelCompleted { get => F.IsLevelCompleted; set => F.IsLevelCompleted = value; }

    /// <summary>True while the fail view or the buy-moves panel is up.</summary>
    public static bool IsInBrokeIceSequence { get => F.IsInBrokeIceSequence; set => F.IsInBrokeIceSequence = value; }

    /// <summary>True from the start of any move to the end of any move.</summary>
    public static bool IsInMergeSequence { get => F.IsInMergeSequence; set => F.IsInMergeSequence = value; }

    /// <summary>Moves in progress.</summary>
    public static int InMergeSequence { get => F.InMergeSequence; set => F.InMergeSequence = value; }

    /// <summary>A praise colour as a 0–1 colour.</summary>
    public static Color RandomColor(int index)
    {
        var (r, g, b, a) = RandomColors[index];
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>A praise text picked at random with the shared generator, never the same as <paramref name="last"/>.</summary>
    public static string PickMergeText(string? last)
    {
        var random = RandomSource.Shared;
        var text = MergeTexts[random.Range(0, MergeTexts.Count)];
        // With one text there is nothing else to pick.
        while (MergeTexts.Count > 1 && text == last)
            text = MergeTexts[random.Range(0, MergeTexts.Count)];
        return text;
    }

    /// <summary>A praise colour picked at random with the shared generator.</summary>
    public static Color PickPraiseColor() => RandomColor(RandomSource.Shared.Range(0, RandomColors.Count));

    /// <summary>Puts every flag back to its start value (a fresh game scene).</summary>
    public static void ResetFlags() => WorldSlots.Current.Set(new Flags());

    private sealed class Flags
    {
        public bool IsInputActive;
        public bool IsLevelCompleted;
        public bool IsInBrokeIceSequence;
        public bool IsInMergeSequence;
        public int InMergeSequence;
    }
}

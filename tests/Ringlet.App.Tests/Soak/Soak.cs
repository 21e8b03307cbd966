using System.Globalization;
using System.Text.RegularExpressions;
using Helpers.User;

namespace Ringlet.App.Tests.Soak;

/// <summary>Shared pieces of the soak and fault tests: the long-run switch, data folders and reading saved progress.</summary>
internal static partial class Soak
{
    /// <summary>RINGLET_SOAK=1 runs the long variants (manual runs; CI keeps the short ones).</summary>
    public static bool Long => Environment.GetEnvironmentVariable("RINGLET_SOAK") == "1";

    public const string ProgressFile = "PlayerProgress_Production.dat";

    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringlet-soak-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A player standing on <paramref name="level"/>, written as the game writes it.</summary>
    public static void WriteProgress(string dir, int level) =>
        File.WriteAllBytes(Path.Combine(dir, ProgressFile), ProgressFileCodec.Encode("{\"level\":" + level + ",\"coin\":150}"));

    /// <summary>The level of the saved progress, or null when the file is missing or does not read.</summary>
    public static int? SavedLevel(string dir)
    {
        var path = Path.Combine(dir, ProgressFile);
        if (!File.Exists(path))
            return null;
        using var stream = File.OpenRead(path);
        return ProgressFileCodec.TryDecode(stream, out var json) && UserProgress.TryParse(json, out var progress) ? progress!.Level : null;
    }

    /// <summary>The level in a "User Data Saved => {json}" log line.</summary>
    public static int? LevelOfSaveLine(string line)
    {
        var match = SavedLevelPattern().Match(line);
        return match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex("User Data Saved => \\{\"level\":(\\d+)")]
    private static partial Regex SavedLevelPattern();
}

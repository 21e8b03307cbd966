namespace Game.LevelTools;

/// <summary>
/// Turns a file name typed by the designer into a path inside one folder, or says why it cannot be one. A name
/// never leaves its folder: no separators, no "..", nothing rooted, no device names; ".json" is added when missing.
/// </summary>
public static class LevelFileName
{
    public const string Extension = ".json";
    public const int MaxLength = 100;

    private static readonly string[] DeviceNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>The path of <paramref name="name"/> in <paramref name="folder"/>; false with a message for the designer when the name is refused.</summary>
    public static bool TryResolve(string folder, string? name, out string path, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        path = string.Empty;
        var trimmed = name?.Trim() ?? string.Empty;
        if (trimmed.Length == 0)
            return Refuse("Type a file name for the level.", out error);
        if (trimmed.Contains('/') || trimmed.Contains('\\'))
            return Refuse("The file name must not contain '/' or '\\': levels are kept in the levels folder only.", out error);
        if (trimmed.Contains("..", StringComparison.Ordinal))
            return Refuse("The file name must not contain '..'.", out error);
        if (Path.IsPathRooted(trimmed) || trimmed.Contains(':'))
            return Refuse("The file name must be a plain name, not a path.", out error);
        if (trimmed.Length > MaxLength)
            return Refuse($"The file name is longer than {MaxLength} characters.", out error);
        foreach (var c in trimmed)
        {
            if (char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 || c is '*' or '?' or '"' or '<' or '>' or '|')
                return Refuse($"The file name must not contain the character '{(char.IsControl(c) ? "\\u" + ((int)c).ToString("X4") : c.ToString())}'.", out error);
        }
        if (trimmed.StartsWith('.'))
            return Refuse("The file name must not start with '.'.", out error);

        var file = trimmed.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? trimmed : trimmed + Extension;
        var stem = Path.GetFileNameWithoutExtension(file).TrimEnd(' ', '.');
        if (stem.Length == 0)
            return Refuse("The file name needs more than an extension.", out error);
        foreach (var device in DeviceNames)
        {
            if (string.Equals(stem.Split('.')[0], device, StringComparison.OrdinalIgnoreCase))
                return Refuse($"\"{device}\" is a device name and cannot be a file name.", out error);
        }

        // Belt and braces: whatever the name, the file must sit directly in the folder.
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, file));
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
            return Refuse("The file name must stay inside the levels folder.", out error);
        path = full;
        error = string.Empty;
        return true;
    }

    private static bool Refuse(string message, out string error)
    {
        error = message;
        return false;
    }
}

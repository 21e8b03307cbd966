using Game.Level;
using Ringlet.Engine;

namespace Ringlet.App;

/// <summary>Reads a level record from a file and checks that it can be laid out and played.</summary>
public static class LevelFile
{
    public static bool TryLoad(string path, out LevelContentData? level, out string problem)
    {
        level = null;
        if (!DataFile.TryReadAllText(path, DataFile.SmallFileLimit, out var text, out problem))
        {
            if (problem.Length == 0)
                problem = "no such file";
            return false;
        }

        if (!LevelContentData.TryRead(text, out level, out var error) || level is null)
        {
            problem = string.IsNullOrEmpty(error) ? "not a level record" : error;
            return false;
        }
        if (!LevelRecordCheck.IsPlayable(level, out problem))
            return false;
        problem = string.Empty;
        return true;
    }
}

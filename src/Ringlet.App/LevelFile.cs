using Game.Level;
using Game.LevelTools;

namespace Ringlet.App;

/// <summary>Reads a level record from a file and checks that it can be laid out and played.</summary>
public static class LevelFile
{
    public static bool TryLoad(string path, out LevelContentData? level, out string problem)
    {
        level = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        if (!LevelContentData.TryRead(text, out level, out var error) || level is null)
        {
            problem = string.IsNullOrEmpty(error) ? "not a level record" : error;
            return false;
        }
        if (!level.IsValid(out error))
        {
            problem = error;
            return false;
        }
        if (level.MergeContent is not { RingData: not null } content)
        {
            problem = "the record has no \"MergeMechanic\" content with \"ring_data\"";
            return false;
        }
        try
        {
            LevelLayout.FromContent(content);
        }
        catch (ArgumentException e)
        {
            problem = e.Message.Split(" (Parameter")[0];
            return false;
        }
        problem = string.Empty;
        return true;
    }
}

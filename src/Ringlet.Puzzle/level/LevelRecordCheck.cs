using System.Globalization;
using Game.LevelTools;
using Game.Ring;

namespace Game.Level;

/// <summary>
/// The one test of a level record that the game will play, wherever the record comes from: the shipped list, the
/// stored copy, a download, a remote value, a level file, the editor, the level tools. A record passes when it lists
/// the merge mechanic and only mechanics the game knows (none twice), carries the merge layout with its rings on
/// fingers 0 to 3, ring levels 0 to 11, at most six a finger, known ring kinds and closed fingers, a move budget of
/// 1 to <see cref="MaxMoveBudget"/> (or unlimited), and at least one ring. Whether it can be won (within its budget,
/// or at all) is the solver's question, which <c>levels verify</c> asks on top of this one.
/// </summary>
public static class LevelRecordCheck
{
    /// <summary>The largest finite move budget a record may carry.</summary>
    public const int MaxMoveBudget = 999;

    /// <summary>True when the game can play <paramref name="record"/>; otherwise <paramref name="problem"/> says why, in one line.</summary>
    public static bool IsPlayable(LevelContentData? record, out string problem)
    {
        if (record is null)
        {
            problem = "the record is empty";
            return false;
        }
        if (!record.IsValid(out var invalid))
        {
            problem = invalid;
            return false;
        }
        var mergeListed = false;
        foreach (var mechanic in record.IncludedMechanics)
        {
            if (!MechanicContentData.AvailableTypes.ContainsKey(mechanic.ToString()))
            {
                problem = "it lists the unknown mechanic " + MechanicName(mechanic);
                return false;
            }
            mergeListed |= mechanic == MechanicType.MergeMechanic;
        }
        if (!mergeListed)
        {
            problem = "it does not list the merge mechanic (\"mechanics\": [1]), so it has nothing to play";
            return false;
        }
        if (record.MergeContent is not { } content)
        {
            problem = "it has no \"MergeMechanic\" content";
            return false;
        }
        return IsPlayable(content, out problem);
    }

    /// <summary>The same test of a merge layout on its own (the editor's hand, a bare layout file).</summary>
    public static bool IsPlayable(MergeMechanicContent content, out string problem)
    {
        ArgumentNullException.ThrowIfNull(content);
        var moves = content.NumberOfMoves;
        if (moves != MergeMechanicContent.UnlimitedMoves && (moves < 1 || moves > MaxMoveBudget))
        {
            problem = "its move budget " + moves.ToString(CultureInfo.InvariantCulture) + " is outside 1 to "
                      + MaxMoveBudget.ToString(CultureInfo.InvariantCulture) + " (leave \"number_of_moves\" out for no limit)";
            return false;
        }

        LevelLayout layout;
        try
        {
            layout = LevelLayout.FromContent(content);
        }
        catch (ArgumentException e)
        {
            problem = FirstSentence(e.Message);
            return false;
        }
        if (layout.RingCount == 0)
        {
            problem = "it has no rings";
            return false;
        }
        problem = string.Empty;
        return true;
    }

    private static string MechanicName(MechanicType mechanic) =>
        Enum.IsDefined(mechanic) ? mechanic.ToString() : ((int)mechanic).ToString(CultureInfo.InvariantCulture);

    // Exception texts end with " (Parameter 'x')", which means nothing to a designer; the trailing full stop goes too.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" (Parameter", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.');
    }
}

/*
 * Checks the scan that lists static members of an assembly as debug options. ScannedTuning is the
 * fixture the scan must find and UnscannedTuning the one it must pass over. Each test scans this
 * test assembly into a new registry, and the first then changes the fixture through the options it
 * found. The fixture's fields are static, so a value written there stays for the rest of the run.
 */
using Game.Debug;
using static Game.Debug.DebugOptionsHelper;

namespace Ringlet.Game.Tests.Debug;

[AddToDebugPanel]
public static class ScannedTuning
{
    [DebugPanelOption] public static int Lives = 3;
    [DebugPanelOption] private static float _gravity = 9.8f;
    [DebugPanelOption] public static readonly int Fixed = 4;
    [DebugPanelOption] public static string Title = "skipped: not a number";
    public static int Unmarked = 1;

    [DebugPanelOption] public static int Score { get; private set; } = 10;
    [DebugPanelOption] public static double Skipped { get; set; }

    public static int Calls;

    [DebugPanelOption] private static void Reset() => Calls++;
    [DebugPanelOption] public static int Refill() => ++Calls;
    [DebugPanelOption] public static void NeedsArgument(int x) { }

    public static float Gravity => _gravity;
}

/// <summary>Not marked: its marked members are not listed.</summary>
public static class UnscannedTuning
{
    [DebugPanelOption] public static int Hidden = 1;
}

public class DebugOptionsHelperTests
{
    [Fact]
    public void A_marked_class_lists_its_marked_static_numbers_and_methods_under_its_name_with_priority_0()
    {
        var registry = new DebugOptionsRegistry();

        var added = InitializeOptions(typeof(DebugOptionsHelperTests).Assembly, registry);

        // Lives, _gravity, Fixed, Score, Reset and Refill make six. Title, Skipped and
        // NeedsArgument are marked too but left out, for being a string, a double and a method
        // with a parameter.
        Assert.Equal(6, added);
        var category = Assert.Single(registry.Categories);
        Assert.Equal(nameof(ScannedTuning), category.Name);
        Assert.Equal(["Lives", "_gravity", "Fixed", "Score", "Reset", "Refill"], category.Options.Select(o => o.Name));
        Assert.All(category.Options, o => Assert.Equal(0, o.SortPriority));

        registry.Find("Lives")!.SetInt(9);
        Assert.Equal(9, ScannedTuning.Lives);
        registry.Find("_gravity")!.SetFloat(1.5f);
        Assert.Equal(1.5f, ScannedTuning.Gravity);
        Assert.True(registry.Find("Fixed")!.IsReadOnly);
        Assert.Equal(4, registry.Find("Fixed")!.GetInt());
        registry.Find("Score")!.SetInt(11);
        Assert.Equal(11, ScannedTuning.Score);

        // The counter is static and may already have moved, so the check is relative. Each press
        // adds one, and Refill's return value is dropped.
        var calls = ScannedTuning.Calls;
        registry.Find("Reset")!.Press();
        registry.Find("Refill")!.Press();
        Assert.Equal(calls + 2, ScannedTuning.Calls);
    }

    [Fact]
    public void Scanning_again_lists_nothing_twice_and_the_game_itself_marks_nothing()
    {
        var registry = new DebugOptionsRegistry();
        InitializeOptions(typeof(DebugOptionsHelperTests).Assembly, registry);
        InitializeOptions(typeof(DebugOptionsHelperTests).Assembly, registry);
        // The second scan of the same assembly must leave the count at six, not raise it to
        // twelve.
        Assert.Equal(6, registry.Options.Count);

        Assert.Equal(0, InitializeOptions(typeof(DebugOptions).Assembly, new DebugOptionsRegistry()));
    }
}

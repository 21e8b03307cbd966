using Ringlet.Engine.Raylib;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// Where the window opens, decided without a window: the command line's size, else the remembered placement (read
/// as hostile text and clamped to the monitor it lands on), else a first start's size shrunk to the work area.
/// </summary>
public class WindowPlacementTests
{
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);
    private static readonly (int, int) Game = (540, 960);
    private static readonly (int, int) Minimum = (360, 480);

    public static TheoryData<string, (int W, int H)?, string?, (int, int), ScreenRect[], WindowPlacement> Plans => new()
    {
        // A first start: portrait, centred in the work area (a twelfth of the height kept for the panels).
        { "first start, room to spare", null, null, Game, [FullHd], new(540, 960, 690, 60) },
        { "first start, a small laptop", null, null, Game, [new(0, 0, 1366, 768)], new(387, 688, 489, 40) },
        { "the editor on a 1200-pixel screen", null, null, (1280, 960), [new(0, 0, 1200, 900)], new(1093, 820, 53, 40) },
        // The command line wins over the memory, is clamped to the monitor and is never fullscreen.
        { "asked too big", (5000, 5000), Stored(900, 700, 10, 20, true), Game, [FullHd], new(1920, 1080, 0, 0) },
        { "asked too small", (100, 100), null, Game, [FullHd], new(360, 480, 780, 300) },
        { "asked as big as the monitor", (1920, 1080), null, Game, [FullHd], new(1920, 1080, 0, 0) },
        // The remembered placement, as it was where it fits.
        { "remembered", null, Stored(900, 700, 100, 50, false), Game, [FullHd], new(900, 700, 100, 50) },
        { "remembered fullscreen", null, Stored(900, 700, 100, 50, true), Game, [FullHd], new(900, 700, 100, 50, true) },
        { "on the second monitor", null, Stored(800, 600, 2400, 100, false), Game, [FullHd, new(1920, 0, 2560, 1440)],
            new(800, 600, 2400, 100) },
        { "on a monitor that is gone", null, Stored(800, 600, 5000, 100, false), Game, [FullHd], new(800, 600, 1120, 100) },
        // Hostile or broken stored values are clamped onto the monitor, never trusted.
        { "hostile numbers", null, """{"width":100000,"height":-5,"x":-99999,"y":99999}""", Game, [FullHd], new(1920, 480, 0, 600) },
        { "no monitor known", null, Stored(900, 700, 10, 20, false), Game, [], new(900, 700, 10, 20) },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void The_window_opens_where_the_command_line_the_memory_or_the_monitor_says(string situation, (int W, int H)? requested,
        string? stored, (int, int) firstStart, ScreenRect[] monitors, WindowPlacement expected)
    {
        var memory = WindowPlacement.Read(stored, out var problem);
        Assert.Null(problem);
        Assert.Equal((situation, expected), (situation, WindowPlanner.Plan(requested, memory, firstStart, Minimum, monitors, 0)));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("not json", "not JSON")]
    [InlineData("[900, 700]", "not a JSON object")]
    [InlineData("""{"width":"900","height":700}""", "no whole-number \"width\" and \"height\"")]
    [InlineData("""{"width":1e30,"height":700}""", "no whole-number \"width\" and \"height\"")]
    [InlineData("""{"width":900,"height":{"deep":{"deeper":1}}}""", "not JSON")]
    public void Stored_text_that_is_no_placement_is_refused_with_a_reason(string text, string? problem)
    {
        Assert.Null(WindowPlacement.Read(text, out var why));
        Assert.Equal(problem, why);
        Assert.Null(WindowPlacement.Read(new string(' ', 10) + "{" + new string('x', WindowPlacement.MaxTextLength) + "}", out var tooLong));
        Assert.StartsWith("longer than", tooLong);
    }

    [Fact]
    public void A_placement_reads_back_what_it_wrote_and_half_a_position_is_none()
    {
        var placement = new WindowPlacement(900, 700, -40, 25, true);
        Assert.Equal(placement, WindowPlacement.Read(placement.ToJson(), out _));
        Assert.Equal(new WindowPlacement(900, 700), WindowPlacement.Read("""{"width":900,"height":700,"x":5}""", out _));
    }

    private static string Stored(int w, int h, int x, int y, bool fullscreen) => new WindowPlacement(w, h, x, y, fullscreen).ToJson();
}

/*
 * Drives the command line from raw arguments to an exit code, the two text outputs and the options
 * handed to the game. Most tests go through one helper that puts a recording callback where the
 * game would start, so null options prove that nothing was started. Others call the parser's
 * neighbours directly: the command tree, the window prediction and the game setup. Refusals share
 * one form: exit code 1 and a message that starts with "Ringlet: ".
 */
namespace Ringlet.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Captures everything a caller of the program could see. The callback stores the options and
    /// returns 0, so a code of 0 with null options means the command line was answered without a
    /// start, as with --help.
    /// </summary>
    private static (int Code, string Out, string Err, AppOptions? Options) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        AppOptions? seen = null;
        var code = AppCommandLine.Run(args, output, error, options =>
        {
            seen = options;
            return 0;
        });
        return (code, output.ToString(), error.ToString(), seen);
    }

    /// <summary>
    /// Many of these values parse well and fail on range: 1e308 is a finite double, and 70000 is an
    /// integer but no port. NaN needs its own case because it compares false with both ends of a
    /// range, so a check for "too small or too large" would let it through.
    /// </summary>
    [Theory]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "1e308")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--quit-after", "1000001")]
    [InlineData("levels", "generate", "--chance", "2.0")]
    [InlineData("levels", "generate", "--chance", "-0.1")]
    [InlineData("levels", "generate", "--chance", "NaN")]
    [InlineData("config", "serve", "--dir", ".", "--port", "70000")]
    [InlineData("config", "serve", "--dir", ".", "--port", "-1")]
    [InlineData("--env", "Staging")]
    [InlineData("--config-url", "not a url")]
    [InlineData("--config-url", "ftp://example.invalid/config")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--level", "/no/such/level.json")]
    [InlineData("--autoplay", "0")]
    [InlineData("--autoplay", "lots")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "0.5")]
    [InlineData("--frame-time", "NaN")]
    [InlineData("--window-size", "1280")]
    [InlineData("--window-size", "0x720")]
    [InlineData("--window-size", "1280x-720")]
    [InlineData("--window-size", "99999x720")]
    [InlineData("--window-size", "1280x720x2")]
    [InlineData("--window-size", "wide")]
    [InlineData("--no-such-option")]
    [InlineData("--screenshot")]
    [InlineData("levels")]
    [InlineData("levels", "explode")]
    [InlineData("bench", "everything")]
    public void A_bad_command_line_gets_a_short_message_and_exit_1_without_starting(params string[] args)
    {
        var (code, output, error, options) = Run(args);
        Assert.Equal(1, code);
        Assert.Null(options);
        Assert.Equal("", output);
        Assert.StartsWith("Ringlet: ", error);
        // Stack trace lines begin with this text, so its absence, with that of "Exception", shows
        // that the user gets a message and not a dump.
        Assert.DoesNotContain("   at ", error);
        Assert.DoesNotContain("Exception", error);
    }

    /// <summary>
    /// The separator may be a small or capital x or the multiplication sign.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("800X600", 800, 600)]
    [InlineData("1920×1080", 1920, 1080)]
    public void The_window_size_reads_width_by_height(string value, int width, int height)
    {
        var (code, _, error, options) = Run("--window-size", value);
        // Comparing the pair puts the error text into the failure output when the code is wrong.
        Assert.Equal((0, ""), (code, error));
        Assert.Equal((width, height), options!.WindowSize);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--editor")]
    [InlineData("--autoplay", "2")]
    public void The_showcase_refuses_game_modes_before_any_window(params string[] mode)
    {
        // mode[0] is the option without its value, and that is what the message must name:
        // "--autoplay", not "--autoplay 2".
        var (code, output, error, options) = Run(["--showcase", .. mode]);
        Assert.Equal(1, code);
        Assert.Null(options);
        Assert.Equal("", output);
        Assert.StartsWith($"Ringlet: --showcase opens a window of its own and cannot be combined with {mode[0]}", error);
    }

    /// <summary>
    /// Any one of the three sources is enough, and with none of them the lines stay off.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, false)]
    [InlineData(true, false, null, true)]
    [InlineData(false, true, null, true)]
    [InlineData(false, false, 3, true)]
    public void Layout_lines_are_asked_for_by_scripts_autoplay_and_debug(bool reportLayout, bool debug, int? autoplay, bool reported)
    {
        var options = new AppOptions { ReportLayout = reportLayout, Debug = debug, Autoplay = autoplay };
        Assert.Equal(reported, GameRunner.SetupFor(options, null).ReportLayout);
    }

    /// <summary>
    /// The scene name is optional: when the next argument is another option, as in "--showcase
    /// --quit-after 1", the scene falls back to "engine". Without --showcase it stays null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--showcase" }, "engine")]
    [InlineData(new[] { "--showcase", "puzzle" }, "puzzle")]
    [InlineData(new[] { "--showcase", "--quit-after", "1" }, "engine")]
    public void The_showcase_scene_is_named_or_the_engine_one(string[] args, string? scene)
    {
        var (code, _, error, options) = Run(args);
        Assert.True(code == 0, error);
        Assert.Equal(scene, options!.Showcase);
        // A scene name that is not known is refused, not replaced by the default.
        Assert.Equal(1, Run("--showcase", "nowhere").Code);
    }

    [Fact]
    public void Options_reach_the_game_as_given()
    {
        // The file has to exist because --level refuses a missing path. It is empty, which is
        // enough here: the recording callback never loads the level.
        var level = Path.GetTempFileName();
        try
        {
            var (code, _, error, options) = Run("--data-dir", "/tmp/ringlet-data", "--env", "Development", "--config-url", "https://example.invalid/c.json",
                "--screenshot", "out/shot.png", "--quit-after", "2.5", "--level", level, "--debug", "--report-layout", "--autoplay", "4", "--frame-time", "0.25");
            Assert.True(code == 0, error);
            // The options are compared as a whole, so a value that ends up in a property not set
            // here fails the test too. The frame time of 0.25 lies between 0 and 0.5, which are
            // both refused above.
            Assert.Equal(new AppOptions
            {
                DataDir = "/tmp/ringlet-data",
                Environment = "Development",
                ConfigUrl = new Uri("https://example.invalid/c.json"),
                ScreenshotPath = "out/shot.png",
                QuitAfterSeconds = 2.5,
                LevelFile = level,
                Debug = true,
                ReportLayout = true,
                Autoplay = 4,
                FrameTime = 0.25,
            }, options);
        }
        finally
        {
            File.Delete(level);
        }
    }

    [Fact]
    public void Help_lists_the_tool_commands_the_game_start_does_not_build()
    {
        // withTools builds the complete tree, and its subcommands must match ToolCommands in name
        // and order. A command added to only one of the two breaks this test.
        var full = AppCommandLine.Build(TextWriter.Null, TextWriter.Null, _ => 0, _ => { }, withTools: true);
        Assert.Equal(AppCommandLine.ToolCommands, full.Subcommands.Select(command => command.Name));

        var (code, output, _, options) = Run("--help");
        Assert.Equal(0, code);
        Assert.Null(options);
        // Cutting the text at the heading keeps a command name in an option's description from
        // counting as a listing.
        var commands = output[output.IndexOf("Commands:", StringComparison.Ordinal)..];
        // The line break, the two spaces and the space after the name tie the match to a whole
        // entry at the start of a line.
        Assert.All(AppCommandLine.ToolCommands, name => Assert.Contains($"{Environment.NewLine}  {name} ", commands));
    }

    /// <summary>
    /// The answer comes from the arguments alone. In "--data-dir d bench" the command is still
    /// found behind an option and its value, and a response file gives false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--data-dir", "d", "--quit-after", "60")]
    [InlineData(true, "--showcase", "ui")]
    [InlineData(false, "--headless", "--quit-after", "1")]
    [InlineData(false, "levels", "verify", "list.json")]
    [InlineData(false, "--data-dir", "d", "bench")]
    [InlineData(false, "@more-arguments.rsp")]
    public void The_graphics_driver_is_loaded_ahead_only_for_what_may_open_a_window(bool window, params string[] args)
    {
        Assert.Equal(window, AppCommandLine.MayOpenWindow(args));
    }

    [Fact]
    public void Defaults_when_nothing_is_given()
    {
        var (code, _, _, options) = Run();
        Assert.Equal(0, code);
        // With no arguments the parser must add nothing of its own, so the defaults live in
        // AppOptions alone.
        Assert.Equal(new AppOptions(), options);
        Assert.Null(options!.QuitAfterSeconds);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file, so the path exists but cannot serve as a directory.
        var file = Path.GetTempFileName();
        try
        {
            var (code, _, error, _) = Run("--data-dir", file);
            Assert.Equal(1, code);
            Assert.Contains("names a file", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_failure_while_running_is_one_message_not_a_stack_trace()
    {
        var error = new StringWriter();
        // Run is called directly because the helper's callback always succeeds, and this one has
        // to throw.
        var code = AppCommandLine.Run([], new StringWriter(), error, _ => throw new IOException("disk full"));
        Assert.Equal(1, code);
        // Exact equality: the exception's message with the prefix and one line break, without its
        // type name.
        Assert.Equal($"Ringlet: disk full{Environment.NewLine}", error.ToString());
    }
}

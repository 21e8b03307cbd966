/*
 * Turns the program's arguments into one run of the game, one showcase scene or one tool command,
 * and turns failures into short messages with an exit code. Run has Build make a
 * System.CommandLine tree, parses the arguments against it and invokes the chosen action.
 * Validators add their errors during the parse, so the root action, which fills AppOptions and
 * hands it to the game, runs on checked values. MayNameTool and MayOpenWindow look at the raw
 * words instead and need no tree. The tool commands are thin: they read their options and return
 * the exit code of the code they call.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Game.LevelTools;
using Ringlet.Engine.Raylib;
using Ringlet.Tools;
using Ringlet.Tools.Showcase;

namespace Ringlet.App;

/// <summary>
/// The command line: options for the game window and the tool commands. A user's mistake gets a
/// one-line message and exit code 1, never a stack trace.
/// </summary>
public static class AppCommandLine
{
    /// <summary>
    /// Returned by the bench command when no source tree is found, so that a script can tell this
    /// from the 1 that a mistake or an exception gives.
    /// </summary>
    public const int NotAvailableExitCode = 2;

    /// <summary>The longest --quit-after: eleven and a half days, far past any real run.</summary>
    public const double MaxQuitAfterSeconds = 1_000_000;

    /// <summary>
    /// The --env validator compares with these exactly, so "Local" passes and "local" is refused.
    /// The root action falls back to "Production" when the option is absent, so that name has to
    /// stay in the list.
    /// </summary>
    public static readonly string[] Environments = ["Local", "Development", "Production"];

    /// <summary>
    /// Gives 1 for a parse error or an exception, otherwise whatever the invoked action returns. A
    /// caller may pass its own runGame to receive the parsed options; with null, a set Showcase
    /// leads to RunShowcase and anything else to GameRunner.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<AppOptions, int>? runGame = null)
    {
        // Set through the debugSeen callback when the root action starts. It stays false for parse
        // errors and for the tool commands, whose actions do not report it, so an exception thrown
        // there prints its message alone.
        var debug = false;
        try
        {
            runGame ??= options => options.Showcase is not null
                ? RunShowcase(options, output, error)
                : GameRunner.Run(options, output, error);
            // Building the tool commands (and loading their assembly) costs the game's start-up a good part of its
            // command line: they are built when a word of the command line may name one. Anything that is not a plain
            // start of the game (help, errors, directives) is parsed again with them, so it reads exactly as always.
            var tools = MayNameTool(args);
            var root = Build(output, error, runGame, d => debug = d, tools);
            var result = root.Parse(args);
            // Help and directives put an action of their own in the result, which is why a
            // reference other than root.Action marks them. For example, "levles" names no tool, so
            // the light tree reports an error; the full tree then parses the same words, and its
            // errors are the ones printed. Validators can therefore run twice for one command line
            // and must stay free of side effects.
            if (!tools && (result.Errors.Count > 0 || result.Action != root.Action))
            {
                root = Build(output, error, runGame, d => debug = d, withTools: true);
                result = root.Parse(args);
            }

            // Errors are printed here and Invoke is not reached, because the library would
            // otherwise answer them with its own error action and layout.
            if (result.Errors.Count > 0)
            {
                foreach (var parseError in result.Errors)
                {
                    error.WriteLine($"Ringlet: {parseError.Message}");
                }

                error.WriteLine("Run 'Ringlet --help' to see the options.");
                return 1;
            }

            // With the library's exception handler off, an exception from an action reaches the
            // catch below and gets the same one-line form and exit code as other failures. Output
            // and Error send the library's own text, such as help, to the caller's writers.
            return result.Invoke(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (Exception e)
        {
            error.WriteLine($"Ringlet: {e.Message}");
            if (debug)
            {
                error.WriteLine(e);
            }

            return 1;
        }
    }

    /// <summary>The tool commands' names, as the command line spells them.</summary>
    internal static readonly string[] ToolCommands = ["levels", "config", "bench"];

    /// <summary>Whether a word of <paramref name="args"/> names a tool command, or a response file might.</summary>
    internal static bool MayNameTool(string[] args) => args.Any(arg => Array.IndexOf(ToolCommands, arg) >= 0 || arg.StartsWith('@'));

    /// <summary>Whether <paramref name="args"/> may open a window: neither a tool command nor a headless run.</summary>
    public static bool MayOpenWindow(string[] args) => !MayNameTool(args) && Array.IndexOf(args, "--headless") < 0;

    /// <summary>
    /// Makes a new tree on each call. The validators and actions capture the option objects created
    /// here, so a parse result has to be read with the options of the tree that produced it.
    /// Parsing runs the validators but no action; runGame is called when the result is invoked.
    /// </summary>
    internal static RootCommand Build(TextWriter output, TextWriter error, Func<AppOptions, int> runGame, Action<bool> debugSeen, bool withTools)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saved progress and settings", HelpName = "DIR" };
        dataDir.Validators.Add(r => CheckDataDir(r, r.GetValueOrDefault<string>()));

        var env = new Option<string>("--env") { Description = "Server environment", HelpName = "Local|Development|Production" };
        env.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (Array.IndexOf(Environments, value) < 0)
            {
                r.AddError($"--env must be Local, Development or Production, not '{value}'");
            }
        });

        var configUrl = new Option<string>("--config-url") { Description = "Remote configuration address", HelpName = "URL" };
        configUrl.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                r.AddError($"--config-url needs an absolute http or https address, not '{value}'");
            }
        });

        var screenshot = new Option<string>("--screenshot") { Description = "Save the frame shown after --quit-after seconds as a PNG, then exit", HelpName = "FILE" };
        screenshot.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"--screenshot needs a file name ending in .png, not '{value}'");
            }
            else if (Directory.Exists(value))
            {
                // Reached by an existing folder whose own name ends in .png, which the test of the
                // ending lets through.
                r.AddError($"--screenshot names a folder: {value}");
            }
        });

        var quitAfter = new Option<double>("--quit-after") { Description = "Close the window after this many seconds", HelpName = "SECONDS" };
        quitAfter.Validators.Add(r =>
        {
            // The range test below is written as "not inside" because comparisons with NaN are
            // false: "value < 0 or value > maximum" would accept NaN, while the negated form
            // refuses it. Zero is allowed. --frame-time and --chance are tested the same way.
            var value = r.GetValueOrDefault<double>();
            // NaN, negative or astronomical times would never end a headless run.
            if (!(value >= 0 && value <= MaxQuitAfterSeconds))
            {
                r.AddError($"--quit-after needs a number of seconds from 0 to {MaxQuitAfterSeconds:0}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }
        });

        var level = new Option<string>("--level") { Description = "Play this level file", HelpName = "FILE" };
        level.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // File.Exists is false for a folder too, so a folder gets this same message.
            if (!File.Exists(value))
            {
                r.AddError($"--level: no such file: {value}");
            }
        });

        var editor = new Option<bool>("--editor") { Description = "Open the level editor" };
        var debug = new Option<bool>("--debug") { Description = "Show debug tools and log more" };
        var reportLayout = new Option<bool>("--report-layout")
        {
            Description = "Log where the fingers and result buttons are on screen, and each tap and move, for scripts",
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        // For measurements over many autoplayed levels in the window: every frame is drawn, game time runs faster.
        var frameTime = new Option<double>("--frame-time")
        {
            Description = "Advance the game this many seconds each window frame, uncapped, instead of real time",
            HelpName = "SECONDS",
            Hidden = true,
        };
        frameTime.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<double>();
            if (!(value >= 0.001 && value <= 1.0 / 3))
            {
                r.AddError($"--frame-time needs seconds from 0.001 to 0.333, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            }
        });
        var windowSize = new Option<string>("--window-size")
        {
            Description = "Open the window at this size (clamped to the screen), instead of the remembered one",
            HelpName = "WxH",
        };
        windowSize.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // The root action parses the same text again with the same method, so a size accepted
            // here cannot turn into null there.
            if (ParseWindowSize(value) is null)
            {
                r.AddError($"--window-size needs WIDTHxHEIGHT in pixels from 1 to {MaxWindowSide}, such as 1280x720, not '{value}'");
            }
        });
        // The showcase scenes, kept for checking the engine and the content on their own.
        var showcase = new Option<string>("--showcase")
        {
            // Hidden, so help never shows this: the scenes are named by the error for a wrong one.
            Description = "Show a showcase scene instead of the game",
            HelpName = "SCENE",
            Arity = ArgumentArity.ZeroOrOne,
            Hidden = true,
        };
        showcase.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            // Null is a bare --showcase, which the option's arity allows; it passes here and
            // becomes the scene "engine" in the root action.
            if (value is not null && Array.IndexOf(ShowcaseRunner.Names, value) < 0)
            {
                r.AddError($"--showcase: no scene '{value}'; choose one of {string.Join(", ", ShowcaseRunner.Names)}");
            }
        });
        // Pictures of every screen for the documentation, in the window at its size.
        var screenTour = new Option<string>("--screen-tour")
        {
            Description = "Save a picture of every screen into DIR, then exit",
            HelpName = "DIR",
            Hidden = true,
        };
        screenTour.Validators.Add(r => CheckDataDir(r, r.GetValueOrDefault<string>()));
        var autoplay = new Option<int>("--autoplay") { Description = "Let the game play N levels by itself", HelpName = "N" };
        autoplay.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1)
            {
                r.AddError("--autoplay needs a number of levels, 1 or more");
            }
        });

        var root = new RootCommand("Ringlet: lift rings between fingers, merge equal ones, clear the level.");
        // An option has to be listed here to be recognised; one that is only declared above would
        // be reported as an unknown argument.
        foreach (var option in (Option[])[dataDir, env, configUrl, screenshot, quitAfter, level, editor, debug, reportLayout, headless, windowSize, autoplay, screenTour, frameTime, showcase])
        {
            root.Options.Add(option);
        }

        // A showcase is a window of its own: what belongs to the game has nothing to act on there.
        root.Validators.Add(r =>
        {
            // Asks for the option's result and not its value, since a bare --showcase and an
            // absent one both have a null value.
            if (r.GetResult(showcase) is null)
            {
                return;
            }

            foreach (var gameOnly in (Option[])[headless, editor, level, autoplay])
            {
                // The loop goes on after a match, so each conflicting option gets its own error:
                // --showcase with --headless and --editor reports two.
                if (r.GetResult(gameOnly) is not null)
                {
                    r.AddError($"--showcase opens a window of its own and cannot be combined with {gameOnly.Name}");
                }
            }
        });

        root.SetAction(result =>
        {
            // Comes first so that an exception from building the options or from the game is
            // already printed in full under --debug.
            debugSeen(result.GetValue(debug));
            // Where null means "not given", the option's result is tested before its value is
            // read, because GetValue gives 0 for an absent number. Thus no --quit-after becomes
            // null while "--quit-after 0" becomes 0, a valid time. --autoplay and --frame-time
            // follow the same pattern.
            var options = new AppOptions
            {
                DataDir = result.GetValue(dataDir),
                Environment = result.GetValue(env) ?? "Production",
                ConfigUrl = result.GetValue(configUrl) is { } url ? new Uri(url) : null,
                ScreenshotPath = result.GetValue(screenshot),
                QuitAfterSeconds = result.GetResult(quitAfter) is null ? null : result.GetValue(quitAfter),
                LevelFile = result.GetValue(level),
                Editor = result.GetValue(editor),
                Debug = result.GetValue(debug),
                ReportLayout = result.GetValue(reportLayout),
                Headless = result.GetValue(headless),
                WindowSize = ParseWindowSize(result.GetValue(windowSize)),
                ScreenTour = result.GetValue(screenTour),
                Autoplay = result.GetResult(autoplay) is null ? null : result.GetValue(autoplay),
                FrameTime = result.GetResult(frameTime) is null ? null : result.GetValue(frameTime),
                Showcase = result.GetResult(showcase) is null ? null : result.GetValue(showcase) ?? "engine",
            };
            return runGame(options);
        });

        // The commands added here must carry the names in ToolCommands. One missing from that list
        // would still run, after a failed first parse, but MayOpenWindow would take its command
        // line for a start of the game.
        if (withTools)
        {
            root.Subcommands.Add(LevelsCommand(output, error));
            root.Subcommands.Add(ConfigCommand(output, error));
            root.Subcommands.Add(BenchCommand(output, error));
        }

        return root;
    }

    /// <summary>
    /// Bounds each side separately. The largest size, "16384x16384", has 11 characters and so fits
    /// the length limit in ParseWindowSize.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>"1280x720" (an "X" or "×" also separates) as a size; null when it is not one.</summary>
    internal static (int Width, int Height)? ParseWindowSize(string? value)
    {
        // Null arrives from the root action when --window-size is absent, and null goes back as
        // "no size asked for". The length is tested before trimming, so surrounding blanks count
        // towards the 16 characters.
        if (string.IsNullOrWhiteSpace(value) || value.Length > 16)
        {
            return null;
        }

        // Exactly two parts are needed: "1x2x3" gives three and is refused, while "1280x" gives
        // two, the second empty, and fails as a number.
        var parts = value.Trim().Split(['x', 'X', '×']);
        if (parts.Length != 2 || !TryWindowSide(parts[0], out var width) || !TryWindowSide(parts[1], out var height))
        {
            return null;
        }

        return (width, height);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, with no sign, blank or separator, so "1280 x 720"
    /// fails on the blank left in each part. A number too large for an int makes TryParse return
    /// false instead of throwing, and 0 falls to the range test.
    /// </summary>
    private static bool TryWindowSide(string text, out int side) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out side) &&
        side is >= 1 and <= MaxWindowSide;

    private static int RunShowcase(AppOptions options, TextWriter output, TextWriter error)
    {
        // CreateDirectory leaves an existing folder as it is, and if it cannot make one its
        // exception ends in Run's one-line message. The scene below is taken as non-null because
        // Run comes here only when Showcase is set.
        if (options.DataDir is not null)
        {
            Directory.CreateDirectory(options.DataDir);
        }

        return ShowcaseRunner.Run(new ShowcaseOptions
        {
            Scene = options.Showcase!,
            DataDirectory = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            Window = new WindowOptions { VerboseNativeLog = options.Debug },
            ScreenshotPath = options.ScreenshotPath,
            QuitAfterSeconds = options.QuitAfterSeconds,
        }, output, error);
    }

    private static Command LevelsCommand(TextWriter output, TextWriter error)
    {
        var levels = new Command("levels", "Level tools: generate, verify, report on and pack level lists; the daily puzzle");

        // The default factories supply the values left out, so a plain "levels generate" means
        // target 4, lowest level 0, 5 steps, chance 0.7 and seed 0.
        var target = new Option<int>("--target") { Description = "Level of the goal ring", DefaultValueFactory = _ => 4 };
        var min = new Option<int>("--min") { Description = "No ring is divided below this level", DefaultValueFactory = _ => 0 };
        var moves = new Option<int>("--moves") { Description = "Inverse steps to take", DefaultValueFactory = _ => 5 };
        var chance = new Option<float>("--chance") { Description = "Probability of a divide, 0 to 1", DefaultValueFactory = _ => 0.7f };
        chance.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<float>();
            if (!(value >= 0f && value <= 1f))
                r.AddError($"--chance is a probability from 0 to 1, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        });
        var seed = new Option<int>("--seed") { Description = "Seed of the generator", DefaultValueFactory = _ => 0 };
        // Both "--closed 0 2" and "--closed 0 --closed 2" give two fingers.
        var closed = new Option<string[]>("--closed") { Description = "Closed fingers (names or 0-3)", AllowMultipleArgumentsPerToken = true };
        var generate = new Command("generate", "Generate a level and print its record as JSON");
        foreach (var option in (Option[])[target, min, moves, chance, seed, closed])
            generate.Options.Add(option);
        generate.SetAction(r => LevelCommands.Generate(r.GetValue(target), r.GetValue(min), r.GetValue(moves), r.GetValue(chance),
            r.GetValue(seed), r.GetValue(closed), output, error));
        levels.Subcommands.Add(generate);

        var file = new Argument<string>("FILE") { Description = "A level list (JSON array of level records)" };
        var verify = new Command("verify", "Prove every level of a list winnable within its move budget");
        verify.Arguments.Add(file);
        // A missing FILE is a parse error, so this action does not run without one and the value
        // can be taken as non-null. The required options below rest on the same rule.
        verify.SetAction(r => LevelCommands.Verify(r.GetValue(file)!, output, error));
        levels.Subcommands.Add(verify);

        var reportFile = new Argument<string>("FILE") { Description = "A level list (JSON array of level records)" };
        var outDir = new Option<string>("--out") { Description = "The folder to write curve.csv and curve.png to", Required = true, HelpName = "DIR" };
        var report = new Command("report", "Measure every level of a list and write its difficulty curve as a table and a chart");
        report.Arguments.Add(reportFile);
        report.Options.Add(outDir);
        report.SetAction(r => LevelCommands.Report(r.GetValue(reportFile)!, r.GetValue(outDir)!, output, error));
        levels.Subcommands.Add(report);

        var count = new Option<int>("--count") { Description = "Number of levels", DefaultValueFactory = _ => LevelPackRecipe.ShippedCount };
        // Shares its name with the report command's --out but is a separate option: there it names
        // a folder, here a file.
        var outFile = new Option<string>("--out") { Description = "Where to write the list", Required = true, HelpName = "FILE" };
        var pack = new Command("pack", "Build the level list from its recorded seeds");
        pack.Options.Add(count);
        pack.Options.Add(outFile);
        pack.SetAction(r => LevelCommands.Pack(r.GetValue(count), r.GetValue(outFile)!, output, error));
        levels.Subcommands.Add(pack);

        var date = new Option<string>("--date") { Description = "The calendar day (UTC), yyyy-MM-dd", Required = true, HelpName = "YYYY-MM-DD" };
        var daily = new Command("daily", "Print the daily puzzle of a date as a level record (JSON)");
        daily.Options.Add(date);
        // The date is passed on as typed; nothing at this level checks its form.
        daily.SetAction(r => LevelCommands.Daily(r.GetValue(date), output, error));
        levels.Subcommands.Add(daily);
        return levels;
    }

    private static Command ConfigCommand(TextWriter output, TextWriter error)
    {
        var config = new Command("config", "Configuration store tools");
        var dir = new Option<string>("--dir") { Description = "Folder with config.json, config_development.json and remote.json", Required = true, HelpName = "DIR" };
        var port = new Option<int>("--port") { Description = "Port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 8080 };
        port.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<int>();
            if (value is < 0 or > 65535)
                r.AddError($"--port must be 0 to 65535, not {value}");
        });
        var serve = new Command("serve", "Serve a configuration store on 127.0.0.1 until interrupted");
        serve.Options.Add(dir);
        serve.Options.Add(port);
        serve.SetAction(r =>
        {
            using var stop = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this the runtime would end the process once the handler returns.
                // Cancelling the token instead lets the server stop and its exit code come back
                // through Run.
                e.Cancel = true;
                stop.Cancel();
            };
            return ConfigStoreServer.Run(r.GetValue(dir)!, r.GetValue(port), stop.Token, output, error);
        });
        config.Subcommands.Add(serve);
        return config;
    }

    /// <summary>
    /// The measurements live in bench/Ringlet.Bench (with BenchmarkDotNet, which the game does not ship); this starts
    /// it from the source tree in Release, its output going straight to this console.
    /// </summary>
    private static Command BenchCommand(TextWriter output, TextWriter error)
    {
        // The chosen word is passed unchanged to the bench program, so a name added here must be
        // one it handles. The description below repeats the list for help and has to be kept in
        // step.
        string[] names = ["all", "frame", "game", "engine", "audio", "startup", "memory", "levels", "solver"];
        var which = new Argument<string>("WHAT")
        {
            Description = "all, frame, game, engine, audio, startup, memory, levels or solver",
            DefaultValueFactory = _ => "all",
        };
        which.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (Array.IndexOf(names, value) < 0)
                r.AddError($"bench: unknown measurement '{value}'; choose one of {string.Join(", ", names)}");
        });
        var command = new Command("bench", "Measure frame cost, the sound mix, start-up, memory and the level tools (needs the source tree)");
        command.Arguments.Add(which);
        command.SetAction(r =>
        {
            // The program's own folder is tried first, so a build inside the source tree finds its
            // project from any working directory; a copy kept elsewhere finds the tree when
            // started from within it.
            var project = FindBenchProject(AppContext.BaseDirectory) ?? FindBenchProject(Directory.GetCurrentDirectory());
            if (project is null)
            {
                error.WriteLine("Ringlet: bench needs the source tree (bench/Ringlet.Bench was not found above this program)");
                return NotAvailableExitCode;
            }
            // ArgumentList passes each argument separately, so a project path with blanks needs no
            // quoting. Without the shell, the child inherits this console.
            var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false };
            foreach (var arg in (string[])["run", "-c", "Release", "--project", project, "--", r.GetValue(which)!])
                info.ArgumentList.Add(arg);
            output.WriteLine($"bench: dotnet run -c Release --project {project} -- {r.GetValue(which)}");
            // The child writes straight to the console and not through this writer, so buffered
            // text has to go out first or the line above could appear after the child's output.
            output.Flush();
            using var child = System.Diagnostics.Process.Start(info)!;
            child.WaitForExit();
            // This is the exit code of "dotnet run", so a failed build is passed on as well as a
            // failed measurement.
            return child.ExitCode;
        });
        return command;
    }

    private static string? FindBenchProject(string start)
    {
        // Climbs from the start folder to the root and takes the nearest match. From /a/b/c it
        // looks for bench/Ringlet.Bench under /a/b/c, /a/b, /a and /, then gives null.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "bench", "Ringlet.Bench", "Ringlet.Bench.csproj");
            if (File.Exists(project))
                return project;
        }
        return null;
    }

    /// <summary>
    /// Refuses a blank value and the path of an existing file. A folder that does not exist yet
    /// passes; for a showcase, RunShowcase creates it.
    /// </summary>
    private static void CheckDataDir(OptionResult result, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            result.AddError("--data-dir needs a folder");
        }
        else if (File.Exists(value))
        {
            result.AddError($"--data-dir names a file, not a folder: {value}");
        }
    }
}

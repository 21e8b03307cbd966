/*
 * Checks what UserDataManager makes of a progress file whose level or coins are out of bounds, how
 * coins and level behave at their limits, and what happens when a directory, FIFO or link sits
 * where the file belongs. The tests plant encoded files in a TempWorld directory, start a manager
 * on it and compare its record with the files on disk. A change made through the manager reaches
 * the disk when world.Host.Step() ends the frame, so a step comes before a look at a newly saved
 * file.
 */
using System.Diagnostics;
using Helpers.Config;
using Helpers.User;

namespace Ringlet.Game.Tests.DataStore;

/// <summary>The progress file's numbers within their bounds, arithmetic that saturates, and files that are not files.</summary>
public class ProgressBoundsTests
{
    private const string Main = "PlayerProgress_Production.dat";

    /// <summary>
    /// Level 40 and 400 coins differ from the 12 and 340 used in WithValue, so a result shows which
    /// of the two files it came from.
    /// </summary>
    private static readonly string GoodBackup = new UserProgress { Level = 40, CoinAmount = 400, UserId = "device" }.ToJson();

    private static UserDataManager Started(TempWorld world)
    {
        var manager = new UserDataManager(world.Environment());
        manager.Initialize(new ConfigData());
        return manager;
    }

    /// <summary>
    /// Reads a file without a manager, so looking at it moves nothing aside. Null stands alike for
    /// a missing, undecodable or unparsable file, and bounds are not checked here.
    /// </summary>
    private static UserProgress? ReadFile(string path) =>
        File.Exists(path) && ProgressFileCodec.TryDecode(File.ReadAllBytes(path), out var json) && UserProgress.TryParse(json, out var p) ? p : null;

    // key, hostile value as the file holds it
    public static TheoryData<string, string> HostileValues => new()
    {
        { "level", "0" },
        { "level", "-1" },
        { "level", "-2147483648" },
        { "level", "1000001" },
        { "level", "2147483647" },
        { "coin", "-1" },
        { "coin", "-2147483648" },
    };

    /// <summary>
    /// Swaps one number in a good record by its text: ("coin", "-1") turns "coin":340 into
    /// "coin":-1 and leaves the rest. A key other than level or coin would match nothing and return
    /// the good record unchanged.
    /// </summary>
    private static string WithValue(string key, string value) =>
        "{\"level\":12,\"coin\":340,\"user_id\":\"keep-me\",\"last_asked_version\":\"1.2\"}".Replace("\"" + key + "\":" + (key == "level" ? "12" : "340"), "\"" + key + "\":" + value);

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_value_out_of_bounds_gives_way_to_the_good_backup_which_it_never_replaces(string key, string value)
    {
        using var world = new TempWorld();
        var path = world.PathOf(Main);
        var bytes = ProgressFileCodec.Encode(WithValue(key, value));
        File.WriteAllBytes(path, bytes);
        File.WriteAllBytes(path + ".bak", ProgressFileCodec.Encode(GoodBackup));

        var manager = Started(world);
        Assert.Equal(GoodBackup, manager.Progress!.ToJson());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(world.Directory, Main + ".unreadable-*"))));
        Assert.Equal(1, world.LogCount("holds a level or coins out of bounds"));

        // The first save after a restore takes level 40 to 41. The .bak must still hold 40, so
        // neither the refused file nor the new record may land there.
        manager.LevelPassed();
        world.Host.Step();
        Assert.Equal(40, ReadFile(path + ".bak")!.Level);
        Assert.Equal(41, ReadFile(path)!.Level);
    }

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void Without_a_backup_the_value_reads_as_its_default_and_the_rest_of_the_record_is_kept(string key, string value)
    {
        using var world = new TempWorld();
        File.WriteAllBytes(world.PathOf(Main), ProgressFileCodec.Encode(WithValue(key, value)));

        var progress = Started(world).Progress!;
        // Only the refused number falls back: a bad level gives 1 and keeps 340 coins, while bad
        // coins give 0 and keep level 12.
        Assert.Equal(key == "level" ? (1, 340) : (12, 0), (progress.Level, progress.CoinAmount));
        Assert.Equal(("keep-me", "1.2"), (progress.UserId, progress.LastAskedAppVersion));
        Assert.Equal(1, world.LogCount("Refused progress file \"" + key + "\" = " + value));
        Assert.Equal(0, world.LogCount("New User Registered!!"));
    }

    /// <summary>
    /// Plain int addition would wrap in the first row: int.MaxValue - 10 + 50 comes out as
    /// -2147483609. The last row shows that negative earnings take nothing away.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(30, -100, 30)]
    public void Coins_earned_saturate_at_the_largest_balance(int coins, int earned, int expected)
    {
        using var world = new TempWorld();
        var manager = Started(world);
        manager.Progress!.CoinAmount = coins;
        var fired = new List<int>();
        manager.CoinAmountChanged += fired.Add;
        manager.CoinEarned(earned, "level_complete");
        Assert.Equal(expected, manager.Progress.CoinAmount);
        // An empty list passes too, so a row that raises no event is accepted. What may not happen
        // is a wrapped, negative total being announced.
        Assert.All(fired, total => Assert.True(total >= 0));
    }

    [Fact]
    public void Coins_spent_beyond_the_balance_end_at_zero_and_the_level_stops_at_its_ceiling()
    {
        using var world = new TempWorld();
        var manager = Started(world);
        manager.Progress!.CoinAmount = 70;
        manager.CoinSpent(100, "buy_reset");
        Assert.Equal(0, manager.Progress.CoinAmount);

        // Sets the ceiling directly, so that LevelPassed has no room left. A level one higher
        // would be refused as out of bounds on the next load.
        manager.Progress.Level = UserProgress.MaxLevel;
        manager.LevelPassed();
        world.Host.Step();
        Assert.Equal(UserProgress.MaxLevel, manager.Progress.Level);
        // What the game saved it reads back as good.
        Assert.Equal(UserProgress.MaxLevel, Started(world).Progress!.Level);
    }

    public enum Impostor
    {
        Directory,
        Fifo,
        LinkToZero,
    }

    [Theory]
    [InlineData(Impostor.Directory)]
    [InlineData(Impostor.Fifo)]
    [InlineData(Impostor.LinkToZero)]
    public void Something_that_is_not_a_file_in_its_place_is_set_aside_once_and_saves_go_on(Impostor impostor)
    {
        // On other systems the test passes without checking anything, as it needs mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux())
            return;
        using var world = new TempWorld();
        var path = world.PathOf(Main);
        File.WriteAllBytes(path + ".bak", ProgressFileCodec.Encode(GoodBackup));
        switch (impostor)
        {
            case Impostor.Directory:
                // The inner folder makes the impostor a non-empty directory, which a plain
                // non-recursive delete cannot remove.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Impostor.Fifo:
                // Waiting for mkfifo to exit makes sure the FIFO is in place before the manager
                // looks for its file.
                using (var mkfifo = Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case Impostor.LinkToZero:
                // /dev/zero has no end, so reading it as a whole file would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // The world lives on this thread: a read that blocked would hang the run here (the FIFO did, once).
        var manager = Started(world);
        Assert.Equal(40, manager.Progress!.Level);
        // Each pass gets its own step and so its own save: the first writes 41, the second writes
        // 42 and moves 41 to .bak. With both passes in one frame there would be one save and .bak
        // would stay at 40.
        manager.LevelPassed();
        world.Host.Step();
        manager.LevelPassed();
        world.Host.Step();

        // Two saves later the file is a real one, the good backup moved on with it, and the impostor was kept once.
        Assert.Equal(42, ReadFile(path)!.Level);
        Assert.Equal(41, ReadFile(path + ".bak")!.Level);
        // Asks for file system entries rather than files, so that a directory set aside is counted
        // as well.
        Assert.Single(Directory.GetFileSystemEntries(world.Directory, Main + ".unreadable-*"));
        Assert.Equal(42, Started(world).Progress!.Level);
    }
}

/*
 * Follows the player's record through UserDataManager and PrefsManager to the progress file, its
 * .bak and the files set aside as unreadable. Initialize loads the record or registers a new
 * player, changes only alter it in memory, and world.Host.Step() writes them once at the end of
 * the frame. Tests therefore change, step, and then read the disk through ReadJson or a fresh
 * PrefsManager, which cannot see the manager's memory. Where saves are counted, the log is cleared
 * after the first save so that registration does not count.
 */
using System.Text;
using Game.Level;
using Helpers;
using Helpers.Config;
using Helpers.User;
using EnvironmentType = Helpers.Config.EnvironmentType;

namespace Ringlet.Game.Tests.DataStore;

public class UserDataStoreTests
{
    /// <summary>
    /// Start of the line logged for a successful save. Counting it gives the number of writes.
    /// </summary>
    private const string SavedLine = "User Data Saved => ";

    /// <summary>
    /// A new player's record is not on disk when this returns: a test that needs the file has to
    /// step the host first.
    /// </summary>
    private static UserDataManager Started(TempWorld world, EnvironmentType environment = EnvironmentType.Production)
    {
        var manager = new UserDataManager(world.Environment(environment));
        manager.Initialize(new ConfigData());
        return manager;
    }

    /// <summary>
    /// Fails the test when the bytes do not decode, so callers get text without checking for null.
    /// </summary>
    private static string ReadJson(string path)
    {
        Assert.True(ProgressFileCodec.TryDecode(File.ReadAllBytes(path), out var json));
        return json!;
    }

    private static void WriteProgressFile(string path, string json) => File.WriteAllBytes(path, ProgressFileCodec.Encode(json));

    [Fact]
    public void A_first_start_registers_a_new_player_and_writes_the_file_at_the_end_of_that_frame()
    {
        using var world = new TempWorld();
        var loaded = 0;
        // Built here rather than through Started, because the handler must be attached before
        // Initialize raises the event.
        var manager = new UserDataManager(world.Environment(EnvironmentType.Development));
        manager.OnUserDataLoaded += () => loaded++;
        manager.Initialize(new ConfigData());

        Assert.True(manager.IsUserDataLoaded);
        Assert.Equal(1, loaded);
        Assert.Equal(1, world.LogCount("[Helpers.User.UserDataManager] => New User Registered!!"));
        var path = world.PathOf("PlayerProgress_Development.dat");
        // Registration only asks for a save. The file appears with the step below.
        Assert.False(File.Exists(path));

        world.Host.Step();
        Assert.Equal(1, world.LogCount(SavedLine));
        Assert.Equal(1, world.LogCount("[Helpers.User.UserDataManager] => Save User Data"));
        var id = OrvoUtils.GetDeviceId();
        var expected = "{\"level\":1,\"coin\":0,\"mechanic_save_datas\":[],\"user_id\":\"" + id
                       + "\",\"advertisement_id\":null,\"apps_flyer_id\":null,\"last_asked_version\":null}";
        Assert.Equal(expected, ReadJson(path));
        Assert.Contains("[Helpers.User.PrefsManager] => " + SavedLine + expected, world.Host.LogTail.Messages);

        // The next start reads the same player back.
        var again = Started(world, EnvironmentType.Development);
        // The second manager shares this world's log, so a count that stays at 1 proves it found
        // the player instead of registering again.
        Assert.Equal(id, again.Progress!.UserId);
        Assert.Equal(1, world.LogCount("New User Registered!!"));
    }

    [Fact]
    public void A_text_of_200_bytes_is_stored_behind_the_length_bytes_C8_01()
    {
        using var world = new TempWorld();
        var prefs = new PrefsManager(world.Environment());
        var progress = new UserProgress { UserId = "" };
        // Measures the record with an empty id, then fills up to 200 with the letter u, which
        // takes one byte in UTF-8 and needs no JSON escape. A record of 120 bytes would get 80 of
        // them.
        progress.UserId = new string('u', 200 - Encoding.UTF8.GetByteCount(progress.ToJson()));
        var json = progress.ToJson();
        Assert.Equal(200, Encoding.UTF8.GetByteCount(json));

        Assert.True(prefs.SaveUserData(progress));

        // 200 does not fit in seven bits, so its length takes two bytes: the low seven bits, 0x48,
        // with the high bit set give 0xC8, and 200 >> 7 gives 0x01. A text below 128 bytes would
        // need only one, which is why the test uses 200.
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0xC8, 0x01,
            .. Encoding.UTF8.GetBytes(json),
            0x0B,
        ];
        Assert.Equal(expected, File.ReadAllBytes(world.PathOf("PlayerProgress_Production.dat")));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2]")]
    [InlineData("{\"level\":")]
    public void A_file_that_holds_no_record_gives_a_new_player_and_is_kept_aside(string json)
    {
        using var world = new TempWorld();
        var path = world.PathOf("PlayerProgress_Production.dat");
        // The byte form is valid in every row and only the text inside is no record, so it is the
        // JSON reader that has to refuse it.
        var damaged = ProgressFileCodec.Encode(json);
        File.WriteAllBytes(path, damaged);

        var manager = Started(world);
        Assert.Equal(1, world.LogCount("New User Registered!!"));
        world.Host.Step();

        // The new player's save must neither overwrite the old file nor set it aside a second
        // time, so exactly one copy is expected.
        var aside = Assert.Single(Directory.GetFiles(world.Directory, "PlayerProgress_Production.dat.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(manager.Progress!.ToJson(), ReadJson(path));
    }

    [Fact]
    public void An_unreadable_file_gives_way_to_the_backup_and_the_backup_is_not_overwritten()
    {
        using var world = new TempWorld();
        var path = world.PathOf("PlayerProgress_Production.dat");
        var backupJson = new UserProgress { Level = 7, CoinAmount = 120, UserId = "me" }.ToJson();
        WriteProgressFile(path + ".bak", backupJson);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"level\":99}")); // JSON, but not in the file's byte form

        var manager = Started(world);
        Assert.Equal(0, world.LogCount("New User Registered!!"));
        Assert.Equal(7, manager.Progress!.Level);
        // The bad file is moved away during loading, before any save, which leaves its place free.
        Assert.False(File.Exists(path));

        manager.CoinEarned(5, "level_complete");
        world.Host.Step();
        // 120 from the backup plus 5 earned, read from disk by a fresh PrefsManager.
        Assert.Equal(125, new PrefsManager(world.Environment()).LoadUserData()!.CoinAmount);
        // There was no good main file to replace, so this save had nothing to move into .bak.
        Assert.Equal(backupJson, ReadJson(path + ".bak"));

        // Once a good file exists, each save keeps the one it replaces as the backup.
        manager.LevelPassed();
        world.Host.Step();
        // A record that fails to parse gives -1, so the assertion fails with a plain mismatch
        // instead of a null reference.
        Assert.Equal(8, UserProgress.TryParse(ReadJson(path), out var main) ? main!.Level : -1);
        Assert.Equal(125, UserProgress.TryParse(ReadJson(path + ".bak"), out var backup) ? backup!.CoinAmount : -1);
        // Level 7 with 125 coins is the record as it stood before LevelPassed, while the main file
        // already holds level 8.
        Assert.Equal(7, backup!.Level);
    }

    [Fact]
    public void A_file_damaged_while_the_game_runs_is_set_aside_instead_of_becoming_the_backup()
    {
        using var world = new TempWorld();
        var path = world.PathOf("PlayerProgress_Production.dat");
        var manager = Started(world);
        // Two saves are needed to get a backup: this one writes level 1, and the next writes level
        // 2 and moves level 1 to .bak.
        world.Host.Step();
        manager.LevelPassed();
        world.Host.Step();
        var goodBackup = File.ReadAllBytes(path + ".bak");

        File.WriteAllBytes(path, [0x00, 0x01, 0x02]);
        // This save finds three bytes that do not decode where the level 2 file was. It must set
        // them aside, leave .bak alone and still write level 3 from memory.
        manager.LevelPassed();
        world.Host.Step();

        Assert.Equal(goodBackup, File.ReadAllBytes(path + ".bak"));
        Assert.Equal([0x00, 0x01, 0x02], File.ReadAllBytes(Assert.Single(Directory.GetFiles(world.Directory, "*.unreadable-*"))));
        Assert.Equal(3, new PrefsManager(world.Environment()).LoadUserData()!.Level);
    }

    [Fact]
    public void Ten_coin_changes_in_one_frame_fire_ten_times_and_write_once()
    {
        using var world = new TempWorld();
        var manager = Started(world);
        // Writes the registration first and then clears the log, so the count below covers the
        // coin changes only.
        world.Host.Step();
        world.Host.LogTail.Clear();
        var totals = new List<int>();
        manager.CoinAmountChanged += totals.Add;

        for (var i = 1; i <= 10; i++)
            manager.CoinEarned(i, "debug");
        world.Host.Step();
        // A second step would show a save that was still pending. The count must stay at 1.
        world.Host.Step();

        // Each event carries the new balance, not the amount earned: 1, then 1 + 2 = 3, then 3 + 3
        // = 6, up to 55.
        Assert.Equal([1, 3, 6, 10, 15, 21, 28, 36, 45, 55], totals);
        Assert.Equal(1, world.LogCount(SavedLine));
        Assert.Equal(55, new PrefsManager(world.Environment()).LoadUserData()!.CoinAmount);
    }

    [Fact]
    public void A_level_completion_writes_once_with_all_its_changes()
    {
        using var world = new TempWorld();
        var manager = Started(world);
        world.Host.Step();
        world.Host.LogTail.Clear();

        // A new player has no entry yet, so the lookup gives null and the test makes one.
        // SaveMechanicData is what adds it to the record.
        var merge = manager.GetSaveDataFor(MechanicType.MergeMechanic) ?? new MechanicSaveData(MechanicType.MergeMechanic);
        merge.TimesPlayed++;
        manager.SaveMechanicData(merge);
        manager.LevelPassed();
        manager.CoinEarned(50, "level_complete");
        manager.SaveMechanicData(merge); // the same object is listed once
        world.Host.Step();

        Assert.Equal(1, world.LogCount(SavedLine));
        var saved = new PrefsManager(world.Environment()).LoadUserData()!;
        // Level 1 became 2 and 50 coins were added, all within the single write counted above.
        Assert.Equal((2, 50), (saved.Level, saved.CoinAmount));
        var entry = Assert.Single(saved.MechanicSaveDatas);
        Assert.Equal((MechanicType.MergeMechanic, 1), (entry.Type, entry.TimesPlayed));
        Assert.Contains("\"mechanic_save_datas\":[{\"type\":\"MergeMechanic\",\"times_played\":1}]", ReadJson(world.PathOf("PlayerProgress_Production.dat")));
        // The manager hands out the object it was given, so a caller that changes it changes the
        // record itself.
        Assert.Same(merge, manager.GetSaveDataFor(MechanicType.MergeMechanic));
        Assert.Null(manager.GetSaveDataFor(MechanicType.Fake));
    }

    [Fact]
    public void Coin_changes_that_are_not_positive_do_nothing()
    {
        using var world = new TempWorld();
        var manager = Started(world);
        // Leaves a balance of 100 already on disk, so any further save line must come from the
        // calls below.
        manager.CoinEarned(100, "debug");
        world.Host.Step();
        world.Host.LogTail.Clear();
        var fired = 0;
        manager.CoinAmountChanged += _ => fired++;

        manager.CoinEarned(0, "level_complete");
        manager.CoinSpent(-5, "buy_reset");
        manager.CoinSpent(0, "buy_reset");
        world.Host.Step();

        Assert.Equal(0, fired);
        // CoinSpent(-5) would raise the balance to 105 if the amount were simply subtracted.
        Assert.Equal(100, manager.Progress!.CoinAmount);
        Assert.Equal(0, world.LogCount(SavedLine));

        // Callers check the balance first; one that does not still leaves no debt (coins are 0 and up).
        manager.CoinSpent(130, "buy_reset");
        Assert.Equal(0, manager.Progress.CoinAmount);
    }

    [Fact]
    public void Unknown_mechanics_and_keys_load_and_missing_lists_are_empty()
    {
        using var world = new TempWorld();
        var path = world.PathOf("PlayerProgress_Production.dat");
        // Type names match without regard to case, and an unknown one becomes None but keeps its
        // place and its count of 4. The order of keys does not matter, and extra is skipped.
        WriteProgressFile(path, "{\"coin\":9,\"mechanic_save_datas\":[{\"type\":\"Teleport\",\"times_played\":4},{\"type\":\"mergemechanic\",\"times_played\":2}],\"extra\":[1],\"level\":3}");
        var manager = Started(world);
        Assert.Equal([(MechanicType.None, 4), (MechanicType.MergeMechanic, 2)], manager.Progress!.MechanicSaveDatas.Select(m => (m.Type, m.TimesPlayed)));
        Assert.Equal(2, manager.GetSaveDataFor(MechanicType.MergeMechanic)!.TimesPlayed);

        // Replaces the file behind the first manager's back. Only the new manager started below
        // reads it.
        WriteProgressFile(path, "{\"level\":4}");
        Assert.Empty(Started(world).Progress!.MechanicSaveDatas);
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_the_next_change_saves_again()
    {
        using var world = new TempWorld();
        var path = world.PathOf("PlayerProgress_Production.dat");
        var manager = Started(world);
        world.Host.Step();

        // A folder where the temporary file must go makes every write fail, whoever runs the test.
        Directory.CreateDirectory(path + ".tmp");
        // Two failed saves in a row, yet the log line is expected once. Memory goes on to level 3
        // while the file stays at level 1.
        manager.LevelPassed();
        world.Host.Step();
        manager.LevelPassed();
        world.Host.Step();
        Assert.Equal(1, world.LogCount("User data could not be saved"));
        Assert.Equal(1, new PrefsManager(world.Environment()).LoadUserData()!.Level);
        Assert.Equal(3, manager.Progress!.Level);

        Directory.Delete(path + ".tmp");
        // A save writes the whole record, so this one coin also brings the two missed levels to
        // disk.
        manager.CoinEarned(1, "debug");
        world.Host.Step();
        Assert.Equal(3, new PrefsManager(world.Environment()).LoadUserData()!.Level);
    }

    [Fact]
    public void Deleting_removes_the_files_and_every_preference_but_keeps_the_record_in_memory()
    {
        using var world = new TempWorld();
        var manager = Started(world);
        world.Host.Step();
        // The second save creates the .bak, so the deletion has both files to remove.
        manager.LevelPassed();
        world.Host.Step();
        var prefs = manager.PrefsManager;
        prefs.SaveCustomConfig(new EconomyConfig(), "economy_config");
        // Puts a key into the store, so that finding no keys afterwards means something.
        prefs.Preferences.SetString("settings", "{}");

        manager.DeleteUserData();
        Assert.False(File.Exists(prefs.UserDataPath));
        Assert.False(File.Exists(prefs.BackupPath));
        Assert.Empty(prefs.Preferences.Keys);
        Assert.Equal(2, manager.Progress!.Level);

        // The record in memory outlives its files, so the next change writes it out again.
        manager.AskedToUpdate("2.0");
        world.Host.Step();
        Assert.Equal("2.0", prefs.LoadUserData()!.LastAskedAppVersion);
    }
}

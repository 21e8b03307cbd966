/*
 * Runs UserDataManager's load, fallback and save over 3000 generated main files, each beside a
 * good backup. Every sample gets its own directory and host, and ReadGood works out from the same
 * bytes whether the main file should load. The manager must agree, and after one earned coin and a
 * frame step both files are read back. Two counters shared by the samples show at the end that
 * both outcomes came up often enough.
 */
using CsCheck;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.DataStore;

public class ProgressStoreFuzzTests
{
    private const string MainJson =
        """{"level":12,"coin":340,"mechanic_save_datas":[{"type":"MergeMechanic","times_played":11}],"user_id":"device","advertisement_id":null,"apps_flyer_id":null,"last_asked_version":"1.2"}""";

    private static readonly string BackupJson = new UserProgress { Level = 7, CoinAmount = 70, UserId = "device" }.ToJson();

    // Damaged bytes of a good file, and good bytes around damaged JSON, so both readers get real work.
    private static readonly Gen<byte[]> MainFiles = Gen.OneOf(
        Mutations.Bytes(ProgressFileCodec.Encode(MainJson)),
        Mutations.Text(MainJson).Select(ProgressFileCodec.Encode));

    /// <summary>
    /// Tells only whether the bytes decode and parse. Out-of-bounds numbers still pass here, and
    /// ReadGood turns them away.
    /// </summary>
    private static UserProgress? Read(byte[] bytes) =>
        ProgressFileCodec.TryDecode(bytes, out var json) && UserProgress.TryParse(json, out var progress) ? progress : null;

    // A record whose level or coins lie out of bounds is no better than a damaged one: the backup wins.
    private static UserProgress? ReadGood(byte[] bytes) =>
        Read(bytes) is { } progress && UserProgress.Bounds.FindRefused(progress) is null ? progress : null;

    [Fact]
    public void Damaged_progress_files_load_or_fall_back_to_the_backup_and_the_backup_is_never_overwritten_by_them()
    {
        // CsCheck runs samples on several threads, so both counters are raised with Interlocked.
        var loadedMain = 0;
        var restored = 0;
        MainFiles.Sample(bytes =>
        {
            // The Guid keeps samples that run at the same time out of each other's files.
            var dir = Path.Combine(Path.GetTempPath(), "ringlet-h8-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // The host is made before the GameObject below, which is given no world of its
                // own.
                var host = new HeadlessHost(dataDirectory: dir);
                var path = Path.Combine(dir, "PlayerProgress_Production.dat");
                File.WriteAllBytes(path + ".bak", ProgressFileCodec.Encode(BackupJson));
                File.WriteAllBytes(path, bytes);
                var expected = ReadGood(bytes);

                var environment = new GameObject("env").AddComponent<ClientEnvironment>();
                var manager = new UserDataManager(environment);
                manager.Initialize(null);
                // A good backup is there in every sample, so no damage to the main file may end in
                // a new player.
                Assert.False(host.LogTail.Contains("New User Registered!!"));
                Assert.Null(UserProgress.Bounds.FindRefused(manager.Progress!));
                if (expected is not null)
                {
                    Interlocked.Increment(ref loadedMain);
                    Assert.Equal(expected.ToJson(), manager.Progress!.ToJson());
                }
                else
                {
                    Interlocked.Increment(ref restored);
                    Assert.Equal(BackupJson, manager.Progress!.ToJson());
                    // The damaged file is kept, byte for byte.
                    Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.dat.unreadable-*"))));
                }

                // One earned coin triggers a save, which shows what becomes the backup. A main
                // file that loaded moves to .bak as it was before the coin, while after a refused
                // one .bak must still hold BackupJson.
                manager.CoinEarned(1, "debug");
                host.Step();
                var backup = Read(File.ReadAllBytes(path + ".bak"));
                Assert.NotNull(backup);
                Assert.Equal(expected is null ? BackupJson : expected.ToJson(), backup.ToJson());
                Assert.Equal(manager.Progress.ToJson(), Read(File.ReadAllBytes(path))!.ToJson());
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }, iter: 3000);

        // Guards the generator: if nearly all samples fell on one side, the other branch would
        // pass almost untested. A full run splits its 3000 samples between the two counters.
        Assert.True(loadedMain > 100, $"only {loadedMain} damaged files still held a record");
        Assert.True(restored > 1000, $"only {restored} damaged files were refused");
    }
}

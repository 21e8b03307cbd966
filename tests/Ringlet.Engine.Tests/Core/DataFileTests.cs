/*
 * Puts hostile or damaged things where a data file is expected and checks how the engine's file
 * helpers and preference store cope. Plant creates the chosen impostor in a directory private to
 * the test, and two theories run over the whole enum: one reads it directly, the other opens a
 * store on it. The remaining tests cover setting files aside and replacing a file through a
 * temporary one.
 */
using System.Diagnostics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

/// <summary>Whatever stands in a data file's place is read within bounds, or set aside; nothing blocks or grows without end.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not see one
    /// another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ringlet-datafile-" + Guid.NewGuid().ToString("N")[..12]);

    public DataFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Impostor
    {
        /// <summary>
        /// Opening a pipe for reading blocks until a writer comes, and none does here.
        /// </summary>
        Fifo,
        /// <summary>
        /// The two device links report no useful length and never reach an end, so reading to the
        /// end would not finish.
        /// </summary>
        LinkToZero,
        LinkToRandom,
        Directory,
        Oversized,
    }

    private string Plant(Impostor impostor, string name)
    {
        var path = Path.Combine(_dir, name);
        switch (impostor)
        {
            case Impostor.Fifo:
                // Waiting for mkfifo to exit ensures that the pipe exists before the test opens
                // it.
                using (var mkfifo = Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case Impostor.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Impostor.LinkToRandom:
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case Impostor.Directory:
                // Creates the directory at path as well, and leaves it non-empty.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Impostor.Oversized:
                // One byte over the limit is the smallest size that must be refused.
                File.WriteAllBytes(path, new byte[DataFile.SmallFileLimit + 1]);
                break;
        }
        return path;
    }

    public static TheoryData<Impostor> Impostors => new(Enum.GetValues<Impostor>());

    [Theory]
    [MemberData(nameof(Impostors))]
    public async Task A_file_that_is_not_a_small_regular_file_is_refused_at_once_with_a_reason(Impostor impostor)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = Plant(impostor, "prefs.json");
        // The read runs on another thread so that a blocked one fails the test after ten seconds
        // instead of hanging the run.
        var read = Task.Run(() => (DataFile.TryReadAllBytes(path, DataFile.SmallFileLimit, out var bytes, out var problem), bytes, problem));
        // A blocked read shows as a time-out.
        var (ok, bytes, problem) = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(ok);
        Assert.Empty(bytes);
        Assert.NotEqual("", problem);
    }

    [Theory]
    [MemberData(nameof(Impostors))]
    public async Task The_preference_store_sets_the_impostor_aside_starts_empty_and_saves_a_good_file(Impostor impostor)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = Plant(impostor, "prefs.json");
        var log = new Log();
        var open = Task.Run(() => new PreferenceStore(path, log));
        var store = await open.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Empty(store.Keys);
        Assert.True(log.Tail.Contains("kept aside as prefs.json.unreadable-"), string.Join("\n", log.Tail.Messages));

        store.SetString("a", "1");
        Assert.Equal("1", new PreferenceStore(path).GetString("a"));
        // Entries rather than files are listed, because the impostor may be a directory. Exactly
        // one means that saving and reopening set nothing further aside.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_copy()
    {
        var path = Path.Combine(_dir, "progress.dat");
        var names = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "copy " + i);
            names.Add(Assert.IsType<string>(DataFile.SetAside(path)));
        }
        Assert.Equal(3, names.Count);
        // Sorted by content, since a HashSet promises no order.
        Assert.Equal(["copy 0", "copy 1", "copy 2"], names.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_temporary_file_is_made_new_and_never_written_through_a_link_in_its_place()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var path = Path.Combine(_dir, "prefs.json");
        File.CreateSymbolicLink(path + ".tmp", victim);

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("{}", File.ReadAllText(path));
        // The finished file must be a regular one, not the planted link renamed into place.
        Assert.Null(new FileInfo(path).LinkTarget);
    }
}

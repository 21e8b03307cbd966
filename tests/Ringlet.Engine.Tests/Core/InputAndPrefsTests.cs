/*
 * Covers mouse input sampled per frame and the preference store's file: its format, what it
 * accepts, and how it behaves when reading or writing fails. The store saves on SetString, so the
 * tests check persistence by opening a second store on the same path. Unreadable content is moved
 * to a name containing "unreadable-" and reported in the log, and the store starts empty.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Core;

public class InputAndPrefsTests
{
    [Fact]
    public void A_press_and_release_between_frames_gives_a_down_frame_then_an_up_frame()
    {
        var host = Worlds.NewHost();
        var input = host.World.Input;
        input.ReportMousePosition(new Vector2(10, 20));
        input.ReportMouseButton(0, true);
        // Both events arrive before a single step. If they were merged, the click would be lost,
        // so the release is held back for the following frame.
        input.ReportMouseButton(0, false);
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        host.Step();
        // The up state lasts for one frame only.
        Assert.False(input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Preferences_survive_a_reload_and_an_unreadable_file_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("prefs").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("settings", "{\"music_state\":false}");
        Assert.Equal("{\"music_state\":false}", new PreferenceStore(path).GetString("settings"));

        File.WriteAllText(path, "{ not json");
        var log = new Log();
        var reopened = new PreferenceStore(path, log);
        // A key that is not there reads as an empty string, not as null or an error.
        Assert.Equal("", reopened.GetString("settings"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.True(log.Tail.Contains("could not be read"));
    }

    [Fact]
    public void The_file_is_written_as_the_serializer_writes_a_map_of_strings()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("prefs-text").FullName, "prefs.json");
        var store = new PreferenceStore(path);
        // The values include non-ASCII letters, characters the default serializer escapes for
        // HTML, a line break, quotes and an empty string, so each kind of escaping is compared.
        var values = new Dictionary<string, string> { ["settings"] = "{\"music\":true}", ["name"] = "Zoë <&> \u2603\n\"quoted\"", ["empty"] = "" };
        foreach (var (key, value) in values)
            store.SetString(key, value);

        // Compared as exact text, so the order of keys and the style of escaping count too.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(values), File.ReadAllText(path));
        var reopened = new PreferenceStore(path);
        Assert.All(values, pair => Assert.Equal(pair.Value, reopened.GetString(pair.Key)));
    }

    [Theory]
    [InlineData("{\"a\":\"1\",\"b\":null,\"a\":\"2\"}", "a=2", false)]
    [InlineData(" null ", "", false)]
    [InlineData("{}", "", false)]
    [InlineData("", "", true)]
    [InlineData("[\"a\"]", "", true)]
    [InlineData("{\"a\":1}", "", true)]
    [InlineData("{\"a\":\"1\",\"b\":{\"c\":\"2\"}}", "", true)]
    [InlineData("{\"a\":\"1\",}", "", true)]
    [InlineData("{\"a\":\"1\"} {\"b\":\"2\"}", "", true)]
    [InlineData("{\"a\":\"1\" /* note */}", "", true)]
    [InlineData("{\"a\":\"1\"", "", true)]
    public void Only_an_object_of_texts_is_read_and_anything_else_is_kept_aside(string text, string expected, bool setAside)
    {
        var dir = Directory.CreateTempSubdirectory("prefs-shape").FullName;
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, text);
        var log = new Log();
        var store = new PreferenceStore(path, log);

        // In the first case the later "a" wins and the null "b" leaves no key, giving "a=2". Where
        // a bad value follows a good one, the good one is dropped too, so a file is taken whole or
        // not at all.
        Assert.Equal(expected, string.Join(",", store.Keys.Order().Select(k => k + "=" + store.GetString(k))));
        Assert.Equal(setAside ? 1 : 0, Directory.GetFiles(dir, "prefs.json.unreadable-*").Length);
        // A bare null or an empty object counts as a valid empty store, so neither a copy nor a
        // log line is expected.
        Assert.Equal(setAside, log.Tail.Contains("could not be read"));
    }

    [Fact]
    public void A_failing_write_keeps_values_in_memory_reports_once_and_saves_later()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-fail").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var log = new Log();
        var store = new PreferenceStore(path, log);
        // A directory where the temporary file must go makes every write fail, even for the superuser.
        var blocker = Directory.CreateDirectory(path + ".tmp");
        store.SetString("a", "1");
        store.SetString("b", "2");
        Assert.True(store.HasUnsavedChanges);
        // Two saves have failed by now, but only the first is logged, so a lasting fault does not
        // flood the log.
        Assert.Equal(1, log.Tail.Count("could not be saved"));
        Assert.Equal("2", store.GetString("b"));

        blocker.Delete();
        // With the blocker gone, the next change saves the whole map. That is how "a", set while
        // writes were failing, is found by the new store below.
        store.SetString("c", "3");
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("1", new PreferenceStore(path).GetString("a"));
    }
}

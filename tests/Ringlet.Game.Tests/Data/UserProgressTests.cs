/*
 * Fixes the JSON form of UserProgress and SettingsData: key names, key order and compact layout
 * when written, and tolerance when read. Whole texts are compared, so renaming or reordering a
 * property fails here before it can make saved files unreadable.
 */
using Game.Level;
using Helpers.Settings;
using Helpers.User;
using Newtonsoft.Json;

namespace Ringlet.Game.Tests.Data;

public class UserProgressTests
{
    [Fact]
    public void A_new_player_is_written_compactly_with_all_seven_keys_in_order()
    {
        Assert.Equal(
            """{"level":1,"coin":0,"mechanic_save_datas":[],"user_id":null,"advertisement_id":null,"apps_flyer_id":null,"last_asked_version":null}""",
            new UserProgress().ToJson());
    }

    [Fact]
    public void Mechanic_records_carry_their_type_by_name()
    {
        var progress = new UserProgress { UserId = "u" };
        progress.MechanicSaveDatas.Add(new MechanicSaveData(MechanicType.MergeMechanic) { TimesPlayed = 3 });
        // The fragment runs across the end of the list into user_id, so it checks the neighbouring
        // key as well as the record.
        Assert.Contains("""
            "mechanic_save_datas":[{"type":"MergeMechanic","times_played":3}],"user_id":"u"
            """, progress.ToJson());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("{\"level\":\"x\"}")]
    [InlineData("{\"coin\":99999999999}")]
    [InlineData("{} {}")]
    public void Empty_null_and_invalid_texts_are_no_record(string? json)
    {
        // The rows cover wrong root kinds, a coin value beyond int, and a second object after the
        // first. All must return false with a null result, not throw.
        Assert.False(UserProgress.TryParse(json, out var progress));
        Assert.Null(progress);
    }

    [Fact]
    public void Reading_accepts_any_order_ignores_unknown_keys_and_keeps_defaults()
    {
        const string json = """
            {"user_id":"abc","extra":{"x":[1]},"coin":7,
             "mechanic_save_datas":[{"times_played":2,"type":"mergemechanic"},{"type":"Teleport","times_played":1},{"type":1},{"type":null},null]}
            """;
        Assert.True(UserProgress.TryParse(json, out var progress));
        Assert.Equal(1, progress!.Level);
        Assert.Equal(7, progress.CoinAmount);
        Assert.Equal("abc", progress.UserId);
        // Five entries become four. Names match without regard to case, the unknown "Teleport" and
        // a null type become None, the number 1 is taken as the enum value, and the null entry is
        // dropped.
        Assert.Equal(
            new[] { MechanicType.MergeMechanic, MechanicType.None, MechanicType.MergeMechanic, MechanicType.None },
            progress.MechanicSaveDatas.Select(m => m.Type));
        Assert.Equal(2, progress.MechanicSaveDatas[0].TimesPlayed);

        // A missing list and an explicit null both give an empty list, so callers can loop over it
        // without a null check.
        Assert.True(UserProgress.TryParse("""{"level":5}""", out var noList));
        Assert.Empty(noList!.MechanicSaveDatas);
        Assert.True(UserProgress.TryParse("""{"mechanic_save_datas":null}""", out var nullList));
        Assert.Empty(nullList!.MechanicSaveDatas);
    }

    [Fact]
    public void Settings_are_four_compact_switches_and_a_missing_key_stays_on()
    {
        var settings = new SettingsData { Music = false };
        Assert.Equal(
            """{"music_state":false,"effects_state":true,"notification_state":true,"vibration_state":true}""",
            JsonConvert.SerializeObject(settings));

        // Only effects_state is present, so the other three switches must keep their default of
        // true.
        var read = JsonConvert.DeserializeObject<SettingsData>("""{"effects_state":false}""")!;
        Assert.Equal((true, false, true, true), (read.Music, read.Effects, read.Notification, read.Vibration));
    }
}

/*
 * Boots the game at a chosen player level and checks what the level record holds: the progress
 * towards the next mechanic, the list record used once the list runs out, and the environment that
 * follows a win. Progress and any stored configuration are written before the game starts, since
 * the record is built from them during boot. Expected values come from records generated here or
 * from the scene's own environment data, apart from the percentages and record numbers listed with
 * the cases.
 */
using Game.Level;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The level record the real game scene builds for the player's level: the record played and the way to the next mechanic.</summary>
public class LevelRecordTests
{
    // A stored configuration whose placeholder mechanic unlocks at level 10 (the shipped one says 10000).
    private const string FakeAtTen =
        """{"mechanics":[{"type":"MergeMechanic","unlock_level":1},{"type":"Fake","unlock_level":10}],"version":"stored:3"}""";

    /// <summary>
    /// Boots into the given level by writing a progress file first. The optional action runs after
    /// that write and still before boot, which is where a test stores its own configuration.
    /// </summary>
    private static BootedGame PlayingLevel(int level, Action<BootedGame>? more = null) => BootedGame.Playing(g =>
    {
        BootedGame.WriteProgress(g.Directory, new UserProgress { Level = level, UserId = "player" });
        more?.Invoke(g);
    });

    /// <summary>
    /// The way runs over 9 levels, from 1 to 10. Level 4 starts at 3/9 and ends at 4/9, cut down to
    /// 33 and 44 percent. Level 9 goes from 88 to 100, and from level 10 on both ends stay at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 11)]
    [InlineData(4, 33, 44)]
    [InlineData(9, 88, 100)]
    [InlineData(10, 100, 100)]
    [InlineData(12, 100, 100)]
    public void The_way_to_the_placeholder_mechanic_is_measured_from_the_merge_mechanics_unlock_level(int level, int initial, int final)
    {
        using var game = PlayingLevel(level, g => BootedGame.StoreConfig(g.World, FakeAtTen));
        var data = game.LevelManager.CurrentLevelData!;

        Assert.Equal(level, data.Level);
        Assert.Equal(MechanicType.Fake, data.NextMechanicToUnlock!.Type);
        Assert.Equal((initial, final), (data.InitialProgress, data.FinalProgress));
        // The placeholder never plays: the merge mechanic, first of the registry, is the level's one entry.
        var entry = Assert.Single(data.Mechanics);
        Assert.Equal((MechanicType.MergeMechanic, false), (entry.Controller.Type, entry.Excluded));
    }

    /// <summary>
    /// Records 51 to 120 form a cycle of 70. Level 121 continues at record 52, not 51, and 69
    /// levels later level 190 comes round to record 51.
    /// </summary>
    [Theory]
    [InlineData(120, 120)]
    [InlineData(121, 52)]
    [InlineData(190, 51)]
    public void Past_the_end_of_a_list_of_120_the_game_cycles_from_the_fifty_first_record(int level, int recordPlayed)
    {
        var records = "[" + string.Join(",", Enumerable.Range(1, 120).Select(n => LevelJson(n))) + "]";
        using var game = PlayingLevel(level, g =>
            GamePreferences.For(g.World).SetString(Helpers.Config.GameConfigManager.LevelContentsKey, records));
        var data = game.LevelManager.CurrentLevelData!;

        Assert.Equal(level, data.Level);
        Assert.Equal(recordPlayed, data.LevelContentData!.Level);
        // Each generated record has its number plus 3 as its budget, so record 52 must give 55
        // moves. This ties the board to the record rather than to the player's level.
        Assert.Equal(recordPlayed + 3, game.Gameplay.MaxMoveCount); // the record's own budget reached the board
    }

    [Fact]
    public void Winning_a_clear_sky_level_tweens_the_sky_and_clouds_to_the_pink_sky_over_half_a_second()
    {
        using var game = PlayingLevel(4);
        var environments = game.Environment.EnvironmentDatas;
        var clear = environments.Find(e => e.EnvironmentType == EnvironmentType.ClearSky)!;
        var pink = environments.Find(e => e.EnvironmentType == EnvironmentType.PinkSky)!;
        var sky = game.Environment.SkyDome!.SharedMaterial!;
        var cloud = game.Environment.cloudsParent!.GameObject.GetComponentsInChildren<Renderer>()[0].SharedMaterial!;
        Assert.Equal(clear.PoleColor, sky.GetColor(EnvironmentController.PoleColor));

        game.PlayLevelByTaps();
        Assert.True(game.Host.StepUntil(() => game.SuccessView._noThanksButton!.GameObject.ActiveInHierarchy, 20));
        game.Host.Step(10);
        // The sky is still clear on the success view: the change starts with the next level, not
        // with the win.
        Assert.Equal(clear.HorizonColor, sky.GetColor(EnvironmentController.HorizonColor));
        game.Click(game.SuccessView._noThanksButton!);
        Assert.True(game.Host.StepUntil(() => game.LevelManager.CurrentLevelData!.Level == 5, 20));
        // Taken on the frame where level 5 is first seen, as the reference for both checks of the
        // tween.
        var start = game.World.Time.TimeAsDouble;

        game.Host.StepSeconds(0.25);
        var pole = sky.GetColor(EnvironmentController.PoleColor);
        // Halfway through, the red channel must lie at least 0.05 inside both end colours, which
        // rules out a jump as well as a tween that has not begun.
        Assert.InRange(pole.R, Math.Min(clear.PoleColor.R, pink.PoleColor.R) + 0.05f, Math.Max(clear.PoleColor.R, pink.PoleColor.R) - 0.05f);
        Assert.NotEqual(pink.CloudColor, cloud.GetColor(EnvironmentController.BaseColor));

        // Steps just the rest of the half second, measured from the game's clock, so that any
        // rounding of the first wait to whole frames does not add up.
        game.Host.StepSeconds(start + 0.5 - game.World.Time.TimeAsDouble);
        Assert.Equal(pink.PoleColor, sky.GetColor(EnvironmentController.PoleColor));
        Assert.Equal(pink.HorizonColor, sky.GetColor(EnvironmentController.HorizonColor));
        Assert.Equal(pink.CloudColor, cloud.GetColor(EnvironmentController.BaseColor));
    }

    /// <summary>
    /// Builds a record with two level-0 rings on fingers 0 and 1. The budget depends on the number,
    /// which lets a test tell from the board which record was played.
    /// </summary>
    private static string LevelJson(int number) =>
        "{\"level\":" + number + ",\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":" + (number + 3)
        + ",\"ring_data\":[{\"RingLevel\":0,\"FingerType\":0},{\"RingLevel\":0,\"FingerType\":1}]}}}";
}

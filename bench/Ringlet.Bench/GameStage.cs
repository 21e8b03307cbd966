using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>
/// The game as the benchmarks play it: a data folder of its own with a player past the first level's tutorial,
/// the game's scenes, and a move driver that taps fingers through the game's own tap rule without allocating.
/// </summary>
internal static class GameStage
{
    /// <summary>A level with rings on every finger and a budget that never runs out, so moves can go on and on.</summary>
    public const string EndlessLevelJson = """
        {"level": 1, "mechanics": [1], "mechanic_contents": {"MergeMechanic": {"environment_type": "BrownSky", "number_of_moves": 100000,
         "ring_data": [
          {"HandIndex": 0, "RingLevel": 1, "OrderIndex": 0, "FingerType": 0, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 2, "OrderIndex": 1, "FingerType": 0, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 3, "OrderIndex": 2, "FingerType": 0, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 4, "OrderIndex": 0, "FingerType": 1, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 5, "OrderIndex": 1, "FingerType": 1, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 6, "OrderIndex": 2, "FingerType": 1, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 7, "OrderIndex": 0, "FingerType": 2, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 8, "OrderIndex": 1, "FingerType": 2, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 9, "OrderIndex": 2, "FingerType": 2, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 1, "OrderIndex": 0, "FingerType": 3, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 3, "OrderIndex": 1, "FingerType": 3, "RingSpeciality": 0},
          {"HandIndex": 0, "RingLevel": 5, "OrderIndex": 2, "FingerType": 3, "RingSpeciality": 0}],
         "closed_fingers": []}}}
        """;

    /// <summary>A fresh data folder whose player stands on <paramref name="level"/> (past the tutorial).</summary>
    public static string NewDataDirectory(int level = 5)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringlet-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var json = "{\"level\":" + level + ",\"coin\":150}";
        File.WriteAllBytes(Path.Combine(dir, "PlayerProgress_Production.dat"), ProgressFileCodec.Encode(json));
        return dir;
    }

    public static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static GameSetup Setup(bool endlessLevel)
    {
        LevelContentData? level = null;
        if (endlessLevel && (!LevelContentData.TryRead(EndlessLevelJson, out level, out var error) || level is null))
            throw new InvalidOperationException("the bench level does not read: " + error);
        return new GameSetup { LevelOverride = level };
    }

    /// <summary>Installs the game's scenes in <paramref name="world"/> and loads the opening.</summary>
    public static void Start(World world, GameSetup setup)
    {
        GameScenes.Install(world, setup);
        world.Scenes.LoadScene(setup.StartScene);
    }

    /// <summary>The level is shown and takes taps.</summary>
    public static bool Interactive(World world) =>
        world.Scenes.ActiveScene.Container?.TryResolve<GameStateManager>(out var states) == true &&
        states.CurrentState == GameState.Level && GameConstants.IsInputActive && !GameConstants.IsLevelCompleted &&
        world.FindObjectOfType<RingManager>() is { Fingers.Count: > 0 };

    /// <summary>No ring flies and no merge runs.</summary>
    public static bool Settled => RingManager.MovingRings.Count == 0 && GameConstants.InMergeSequence == 0;

    /// <summary>
    /// Starts one move from <paramref name="from"/> to the next finger round the hand that can take a ring and is not
    /// receiving one already (with <paramref name="preferMerge"/>, first one whose top ring is equal); false when none
    /// can. The two calls are the taps the game's input makes.
    /// </summary>
    public static bool TryMove(RingManager rings, int from, bool preferMerge = false)
    {
        var fingers = rings.Fingers;
        var source = fingers[from];
        if (source.GetRingCount() == 0 || rings.isRingSelected)
            return false;
        var chosen = -1;
        for (var step = 1; step < fingers.Count; step++)
        {
            var target = fingers[(from + step) % fingers.Count];
            if (!target.isActive || !target.Stack.CanLand)
                continue;
            if (chosen < 0)
                chosen = (from + step) % fingers.Count;
            if (!preferMerge)
                break;
            if (target.Stack.TopLevel == source.Stack.TopLevel)
            {
                chosen = (from + step) % fingers.Count;
                break;
            }
        }
        if (chosen < 0)
            return false;
        rings.FingerSelected(source);
        if (!rings.isRingSelected)
            return false;
        rings.FingerSelected(fingers[chosen]);
        return true;
    }
}

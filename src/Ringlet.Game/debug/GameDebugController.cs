using System.Reflection;
using Game.Installers;
using Helpers;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>Developer shortcuts behind the debug options: reload the scene, jump to a level, set the coins.</summary>
public sealed class GameDebugController : Component
{
    private const string Source = "debug";
    private const string SaveOperationName = "SaveUserData";

    /// <summary>Loads the active scene again (the same builder it was made by).</summary>
    public static void Reload()
    {
        var world = World.Current;
        if (world is null)
            return;
        var scene = world.Scenes.ActiveScene;
        if (!world.Scenes.IsRegistered(scene.Name))
        {
            LogManager.LogWarning(typeof(GameDebugController), "The active scene '" + scene.Name + "' cannot be reloaded.");
            return;
        }
        world.Scenes.LoadScene(scene.Name);
    }

    /// <summary>
    /// Makes <paramref name="level"/> the player's next level, saves through the store's own save operation and
    /// reloads. Levels below 1 are ignored: they do not exist and would be written into the progress file.
    /// </summary>
    public static void LoadLevel(int level)
    {
        if (level < 1)
            return;
        var store = ResolveMain<UserDataManager>();
        if (store?.Progress is not { } progress)
        {
            LogManager.LogWarning(typeof(GameDebugController), "No player data to change the level of.");
            return;
        }
        progress.Level = level;
        Save(store);
        Reload();
    }

    /// <summary>
    /// Earns or spends the difference to <paramref name="amount"/> with source "debug"; no difference sends
    /// nothing. A negative balance is refused: it is no balance the game can show or spend from.
    /// </summary>
    public static void SetCoinAmount(int amount)
    {
        var store = ResolveMain<UserDataManager>();
        if (store?.Progress is not { } progress)
        {
            LogManager.LogWarning(typeof(GameDebugController), "No player data to set the coins of.");
            return;
        }
        if (amount < 0)
        {
            LogManager.LogWarning(typeof(GameDebugController), "A coin amount cannot be negative: " + amount);
            return;
        }
        // In 64 bits: a damaged negative balance must not wrap the difference round.
        var difference = Math.Clamp((long)amount - progress.CoinAmount, int.MinValue + 1L, int.MaxValue);
        if (difference < 0)
            store.CoinSpent((int)-difference, Source);
        else if (difference > 0)
            store.CoinEarned((int)difference, Source);
    }

    /// <summary>A service of the main container, or none when there is no container or no such binding.</summary>
    internal static T? ResolveMain<T>() where T : class =>
        ContainerManager.MainContainer is { } container && container.TryResolve<T>(out var service) ? service : null;

    /// <summary>The store's save is not for outsiders; it is looked up by name so the store keeps it to itself.</summary>
    private static void Save(UserDataManagerBase store)
    {
        var save = store.GetType().GetMethod(SaveOperationName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (save is null)
        {
            LogManager.LogError(typeof(GameDebugController), "The player data store has no " + SaveOperationName + " operation.");
            return;
        }
        try
        {
            save.Invoke(store, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }
}

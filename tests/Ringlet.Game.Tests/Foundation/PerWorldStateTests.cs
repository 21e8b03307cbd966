/*
 * Runs one check over a table of static facades, each with an action that sets its state and a
 * function that reads it. The theory takes the names from the table and looks the delegates up
 * again by name. A host becomes the running world when it is built, so the order matters: build
 * the first, set and read, build the second, read again, then switch back and read once more.
 */
using Game.Content;
using Game.Debug;
using Game.Installers;
using Game.Ring;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.Haptics;
using Helpers.Sdk;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;
using SceneUtils;

namespace Ringlet.Game.Tests.Foundation;

/// <summary>
/// The class-wide facades read the running world's state: what one world sets, a second world on the same thread
/// never sees, and the first finds again when it runs again.
/// </summary>
public class PerWorldStateTests
{
    /// <summary>
    /// The delegates act on whichever world is running when they are called. An empty set action
    /// marks state that can be compared as first read; the flags must be set to true, since two
    /// worlds with equal defaults would look shared.
    /// </summary>
    private static readonly Dictionary<string, (Action Set, Func<object?> Read)> Facades = new()
    {
        ["GameConstants flags"] = (() => GameConstants.IsInputActive = true, () => GameConstants.IsInputActive),
        ["ring numbers switch"] = (() => RingTemplates.ShowNumbers = true, () => RingTemplates.ShowNumbers),
        ["rings in flight"] = (() => { }, () => RingManager.MovingRings),
        ["haptics device"] = (() => HapticsLibrary.Device = new DesktopHaptics(), () => HapticsLibrary.Device),
        ["haptics switch"] = (() => HapticManager.Initialize(new SettingsManager(), new SettingsData { Vibration = true }),
            () => HapticManager.Enabled),
        ["main container"] = (() => ContainerManager.MainContainer = new Container(), () => ContainerManager.MainContainer),
        ["routine runner"] = (() => { }, () => OrvoCoroutine.Instance),
        ["scene channels"] = (() => { }, () => OrvoSceneManager.OnSceneLoadStarted),
        ["ad manager"] = (() => _ = new AdManager(new GameObject("net").AddComponent<InternetConnection>()), () => AdManager.Instance),
        ["analytics"] = (() => AnalyticsManager.Initialize(), () => AnalyticsManager.Instance),
        ["social SDK"] = (SocialSdk.InitializeSocialSdk, () => SocialSdk.IsInitialized),
        ["remote values"] = (() => { }, () => RemoteConfigService.Instance),
        ["preference store"] = (() => { }, () => GamePreferences.Current),
        ["debug options"] = (() => { }, () => DebugOptionsRegistry.Default),
        ["random generator"] = (() => { }, () => RandomSource.Shared),
    };

    public static TheoryData<string> FacadeNames => new(Facades.Keys);

    [Theory]
    [MemberData(nameof(FacadeNames))]
    public void A_facade_keeps_its_state_per_world(string facade)
    {
        var (set, read) = Facades[facade];
        // Has to exist before the set action runs, or the state would go to another world.
        var first = new HeadlessHost();
        set();
        var inFirst = read();

        _ = new HeadlessHost(); // now the running world
        // The first world's value must not be null here: two nulls count as the same. A null in
        // the second world alone counts as different.
        Assert.False(Same(inFirst, read()), $"the second world sees the first one's {facade}");

        first.World.MakeCurrent();
        // Objects are compared by reference, so a facade that built a new one on each read would
        // fail here.
        Assert.True(Same(inFirst, read()), $"the first world lost its {facade}");
    }

    // Flags compare by value, everything else by identity.
    private static bool Same(object? a, object? b) => a is ValueType ? Equals(a, b) : ReferenceEquals(a, b);
}

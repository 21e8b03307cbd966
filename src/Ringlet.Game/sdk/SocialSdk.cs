using Ringlet.Engine;

namespace Helpers.Sdk;

/// <summary>The social platform's SDK, used only for its start-up calls; initialised once per world.</summary>
public static class SocialSdk
{
    public static bool IsInitialized => WorldSlots.Current.Find<Initialized>() is not null;

    public static void Initialize(Action? onComplete)
    {
        WorldSlots.Current.Get<Initialized>();
        onComplete?.Invoke();
    }

    public static void ActivateApp() => LogManager.Log(typeof(SocialSdk), "App activated");

    /// <summary>Activates the app, initialising the SDK first when needed.</summary>
    public static void InitializeSocialSdk()
    {
        if (IsInitialized)
            ActivateApp();
        else
            Initialize(ActivateApp);
    }

    private sealed class Initialized;
}

namespace Helpers.Sdk;

/// <summary>The social platform's SDK, used only for its start-up calls.</summary>
public static class SocialSdk
{
    [ThreadStatic] private static bool _initialized;

    public static bool IsInitialized => _initialized;

    public static void Initialize(Action? onComplete)
    {
        _initialized = true;
        onComplete?.Invoke();
    }

    public static void ActivateApp() => LogManager.Log(typeof(SocialSdk), "App activated");

    /// <summary>Activates the app, initialising the SDK first when needed.</summary>
    public static void InitializeSocialSdk()
    {
        if (_initialized)
            ActivateApp();
        else
            Initialize(ActivateApp);
    }
}

using Helpers.Config;
using Ringlet.Engine;

namespace Helpers.Sdk;

/// <summary>The attribution service's scene component: started with the app token, in the scene's environment.</summary>
public sealed class AttributionTracker : Component
{
    public bool StartManually = true;
    public string AppToken = "";
    public string Environment = "sandbox";

    public bool Started { get; private set; }

    protected override void Start()
    {
        if (!StartManually)
            Started = true;
    }

    /// <summary>Configures the tracker as the opening scene asks: auto start, the token, production when it is.</summary>
    public static void InitializeAttribution(EnvironmentType environmentType)
    {
        var tracker = World.Current?.FindObjectOfType<AttributionTracker>(includeInactive: true);
        if (tracker is null)
            return;
        tracker.StartManually = false;
        tracker.AppToken = Constants.AttributionAppToken;
        if (environmentType == EnvironmentType.Production)
            tracker.Environment = "production";
    }
}

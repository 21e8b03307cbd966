using Helpers.Config;
using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers.Settings;

/// <summary>
/// Gameplay choices the desktop adds to the four switches: whether each ring shows its level number (for players
/// who cannot tell the colours apart). Kept under its own preference key, so the switches' record keeps its format.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed record GameplayPreferences
{
    public const string PreferenceKey = "gameplay_preferences";

    [JsonProperty("show_ring_numbers")]
    public bool ShowRingNumbers { get; init; }

    /// <summary>The stored choices; the defaults when nothing readable is stored.</summary>
    public static GameplayPreferences Load(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return ConfigJson.TryRead<GameplayPreferences>(store.GetString(PreferenceKey), out var value) && value is not null
            ? value
            : new GameplayPreferences();
    }

    public GameplayPreferences With(bool showRingNumbers) => this with { ShowRingNumbers = showRingNumbers };

    public void Save(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(PreferenceKey, ConfigJson.Write(this));
    }
}

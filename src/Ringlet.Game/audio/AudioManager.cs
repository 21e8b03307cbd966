using Helpers.Ads;
using Helpers.Settings;
using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>
/// The sound service: applies the player's music and effects switches to two mixer groups, silences everything
/// while an advertisement plays, and plays pooled sounds by type.
/// </summary>
public sealed class AudioManager : Component
{
    public const string EffectsVolumeParameter = "effects_volume";
    public const string MusicVolumeParameter = "music_volume";
    private const float SilenceDb = -80f;

    private List<AudioItem>? _audioPool;
    public List<SerializableAudioType> AllAudioTypes = new();
    // Optional: set with the sound content (AudioContent); without them the game runs silent.
    public AudioMixerGroup? Mixer;
    public AudioMixerGroup? EffectsMixer;
    public AudioMixerGroup? BackgroundMixer;
    private SettingsManager _settingsManager = null!;
    private AdManager _adManager = null!;
    public int MusicMaxVolume;
    public int EffectsMaxVolume;

    // Its own numbers, so how often sounds play never shifts the game's other random draws.
    private readonly RandomSource _variation = new(0x50D);

    /// <summary>The sound service of the running world, set at injection.</summary>
    public static AudioManager? Instance => World.Current?.Slots.Find<AudioManager>();

    public IReadOnlyList<AudioItem> Pool => _audioPool ??= new List<AudioItem>();

    [Inject]
    public void OnInject(SettingsManager settingsManager, AdManager adManager)
    {
        World.Slots.Set(this);
        World.DontDestroyOnLoad(GameObject);
        MusicMaxVolume = 0;
        EffectsMaxVolume = 0;
        _audioPool ??= new List<AudioItem>();
        _settingsManager = settingsManager;
        _settingsManager.OnSettingsChanged += OnSettingsChanged;
        SetAdManager(adManager);
    }

    private void SetAdManager(AdManager adManager)
    {
        _adManager = adManager;
        _adManager.OnInterstitialStarted += _ => SilenceAll();
        _adManager.OnRewardedStarted += _ => SilenceAll();
        _adManager.OnRewardedResult += (_, _) => ApplyCurrentSettings();
        _adManager.OnInterstitialResult += (_, _) => ApplyCurrentSettings();
    }

    public void Initialize(SettingsData settings) => OnSettingsChanged(settings);

    private void OnSettingsChanged(SettingsData settings)
    {
        MuteEffects(settings.Effects);
        MuteMusic(settings.Music);
    }

    private void SilenceAll()
    {
        MuteEffects(false);
        MuteMusic(false);
    }

    private void ApplyCurrentSettings()
    {
        if (_settingsManager.Settings is { } settings)
            OnSettingsChanged(settings);
    }

    private void MuteEffects(bool enable) =>
        EffectsMixer?.Mixer.SetFloat(EffectsVolumeParameter, enable ? EffectsMaxVolume : SilenceDb);

    private void MuteMusic(bool enable) =>
        BackgroundMixer?.Mixer.SetFloat(MusicVolumeParameter, enable ? MusicMaxVolume : SilenceDb);

    /// <summary>Plays one instance of a sound; <paramref name="volume"/> scales the sound list's volume for this play
    /// (a cue's accent).</summary>
    public void Play(AudioType audioType, bool loop = false, float fade = 0f, float pitch = 1f, float volume = 1f)
    {
        SerializableAudioType? entry = null;
        foreach (var candidate in AllAudioTypes)
        {
            if (candidate.AudioType == audioType)
            {
                entry = candidate;
                break;
            }
        }
        if (entry is null)
            return;

        var pool = _audioPool ??= new List<AudioItem>();
        AudioItem? item = null;
        foreach (var candidate in pool)
        {
            if (!candidate.IsActive)
            {
                item = candidate;
                break;
            }
        }
        if (item is null)
        {
            item = new AudioItem(GameObject.AddComponent<AudioSource>());
            pool.Add(item);
        }

        var source = item.AudioSource;
        item.KillTweens(); // a fade left from the item's last sound must not steer this one
        source.OutputAudioMixerGroup = entry.MixerGroup ?? Mixer;
        item.AudioType = audioType;
        volume = Vary(entry.Volume * volume, entry.VolumeVariationDb);
        source.Volume = volume;
        source.Loop = loop;
        source.Pitch = entry.PitchVariation > 0f ? pitch * (1f + entry.PitchVariation * _variation.Range(-1f, 1f)) : pitch;

        if (!entry.LoadFromResources)
        {
            source.Clip = entry.NextClip();
            Start(item, volume, fade);
            return;
        }

        LoadAndStart(item, entry, volume, fade);
    }

    private float Vary(float volume, float variationDb) =>
        variationDb > 0f ? volume * MathF.Pow(10f, variationDb * _variation.Range(-1f, 1f) / 20f) : volume;

    // Apart from Play so that its closure is made only for a clip that must be loaded, not for every sound.
    private void LoadAndStart(AudioItem item, SerializableAudioType entry, float volume, float fade)
    {
        item.IsLoading = true;
        var request = World.Resources.LoadAsync<AudioClip>(entry.ResourcesPath);
        request.Completed += r =>
        {
            item.IsLoading = false;
            var clip = r.Asset as AudioClip;
            item.AudioSource.Clip = clip;
            LogManager.Log(this, "audio loaded " + (clip?.Name ?? ""));
            Start(item, volume, fade);
        };
    }

    private static void Start(AudioItem item, float volume, float fade)
    {
        var source = item.AudioSource;
        // Silent before it starts, so a fade-in never opens with a blip of the full level.
        if (fade > 0)
            source.Volume = 0;
        item.Play();
        if (fade > 0)
            source.VolumeTo(volume, fade);
    }

    public void Stop(AudioType audioType, float fade = 0f, Action? callback = null)
    {
        var playing = (_audioPool ?? new List<AudioItem>()).Where(i => i.IsActive && i.AudioType == audioType).ToList();
        var sequence = World.Tweens.Sequence();
        foreach (var item in playing)
        {
            item.KillTweens();
            if (fade > 0)
                item.AudioSource.VolumeTo(0, fade).OnComplete(item.Stop);
            else
                item.Stop();
        }
        // The fades run on their sources (so stopping or reusing a source ends its fade); the sequence only waits
        // for them to end before the callback.
        if (fade > 0 && playing.Count > 0)
            sequence.AppendInterval(fade);
        sequence.OnComplete(callback);
    }

    public bool IsPlaying(AudioType audioType) =>
        _audioPool?.Exists(i => i.AudioType == audioType && i.IsActive) ?? false;
}

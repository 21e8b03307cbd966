namespace Ringlet.Engine.Audio;

/// <summary>
/// Plays a clip through the world's audio backend. What reaches the speaker is <see cref="Volume"/> × the output
/// group's gain, kept up to date every frame so mixer changes and volume tweens are heard at once. Disabling or
/// destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private AudioMixerGroup? _outputAudioMixerGroup;

    private IAudioBackend? _backend;
    private int _voice;
    private float _sentVolume;
    private float _sentPitch;
    private bool _sentLoop;

    /// <summary>The clip to play. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1, before the output group's gain.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "An audio source's volume cannot be NaN.");
            _volume = Math.Clamp(value, 0f, 1f);
            Sync();
        }
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "An audio source's pitch cannot be NaN.");
            _pitch = value;
            Sync();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Sync();
        }
    }

    /// <summary>The mixer group the sound goes through; none means straight out at full gain.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set
        {
            _outputAudioMixerGroup = value;
            Sync();
        }
    }

    public bool IsPlaying => _voice != 0 && _backend!.IsPlaying(_voice);

    /// <summary>The linear gain the backend gets: volume × the output group's gain.</summary>
    public float EffectiveVolume => _volume * (_outputAudioMixerGroup?.Gain ?? 1f);

    /// <summary>Starts the clip from its beginning (restarting it if it plays). Without a clip nothing plays.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"audio: cannot play \"{_clip.Name}\" on the disabled audio source of {Name}");
            return;
        }
        _backend = World.Audio;
        _sentVolume = EffectiveVolume;
        _sentPitch = _pitch;
        _sentLoop = _loop;
        _voice = _backend.Play(_clip, _sentVolume, _sentPitch, _sentLoop);
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        _backend!.Stop(_voice);
        _voice = 0;
    }

    protected internal override void LateUpdate()
    {
        if (_voice == 0)
            return;
        if (!_backend!.IsPlaying(_voice))
        {
            _voice = 0; // ran out: forget the handle so it is never mistaken for a later voice
            return;
        }
        Sync();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Passes changed settings to the playing voice (only when something changed).</summary>
    private void Sync()
    {
        if (_voice == 0)
            return;
        var volume = EffectiveVolume;
        if (volume == _sentVolume && _pitch == _sentPitch && _loop == _sentLoop)
            return;
        _sentVolume = volume;
        _sentPitch = _pitch;
        _sentLoop = _loop;
        _backend!.UpdateVoice(_voice, volume, _pitch, _loop);
    }
}

using Raylib_cs;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Plays engine clips through raylib's audio device. Each clip is uploaded to a raylib sound once; further
/// simultaneous instances are aliases sharing its samples. raylib sounds do not loop, so <see cref="Update"/>
/// restarts looping voices that have run out. Without a sound device every call is a harmless no-op.
/// raylib has one audio device per process: open one of these at a time.
/// <para>Usage (the desktop host): <c>world.Audio = RaylibAudioDevice.Open(world.Log);</c> before any scene plays a
/// sound (the first source that plays has the world advance it once a frame); <c>Dispose()</c> it at shutdown. It
/// needs no window.</para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioBackend, IDisposable
{
    public const string SilentMessage = "audio: no sound device, running silent";

    /// <summary>Simultaneous instances of one clip; a play beyond this is dropped rather than growing without end.</summary>
    public const int MaxInstancesPerClip = 32;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly List<Voice> _voices = new();
    private int _nextHandle = 1;
    private bool _disposed;

    private RaylibAudioDevice(bool ready) => IsReady = ready;

    /// <summary>Opens the default sound device. When there is none the device runs silent and says so once in
    /// <paramref name="log"/>.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Raylib_cs.Raylib.InitAudioDevice();
        var ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!ready)
            log.Warning(SilentMessage);
        return new RaylibAudioDevice(ready);
    }

    /// <summary>True when a sound device is open and sounds are really played.</summary>
    public bool IsReady { get; private set; }

    /// <summary>How many times a looping voice has been started again after running out (a health check).</summary>
    public long LoopRestarts { get; private set; }

    /// <summary>Clips uploaded so far.</summary>
    public int LoadedClipCount { get; private set; }

    /// <summary>Raylib sounds (the upload plus its aliases) that exist for a clip.</summary>
    public int InstanceCount(AudioClip clip) => _clips.TryGetValue(clip, out var sounds) ? sounds.Instances.Count : 0;

    /// <summary>Uploads a clip ahead of its first play (a start-up cost rather than a hitch mid-game).</summary>
    public bool Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return IsReady && Sounds(clip) is not null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || Sounds(clip) is not { } sounds)
            return 0;
        var instance = FreeInstance(sounds);
        if (instance < 0)
            return 0;

        var voice = new Voice(_nextHandle++, sounds, instance, loop);
        sounds.Owners[instance] = voice.Handle;
        _voices.Add(voice);
        var sound = sounds.Instances[instance];
        Apply(sound, volume, pitch);
        Raylib_cs.Raylib.PlaySound(sound);
        return voice.Handle;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        if (Find(voice) is not { } v)
            return;
        v.Loop = loop;
        Apply(v.Sound, volume, pitch);
    }

    public void Stop(int voice)
    {
        var index = IndexOf(voice);
        if (index < 0)
            return;
        var v = _voices[index];
        Raylib_cs.Raylib.StopSound(v.Sound);
        Release(index);
    }

    /// <summary>A looping voice plays until stopped, even in the instant between running out and its restart.</summary>
    public bool IsPlaying(int voice) =>
        Find(voice) is { } v && (v.Loop || Raylib_cs.Raylib.IsSoundPlaying(v.Sound));

    public void Update(float unscaledDeltaTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound))
                continue;
            if (v.Loop)
            {
                Raylib_cs.Raylib.PlaySound(v.Sound);
                LoopRestarts++;
            }
            else
            {
                Release(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        foreach (var sounds in _clips.Values)
        {
            if (sounds.Instances.Count == 0)
                continue; // an empty clip never got a sound
            // Aliases first: they borrow the upload's buffer.
            for (var i = sounds.Instances.Count - 1; i >= 1; i--)
                Raylib_cs.Raylib.UnloadSoundAlias(sounds.Instances[i]);
            Raylib_cs.Raylib.UnloadSound(sounds.Instances[0]);
        }
        _clips.Clear();
        _voices.Clear();
        LoadedClipCount = 0;
        Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds))
            return sounds.Instances.Count > 0 ? sounds : null;

        sounds = new ClipSounds();
        if (clip.FrameCount > 0)
        {
            Sound sound;
            fixed (float* data = clip.Samples)
            {
                // raylib converts the float frames to the device's format and rate and keeps its own copy.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }
            // An invalid sound must never reach LoadSoundAlias: raylib crashes on it.
            if (Raylib_cs.Raylib.IsSoundValid(sound))
            {
                sounds.Add(sound);
                LoadedClipCount++;
            }
        }
        _clips.Add(clip, sounds);
        return sounds.Instances.Count > 0 ? sounds : null;
    }

    private int FreeInstance(ClipSounds sounds)
    {
        for (var i = 0; i < sounds.Instances.Count; i++)
        {
            var owner = sounds.Owners[i];
            if (owner == 0)
                return i;
            var index = IndexOf(owner);
            if (index >= 0 && !_voices[index].Loop && !Raylib_cs.Raylib.IsSoundPlaying(sounds.Instances[i]))
            {
                Release(index);
                return i;
            }
        }
        if (sounds.Instances.Count >= MaxInstancesPerClip)
            return -1;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(sounds.Instances[0]);
        if (!Raylib_cs.Raylib.IsSoundValid(alias))
            return -1;
        sounds.Add(alias);
        return sounds.Instances.Count - 1;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        v.Clip.Owners[v.Instance] = 0;
        _voices.RemoveAt(index);
    }

    private int IndexOf(int voice)
    {
        if (voice == 0)
            return -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Handle == voice)
                return i;
        }
        return -1;
    }

    private Voice? Find(int voice)
    {
        var index = IndexOf(voice);
        return index < 0 ? null : _voices[index];
    }

    private static void Apply(Sound sound, float volume, float pitch)
    {
        Raylib_cs.Raylib.SetSoundVolume(sound, Math.Max(0f, volume));
        Raylib_cs.Raylib.SetSoundPitch(sound, Math.Max(HeadlessAudioBackend.MinPitch, pitch));
    }

    /// <summary>One clip's upload (index 0) and its aliases, with the voice that owns each (0 = free).</summary>
    private sealed class ClipSounds
    {
        public readonly List<Sound> Instances = new();
        public readonly List<int> Owners = new();

        public void Add(Sound sound)
        {
            Instances.Add(sound);
            Owners.Add(0);
        }
    }

    private sealed class Voice(int handle, ClipSounds clip, int instance, bool loop)
    {
        public int Handle { get; } = handle;
        public ClipSounds Clip { get; } = clip;
        public int Instance { get; } = instance;
        public bool Loop { get; set; } = loop;
        public Sound Sound => Clip.Instances[Instance];
    }
}

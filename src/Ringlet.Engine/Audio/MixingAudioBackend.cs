namespace Ringlet.Engine.Audio;

/// <summary>
/// Mixes every voice in our own code: the main thread says what should play (the <see cref="IAudioBackend"/> calls),
/// and whoever owns the output pulls finished frames with <see cref="Render"/>: raylib's audio thread in the program,
/// the caller's clock in an offline render. The rules of a good mix live here, so they hold on every output:
/// <list type="bullet">
/// <item>Loops run on sample-accurately across their seam, however the frames of the game are timed.</item>
/// <item>Every volume change glides over <see cref="RampSeconds"/>, and a stopped voice fades over
/// <see cref="StopSeconds"/>: muting, advertisements and settings never cut a sound mid-note.</item>
/// <item>At most <see cref="MaxEffectVoices"/> one-shots sound at once; one more takes the place of the oldest.</item>
/// <item>Starts of one clip within one frame would add up sample for sample: each further one comes
/// <see cref="StaggerMinSeconds"/>–<see cref="StaggerMaxSeconds"/> after the one before, a little off in pitch.</item>
/// </list>
/// Output is interleaved stereo at <see cref="SampleRate"/>; a mono clip sits in the centre with the equal-power law, so
/// it is as loud in the mix as on its own.
/// </summary>
/// <remarks>
/// Threads: the <see cref="IAudioBackend"/> members belong to one (main) thread, <see cref="Render"/> to one other;
/// they share a small table of per-slot requests guarded by sequence counters, so neither ever waits for the other
/// and neither allocates. A request torn by a concurrent write is read again at the next block.
/// </remarks>
public sealed class MixingAudioBackend : IAudioBackend
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Voices that can be asked for at once (loops and one-shots together).</summary>
    public const int SlotCount = 16;

    /// <summary>One-shots that sound at once; one more steals the oldest.</summary>
    public const int MaxEffectVoices = 8;

    public const float RampSeconds = 0.03f;
    public const float StopSeconds = 0.02f;
    public const float StaggerMinSeconds = 0.04f;
    public const float StaggerMaxSeconds = 0.06f;

    /// <summary>The pitch offset of a staggered start, as a fraction either way.</summary>
    public const float StaggerMinPitch = 0.015f;
    public const float StaggerMaxPitch = 0.03f;

    /// <summary>Each side's share of a mono voice: −3 dB, so left and right together carry its power.</summary>
    public static readonly float CentreGain = MathF.Sqrt(0.5f);

    private const int SlotBits = 4;
    private const int SlotMask = SlotCount - 1;
    private const int MaxGeneration = (int.MaxValue >> SlotBits) - 1;
    private const int TailCount = 16;

    // The main thread's view of each slot.
    private readonly int[] _handles = new int[SlotCount];
    private readonly AudioClip?[] _clips = new AudioClip?[SlotCount];
    private readonly bool[] _loops = new bool[SlotCount];
    private readonly float[] _pitchFactors = new float[SlotCount];
    private readonly long[] _startedAt = new long[SlotCount];
    private readonly long[] _freedAt = new long[SlotCount];
    private readonly long[] _startFrame = new long[SlotCount];
    private readonly int[] _generations = new int[SlotCount];
    private readonly RandomSource _random;
    private long _serial;
    private long _frame;

    // Written by the main thread, read by the mixing thread.
    private readonly SlotRequest[] _requests = new SlotRequest[SlotCount];

    // Written by the mixing thread: the handle of each slot's voice once it has played to its end.
    private readonly int[] _finished = new int[SlotCount];

    // The mixing thread's own state.
    private readonly MixVoice[] _voices = new MixVoice[SlotCount];
    private readonly MixVoice[] _tails = new MixVoice[TailCount];
    private readonly int _rampFrames;
    private readonly int _stopFrames;

    public MixingAudioBackend(int sampleRate = DefaultSampleRate, int seed = 0x5A11)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        SampleRate = sampleRate;
        _random = new RandomSource(seed);
        _rampFrames = Math.Max(1, (int)(RampSeconds * sampleRate));
        _stopFrames = Math.Max(1, (int)(StopSeconds * sampleRate));
    }

    /// <summary>Output frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Voices asked for and not yet over (loops and one-shots, delayed starts included).</summary>
    public int VoiceCount
    {
        get
        {
            var count = 0;
            for (var s = 0; s < SlotCount; s++)
            {
                if (IsLive(s))
                    count++;
            }
            return count;
        }
    }

    /// <summary>One-shots asked for and not yet over.</summary>
    public int EffectVoiceCount
    {
        get
        {
            var count = 0;
            for (var s = 0; s < SlotCount; s++)
            {
                if (IsLive(s) && !_loops[s])
                    count++;
            }
            return count;
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0)
            return 0;

        var delay = 0;
        var factor = 1f;
        if (!loop)
        {
            var earlier = StartsThisFrame(clip);
            if (earlier > 0)
            {
                // Each further start waits its own stagger after the one before, alternately a little sharp and flat.
                var seconds = 0f;
                for (var k = 0; k < earlier; k++)
                    seconds += _random.Range(StaggerMinSeconds, StaggerMaxSeconds);
                delay = (int)(seconds * SampleRate);
                var offset = _random.Range(StaggerMinPitch, StaggerMaxPitch);
                factor = earlier % 2 == 1 ? 1f + offset : 1f - offset;
            }
            if (EffectVoiceCount >= MaxEffectVoices)
                StopOldestEffect();
        }

        var slot = FreeSlot();
        if (slot < 0)
        {
            if (loop)
                return 0; // every slot holds a loop or a one-shot the cap allows: a further loop is dropped
            StopOldestEffect();
            slot = FreeSlot();
            if (slot < 0)
                return 0;
        }

        var generation = _generations[slot] = _generations[slot] >= MaxGeneration ? 1 : _generations[slot] + 1;
        var handle = (generation << SlotBits) | slot;
        _handles[slot] = handle;
        _clips[slot] = clip;
        _loops[slot] = loop;
        _pitchFactors[slot] = factor;
        _startedAt[slot] = ++_serial;
        _startFrame[slot] = _frame;
        Publish(slot, handle, clip, Volume(volume), Pitch(pitch) * factor, loop, delay);
        return handle;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        var slot = SlotOf(voice);
        if (slot < 0)
            return;
        _loops[slot] = loop;
        Publish(slot, voice, _clips[slot], Volume(volume), Pitch(pitch) * _pitchFactors[slot], loop, _requests[slot].Delay);
    }

    public void Stop(int voice)
    {
        var slot = SlotOf(voice);
        if (slot >= 0)
            Release(slot);
    }

    public bool IsPlaying(int voice) => SlotOf(voice) >= 0;

    /// <summary>Marks the end of a frame (later starts of a clip are no longer "in the same frame") and frees the slots
    /// of voices that have played out.</summary>
    public void Update(float unscaledDeltaTime)
    {
        _frame++;
        for (var s = 0; s < SlotCount; s++)
        {
            if (_handles[s] != 0 && !IsLive(s))
                Release(s);
        }
    }

    /// <summary>
    /// Mixes the next frames of every voice into <paramref name="output"/> (interleaved stereo; it is overwritten).
    /// Call from one thread only: the audio thread, or the main thread in an offline render.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        output = output[..(output.Length & ~1)];
        if (output.IsEmpty)
            return;

        for (var s = 0; s < SlotCount; s++)
            Sync(s);
        for (var s = 0; s < SlotCount; s++)
        {
            ref var voice = ref _voices[s];
            if (voice.Active && !voice.Render(output, CentreGain))
            {
                voice.Active = false;
                Volatile.Write(ref _finished[s], voice.Handle);
            }
        }
        for (var t = 0; t < TailCount; t++)
        {
            ref var tail = ref _tails[t];
            if (!tail.Active)
                continue;
            if (!tail.Render(output, CentreGain) || tail.Gain <= 0f)
                tail = default;
        }
    }

    private static float Volume(float volume) => float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Max(HeadlessAudioBackend.MinPitch, pitch) : 1f;

    /// <summary>The slot of a voice that is still live, or −1.</summary>
    private int SlotOf(int voice)
    {
        if (voice <= 0)
            return -1;
        var slot = voice & SlotMask;
        return _handles[slot] == voice && IsLive(slot) ? slot : -1;
    }

    private bool IsLive(int slot) => _handles[slot] != 0 && Volatile.Read(ref _finished[slot]) != _handles[slot];

    private int StartsThisFrame(AudioClip clip)
    {
        var count = 0;
        for (var s = 0; s < SlotCount; s++)
        {
            if (IsLive(s) && !_loops[s] && _startFrame[s] == _frame && ReferenceEquals(_clips[s], clip))
                count++;
        }
        return count;
    }

    private void StopOldestEffect()
    {
        var oldest = -1;
        for (var s = 0; s < SlotCount; s++)
        {
            if (IsLive(s) && !_loops[s] && (oldest < 0 || _startedAt[s] < _startedAt[oldest]))
                oldest = s;
        }
        if (oldest >= 0)
            Release(oldest);
    }

    /// <summary>The free slot that has been free longest, so a slot is not handed out again while its last voice
    /// may still be on its way out.</summary>
    private int FreeSlot()
    {
        var best = -1;
        for (var s = 0; s < SlotCount; s++)
        {
            if (_handles[s] != 0 && !IsLive(s))
                Release(s);
            if (_handles[s] == 0 && (best < 0 || _freedAt[s] < _freedAt[best]))
                best = s;
        }
        return best;
    }

    private void Release(int slot)
    {
        _handles[slot] = 0;
        _clips[slot] = null;
        _loops[slot] = false;
        _freedAt[slot] = ++_serial;
        Publish(slot, 0, null, 0f, 1f, false, 0);
    }

    private void Publish(int slot, int handle, AudioClip? clip, float gain, float pitch, bool loop, int delay)
    {
        ref var request = ref _requests[slot];
        Interlocked.Increment(ref request.Sequence); // odd: being written
        request.Handle = handle;
        request.Clip = clip;
        request.Gain = gain;
        request.Pitch = pitch;
        request.Loop = loop;
        request.Delay = delay;
        Volatile.Write(ref request.Sequence, request.Sequence + 1);
    }

    private bool TryRead(int slot, out SlotRequest copy)
    {
        ref var request = ref _requests[slot];
        var before = Volatile.Read(ref request.Sequence);
        copy = request;
        Interlocked.MemoryBarrier();
        return (before & 1) == 0 && Volatile.Read(ref request.Sequence) == before;
    }

    /// <summary>Brings the mixing thread's voice of a slot in line with what the main thread asks for.</summary>
    private void Sync(int slot)
    {
        if (!TryRead(slot, out var request))
            return; // being written right now: next block
        ref var voice = ref _voices[slot];
        if (request.Handle != voice.Handle)
        {
            if (voice.Active)
                Retire(ref voice);
            voice = default;
            voice.Handle = request.Handle;
            if (request.Handle == 0 || request.Clip is not { FrameCount: > 0 } clip)
                return;
            voice.Active = true;
            voice.Clip = clip;
            voice.Loop = request.Loop;
            voice.Gain = voice.Target = request.Gain; // the level asked for by now: a fade-in starts from silence
            voice.Delay = request.Delay;
            voice.Step = Step(clip, request.Pitch);
            return;
        }
        if (!voice.Active)
            return;
        voice.RampTo(request.Gain, _rampFrames);
        voice.Loop = request.Loop;
        voice.Step = Step(voice.Clip!, request.Pitch);
    }

    private double Step(AudioClip clip, float pitch) => pitch * (double)clip.SampleRate / SampleRate;

    /// <summary>Lets a voice that is no longer wanted fade out on its own; one that never sounded just goes.</summary>
    private void Retire(ref MixVoice voice)
    {
        if (voice.Delay > 0 && voice.Position == 0 || voice.Gain <= 0f)
            return;
        var free = 0;
        for (var t = 0; t < TailCount; t++)
        {
            if (!_tails[t].Active)
            {
                free = t;
                break;
            }
            if (_tails[t].Gain < _tails[free].Gain)
                free = t; // all busy: the quietest gives way
        }
        ref var tail = ref _tails[free];
        tail = voice;
        tail.Loop = voice.Loop;
        tail.Target = 0f;
        tail.RampStep = -voice.Gain / _stopFrames;
    }

    private struct SlotRequest
    {
        public int Sequence;
        public int Handle;
        public AudioClip? Clip;
        public float Gain;
        public float Pitch;
        public bool Loop;
        public int Delay;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Plays the game's sound through raylib's audio device. All voices are mixed by a <see cref="MixingAudioBackend"/>
/// that raylib's audio thread pulls from through one audio stream, so loops are gapless at any frame rate; the
/// finished mix then passes the master <see cref="PeakLimiter"/> in raylib's mixed-audio processor. Without a sound
/// device every call is a harmless no-op. raylib has one audio device per process: open one of these at a time.
/// <para>Usage (the desktop host): <c>world.Audio = RaylibAudioDevice.Open(world.Log);</c> before any scene plays a
/// sound (the first source that plays has the world advance it once a frame); <c>Dispose()</c> it at shutdown. It
/// needs no window.</para>
/// </summary>
/// <remarks>
/// The two callbacks run on raylib's audio thread, inside raylib's audio lock: they only mix and limit, allocate
/// nothing and never throw (a failure is counted, the block comes out silent, and <see cref="Update"/> logs it once).
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioBackend, IDisposable
{
    public const string SilentMessage = "audio: no sound device, running silent";
    public const string MixFailedMessage = "audio: the mix failed on the audio thread; the failed blocks were silent";
    public const string AlreadyOpenMessage = "audio: a sound device is already open in this process; this one runs silent";

    /// <summary>The rate the game's mix is made at (raylib converts it to the device's own when that differs).</summary>
    public const int StreamSampleRate = MixingAudioBackend.DefaultSampleRate;

    /// <summary>
    /// raylib mixes a stereo stream at its centre pan with a gain of 0.6875 a side (its pan law at 0.5); the stream is
    /// sent louder by the inverse, so what reaches the limiter is exactly the mixer's output.
    /// </summary>
    public const float RaylibCentrePanGain = 0.6875f;

    // The callbacks are plain function pointers: this is how they find the device (one per process, as raylib's).
    private static RaylibAudioDevice? s_open;

    private readonly MixingAudioBackend? _mixer;
    private readonly PeakLimiter? _limiter;
    private readonly Log _log;
    private AudioStream _stream;
    private long _failures;
    private bool _failureLogged;
    private long _mixedFrames;
    private long _limitedFrames;
    private bool _disposed;

    private RaylibAudioDevice(Log log, MixingAudioBackend? mixer, PeakLimiter? limiter, AudioStream stream)
    {
        _log = log;
        _mixer = mixer;
        _limiter = limiter;
        _stream = stream;
    }

    /// <summary>Opens the default sound device. When there is none the device runs silent and says so once in
    /// <paramref name="log"/>.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (Volatile.Read(ref s_open) is not null)
        {
            // raylib has one device a process: a second would share it, and closing it would silence the first.
            log.Warning(AlreadyOpenMessage);
            return new RaylibAudioDevice(log, null, null, default);
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            return Silent(log, closeDevice: false);

        var stream = Raylib_cs.Raylib.LoadAudioStream(StreamSampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            return Silent(log, closeDevice: true);

        var device = new RaylibAudioDevice(log, new MixingAudioBackend(StreamSampleRate), new PeakLimiter(StreamSampleRate), stream);
        Volatile.Write(ref s_open, device);
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &FillStream);
        Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitMix);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        return device;
    }

    private static RaylibAudioDevice Silent(Log log, bool closeDevice)
    {
        if (closeDevice)
            Raylib_cs.Raylib.CloseAudioDevice();
        log.Warning(SilentMessage);
        return new RaylibAudioDevice(log, null, null, default);
    }

    /// <summary>True when a sound device is open and sounds are really played.</summary>
    public bool IsReady => _mixer is not null && !_disposed;

    /// <summary>Frames the audio thread has asked the mixer for so far (a health check: it grows while the device runs).</summary>
    public long MixedFrames => Interlocked.Read(ref _mixedFrames);

    /// <summary>Frames of raylib's final mix that have passed the limiter.</summary>
    public long LimitedFrames => Interlocked.Read(ref _limitedFrames);

    /// <summary>The master limiter (null when running silent). Its meter is written by the audio thread.</summary>
    public PeakLimiter? Limiter => _limiter;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return IsReady ? _mixer!.Play(clip, volume, pitch, loop) : 0;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        if (IsReady)
            _mixer!.UpdateVoice(voice, volume, pitch, loop);
    }

    public void Stop(int voice)
    {
        if (IsReady)
            _mixer!.Stop(voice);
    }

    public bool IsPlaying(int voice) => IsReady && _mixer!.IsPlaying(voice);

    public void Update(float unscaledDeltaTime)
    {
        if (!IsReady)
            return;
        _mixer!.Update(unscaledDeltaTime);
        if (!_failureLogged && Interlocked.Read(ref _failures) > 0)
        {
            _failureLogged = true;
            _log.Error(MixFailedMessage);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_mixer is null)
            return;
        // Unhook the audio thread before anything it reads goes away.
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, null);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib_cs.Raylib.CloseAudioDevice();
        Volatile.Write(ref s_open, null);
    }

    /// <summary>raylib's audio thread asks for the next frames of the stream: the game's mix.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        var device = Volatile.Read(ref s_open);
        try
        {
            if (device?._mixer is not { } mixer)
            {
                output.Clear();
                return;
            }
            mixer.Render(output);
            const float lift = 1f / RaylibCentrePanGain;
            for (var i = 0; i < output.Length; i++)
                output[i] *= lift;
            Interlocked.Add(ref device._mixedFrames, frames);
        }
        catch
        {
            output.Clear();
            if (device is not null)
                Interlocked.Increment(ref device._failures);
        }
    }

    /// <summary>raylib's audio thread hands over its final mix (stereo floats) before it goes to the device.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        var mix = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        var device = Volatile.Read(ref s_open);
        try
        {
            if (device?._limiter is { } limiter)
            {
                limiter.Process(mix);
                Interlocked.Add(ref device._limitedFrames, frames);
            }
        }
        catch
        {
            mix.Clear();
            if (device is not null)
                Interlocked.Increment(ref device._failures);
        }
    }
}

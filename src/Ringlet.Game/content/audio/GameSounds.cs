using Helpers.Audio;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Makes the game's sounds in code: soft, rounded casual-game effects and a calm music loop, 44.1 kHz mono, each
/// normalised to peaks of −3 dBFS. Every sound comes from fixed seeds, so it is the same on every start.
/// </summary>
public static class GameSounds
{
    public const float PeakDb = -3f;

    /// <summary>The sound of a type, or null for the types the game has no sound for (None, Chinese).</summary>
    public static AudioClip? Create(AudioType type) => type switch
    {
        AudioType.Claim => Claim(),
        AudioType.RingLift => RingLift(),
        AudioType.RingLand => RingLand(),
        AudioType.Merge => Merge(),
        AudioType.IceBreak => IceBreak(),
        AudioType.ButtonClick => ButtonClick(),
        AudioType.Coin => Coin(),
        AudioType.LevelWon => LevelWon(),
        AudioType.Music => Music(),
        _ => null,
    };

    /// <summary>Every sound the game has, by type.</summary>
    public static Dictionary<AudioType, AudioClip> CreateAll()
    {
        var clips = new Dictionary<AudioType, AudioClip>();
        foreach (var type in Enum.GetValues<AudioType>())
        {
            if (Create(type) is { } clip)
                clips.Add(type, clip);
        }
        return clips;
    }

    /// <summary>A ring leaving its finger: a soft, airy "whup" that rises.</summary>
    public static AudioClip RingLift()
    {
        var b = SoundSynth.Silence(0.42f);
        var noise = new SynthNoise(0x1F7A);
        var swell = new Envelope(attack: 0.09f, decay: 0.06f);
        SoundSynth.AddNoise(b, 0f, 0.32f, noise, FilterKind.BandPass, 380f, 2200f, q: 1.4f, gain: 1f, swell);
        SoundSynth.AddNoise(b, 0f, 0.32f, noise, FilterKind.HighPass, 3000f, 6000f, q: 0.7f, gain: 0.12f, swell);
        SoundSynth.AddTone(b, 0f, 0.32f, Waveform.Sine, 240f, 520f, 0.35f, new Envelope(0.07f, 0.06f));
        SoundSynth.AddTone(b, 0f, 0.32f, Waveform.Sine, 480f, 1040f, 0.06f, new Envelope(0.07f, 0.05f));
        new Reverb(roomSize: 0.3f, damping: 0.5f, scale: 0.5f).Apply(b, 0.12f);
        return Clip("ring_lift", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.05f));
    }

    /// <summary>A ring settling on a finger: a short wooden, slightly glassy "tock".</summary>
    public static AudioClip RingLand()
    {
        var b = SoundSynth.Silence(0.36f);
        var noise = new SynthNoise(0x2B01);
        SoundSynth.AddModes(b, 0f, 740f, [1f, 2.32f, 4.25f, 6.63f], [1f, 0.45f, 0.22f, 0.1f], [0.06f, 0.035f, 0.02f, 0.012f],
            0.8f, attack: 0.0015f);
        SoundSynth.AddModes(b, 0f, 1980f, [1f, 2.76f], [0.25f, 0.08f], [0.09f, 0.04f], 0.8f, attack: 0.0015f);
        SoundSynth.AddTone(b, 0f, 0.12f, Waveform.Sine, 210f, 150f, 0.45f, Envelope.Percussive(0.001f, 0.025f), sweep: 0.04f);
        SoundSynth.AddNoise(b, 0f, 0.012f, noise, FilterKind.BandPass, 3000f, 2500f, q: 0.8f, gain: 0.5f, Envelope.Percussive(0.0005f, 0.004f));
        new Reverb(roomSize: 0.35f, damping: 0.4f, scale: 0.5f).Apply(b, 0.1f);
        return Clip("ring_land", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.06f));
    }

    /// <summary>Two rings fusing: a bright, bubbly pop. The game raises its pitch with the ring's level.</summary>
    public static AudioClip Merge()
    {
        var b = SoundSynth.Silence(0.34f);
        var noise = new SynthNoise(0x3C55);
        SoundSynth.AddTone(b, 0f, 0.3f, Waveform.Sine, 420f, 1250f, 1f, Envelope.Percussive(0.002f, 0.045f), sweep: 0.07f);
        SoundSynth.AddTone(b, 0f, 0.3f, Waveform.Sine, 840f, 2500f, 0.12f, Envelope.Percussive(0.002f, 0.03f), sweep: 0.07f);
        SoundSynth.AddTone(b, 0.035f, 0.25f, Waveform.Sine, 700f, 1900f, 0.45f, Envelope.Percussive(0.002f, 0.035f), sweep: 0.05f);
        SoundSynth.AddModes(b, 0.02f, 2600f, [1f, 2f], [0.2f, 0.06f], [0.08f, 0.04f], 1f);
        SoundSynth.AddNoise(b, 0f, 0.008f, noise, FilterKind.BandPass, 1800f, 1800f, q: 0.7f, gain: 0.4f, Envelope.Percussive(0.0005f, 0.002f));
        new Reverb(roomSize: 0.35f, damping: 0.35f, scale: 0.5f).Apply(b, 0.12f);
        return Clip("merge", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.05f));
    }

    /// <summary>Ice giving way: a crisp crack, then a spray of small glassy shards that thins out.</summary>
    public static AudioClip IceBreak()
    {
        var b = SoundSynth.Silence(0.78f);
        var noise = new SynthNoise(0x4D1C);
        SoundSynth.AddNoise(b, 0f, 0.03f, noise, FilterKind.BandPass, 4000f, 3000f, q: 0.5f, gain: 1.2f, Envelope.Percussive(0.0005f, 0.008f));
        SoundSynth.AddNoise(b, 0f, 0.12f, noise, FilterKind.BandPass, 900f, 500f, q: 1.2f, gain: 0.6f, Envelope.Percussive(0.001f, 0.03f));

        const int shards = 46;
        const float spread = 0.5f;
        for (var k = 0; k < shards; k++)
        {
            // Denser at first, like a crack running out: u^1.8 bunches the shards towards the start.
            var at = 0.005f + spread * MathF.Pow(noise.NextFloat(), 1.8f);
            var fadeAway = 1f - at / (spread + 0.1f);
            if (noise.NextFloat() < 0.55f)
            {
                var length = noise.Range(0.004f, 0.012f);
                SoundSynth.AddNoise(b, at, length, noise, FilterKind.BandPass, noise.Range(2500f, 9000f), noise.Range(2500f, 9000f),
                    q: noise.Range(3f, 6f), gain: noise.Range(0.25f, 0.7f) * fadeAway, Envelope.Percussive(0.0003f, length / 3f));
            }
            else
            {
                SoundSynth.AddModes(b, at, noise.Range(2200f, 5000f), [1f, 2.41f], [1f, 0.3f],
                    [noise.Range(0.015f, 0.05f), 0.01f], noise.Range(0.12f, 0.3f) * fadeAway, attack: 0.0005f);
            }
        }
        new Reverb(roomSize: 0.4f, damping: 0.3f, scale: 0.6f).Apply(b, 0.18f);
        return Clip("ice_break", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.12f, limitDb: 3f));
    }

    /// <summary>A UI press: a short, soft tick.</summary>
    public static AudioClip ButtonClick()
    {
        var b = SoundSynth.Silence(0.07f);
        var noise = new SynthNoise(0x5E02);
        SoundSynth.AddTone(b, 0f, 0.07f, Waveform.Sine, 1900f, 1300f, 1f, Envelope.Percussive(0.0008f, 0.008f), sweep: 0.012f);
        SoundSynth.AddTone(b, 0f, 0.07f, Waveform.Sine, 620f, 620f, 0.35f, Envelope.Percussive(0.001f, 0.012f));
        SoundSynth.AddNoise(b, 0f, 0.006f, noise, FilterKind.LowPass, 6000f, 6000f, q: 0.7f, gain: 0.3f, Envelope.Percussive(0.0003f, 0.0015f));
        return Clip("button_click", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.015f));
    }

    /// <summary>Coins: two bright bell notes, a fourth apart.</summary>
    public static AudioClip Coin()
    {
        var b = SoundSynth.Silence(0.95f);
        Bell(b, 0f, SoundSynth.NoteFrequency(83), 0.7f, 0.6f);
        Bell(b, 0.085f, SoundSynth.NoteFrequency(88), 1f, 1f);
        new Reverb(roomSize: 0.5f, damping: 0.4f, scale: 0.7f).Apply(b, 0.2f);
        return Clip("coin", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.2f));
    }

    /// <summary>A reward being claimed: a quick rising sparkle arpeggio.</summary>
    public static AudioClip Claim()
    {
        var b = SoundSynth.Silence(1.0f);
        var noise = new SynthNoise(0x6A90);
        ReadOnlySpan<int> notes = [84, 88, 91, 96, 100];
        for (var i = 0; i < notes.Length; i++)
        {
            SoundSynth.AddModes(b, 0.06f * i, SoundSynth.NoteFrequency(notes[i]), [1f, 2f, 3f, 4.2f], [1f, 0.4f, 0.18f, 0.08f],
                [0.18f, 0.12f, 0.07f, 0.04f], 0.55f + 0.06f * i, attack: 0.002f);
        }
        SoundSynth.AddNoise(b, 0f, 0.55f, noise, FilterKind.HighPass, 7000f, 9500f, q: 0.7f, gain: 0.05f, new Envelope(0.2f, 0.1f));
        new Reverb(roomSize: 0.55f, damping: 0.35f, scale: 0.8f).Apply(b, 0.25f);
        return Clip("claim", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.2f));
    }

    /// <summary>A level won: a short, happy fanfare — a rising pickup into a held major chord with bells on top.</summary>
    public static AudioClip LevelWon()
    {
        var b = SoundSynth.Silence(1.9f);
        // (start seconds, MIDI note of the brass line, gate seconds)
        ReadOnlySpan<(float At, int Note, float Gate)> line =
        [
            (0f, 67, 0.08f), (0.1f, 72, 0.08f), (0.2f, 76, 0.08f), (0.3f, 79, 0.25f),
            (0.6f, 76, 0.09f), (0.72f, 79, 0.11f), (0.86f, 84, 0.6f),
        ];
        foreach (var (at, note, gate) in line)
        {
            Brass(b, at, note, gate, 0.3f);
            SoundSynth.AddModes(b, at, SoundSynth.NoteFrequency(note + 12), [1f, 2f, 3f], [0.5f, 0.2f, 0.1f], [0.25f, 0.15f, 0.08f], 0.25f);
        }
        foreach (var note in (ReadOnlySpan<int>)[60, 64, 67])
            Brass(b, 0.86f, note, 0.6f, 0.16f);
        SoundSynth.AddTone(b, 0.86f, 0.5f, Waveform.Sine, 110f, 70f, 0.35f, Envelope.Percussive(0.002f, 0.12f), sweep: 0.15f);
        new Reverb(roomSize: 0.6f, damping: 0.4f).Apply(b, 0.22f);
        return Clip("level_won", SoundSynth.FinishOneShot(b, PeakDb, fadeOut: 0.15f));
    }

    /// <summary>The background music: a calm 32-second loop that joins its start seamlessly.</summary>
    public static AudioClip Music() => Clip("music", GameMusic.Render(PeakDb));

    /// <summary>A small bright bell: stretched partials and a slightly detuned twin for a gentle shimmer.</summary>
    private static void Bell(Span<float> b, float at, float frequency, float gain, float length)
    {
        ReadOnlySpan<float> ratios = [1f, 2f, 3f, 4.16f, 5.43f];
        ReadOnlySpan<float> amplitudes = [1f, 0.55f, 0.3f, 0.16f, 0.08f];
        Span<float> decays = [0.32f, 0.22f, 0.14f, 0.08f, 0.05f];
        for (var i = 0; i < decays.Length; i++)
            decays[i] *= length;
        SoundSynth.AddModes(b, at, frequency, ratios, amplitudes, decays, gain);
        SoundSynth.AddModes(b, at, frequency * 1.003f, ratios[..2], amplitudes[..2], decays[..2], gain * 0.35f);
    }

    /// <summary>A soft brass note: two detuned saws through a low-pass that opens with the note.</summary>
    private static void Brass(Span<float> b, float at, int note, float gate, float gain)
    {
        var f = SoundSynth.NoteFrequency(note);
        var envelope = new Envelope(attack: 0.02f, decay: 0.25f, sustain: 0.6f, release: 0.12f);
        var seconds = gate + 0.7f;
        SoundSynth.AddTone(b, at, seconds, Waveform.Saw, f * 0.9965f, f * 0.9965f, gain, envelope, gate,
            lowPass: f * 1.2f, lowPassByEnvelope: f * 4f);
        SoundSynth.AddTone(b, at, seconds, Waveform.Saw, f * 1.0035f, f * 1.0035f, gain, envelope, gate,
            lowPass: f * 1.2f, lowPassByEnvelope: f * 4f, phase: 0.37f);
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, SoundSynth.SampleRate, 1, samples);
}

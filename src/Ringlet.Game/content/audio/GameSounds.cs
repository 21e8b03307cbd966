using Helpers.Audio;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Makes the game's sounds in code: soft, rounded casual-game effects and a calm music loop in C major, 44.1 kHz
/// mono. Each is levelled by loudness to the mix sheet (<see cref="SoundMix"/>), not by its peak, and every tone sits
/// on a note of the music's key. The frequent tonal sounds (landing, merge) come in several takes played in turn.
/// Every sound comes from fixed seeds, so it is the same on every start.
/// </summary>
public static class GameSounds
{
    /// <summary>No clip peaks above this (dBFS): room for the takes to stack before the master limiter has to act.</summary>
    public const float MaxPeakDb = -1f;

    /// <summary>The reference the one-shots are finished at before they are levelled by loudness.</summary>
    private const float FinishPeakDb = -3f;

    /// <summary>The main take of a sound, or null for the types the game has no sound for (None, Chinese).</summary>
    public static AudioClip? Create(AudioType type) => Create(type, 0);

    /// <summary>Take <paramref name="take"/> (0 to <see cref="SoundMix.Takes"/> − 1) of a sound, or null for the types
    /// the game has no sound for.</summary>
    public static AudioClip? Create(AudioType type, int take)
    {
        var samples = type switch
        {
            AudioType.Claim => Claim(),
            AudioType.RingLift => RingLift(),
            AudioType.RingLand => RingLand(take),
            AudioType.Merge => Merge(take),
            AudioType.IceBreak => IceBreak(),
            AudioType.ButtonClick => ButtonClick(),
            AudioType.Coin => Coin(),
            AudioType.LevelWon => LevelWon(),
            AudioType.Music => GameMusic.Render(FinishPeakDb),
            AudioType.IceTick => IceTick(),
            AudioType.Refuse => Refuse(),
            _ => null,
        };
        if (samples is null)
            return null;
        Level(type, samples);
        return new AudioClip(Name(type, take), SoundSynth.SampleRate, 1, samples);
    }

    /// <summary>Every take of a sound, main take first (empty for the types without a sound).</summary>
    public static AudioClip[] CreateTakes(AudioType type)
    {
        if (Create(type, 0) is not { } first)
            return [];
        var takes = new AudioClip[SoundMix.Takes(type)];
        takes[0] = first;
        for (var t = 1; t < takes.Length; t++)
            takes[t] = Create(type, t)!;
        return takes;
    }

    /// <summary>Every sound the game has, by type, with all its takes.</summary>
    public static Dictionary<AudioType, AudioClip[]> CreateAll()
    {
        var clips = new Dictionary<AudioType, AudioClip[]>();
        foreach (var type in Enum.GetValues<AudioType>())
        {
            if (CreateTakes(type) is { Length: > 0 } takes)
                clips.Add(type, takes);
        }
        return clips;
    }

    /// <summary>Brings a finished sound to the loudness the mix sheet makes its clip at, the music by its programme
    /// loudness and a one-shot by its loudest 400 ms.</summary>
    private static void Level(AudioType type, float[] samples)
    {
        var measured = type == AudioType.Music
            ? Loudness.IntegratedLoop(samples, SoundSynth.SampleRate)
            : Loudness.MomentaryMax(samples, SoundSynth.SampleRate);
        SoundSynth.Scale(samples, Loudness.GainTo(measured, SoundMix.ClipLoudness(type)));
    }

    private static string Name(AudioType type, int take)
    {
        var name = type switch
        {
            AudioType.RingLift => "ring_lift",
            AudioType.RingLand => "ring_land",
            AudioType.Merge => "merge",
            AudioType.IceBreak => "ice_break",
            AudioType.ButtonClick => "button_click",
            AudioType.LevelWon => "level_won",
            AudioType.IceTick => "ice_tick",
            _ => type.ToString().ToLowerInvariant(),
        };
        return take == 0 ? name : $"{name}_{take + 1}";
    }

    /// <summary>A ring leaving its finger: a soft, airy "whup" that rises to C.</summary>
    private static float[] RingLift()
    {
        var b = SoundSynth.Silence(0.42f);
        var noise = new SynthNoise(0x1F7A);
        var swell = new Envelope(attack: 0.09f, decay: 0.06f);
        SoundSynth.AddNoise(b, 0f, 0.32f, noise, FilterKind.BandPass, 380f, 2200f, q: 1.4f, gain: 1f, swell);
        SoundSynth.AddNoise(b, 0f, 0.32f, noise, FilterKind.HighPass, 3000f, 6000f, q: 0.7f, gain: 0.12f, swell);
        var c5 = SoundSynth.NoteFrequency(72);
        SoundSynth.AddTone(b, 0f, 0.32f, Waveform.Sine, 240f, c5, 0.35f, new Envelope(0.07f, 0.06f));
        SoundSynth.AddTone(b, 0f, 0.32f, Waveform.Sine, 480f, 2f * c5, 0.06f, new Envelope(0.07f, 0.05f));
        new Reverb(roomSize: 0.3f, damping: 0.5f, scale: 0.5f).Apply(b, 0.12f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.05f);
    }

    /// <summary>
    /// A ring settling on a finger: a short wooden, slightly glassy "tock" on G5, the music's dominant. The takes differ
    /// in the glassy overtone (another note of the key), the ring of the wood and the knock under it.
    /// </summary>
    private static float[] RingLand(int take)
    {
        ReadOnlySpan<int> glass = [95, 98, 91]; // B6, D7, G6
        ReadOnlySpan<float> ring = [1f, 0.85f, 1.15f];
        ReadOnlySpan<float> knock = [210f, 190f, 230f];
        var t = take % 3;
        var b = SoundSynth.Silence(0.4f);
        var noise = new SynthNoise((uint)(0x2B01 + 17 * t));
        var r = ring[t];
        SoundSynth.AddModes(b, 0f, SoundSynth.NoteFrequency(79), [1f, 2.32f, 4.25f, 6.63f], [1f, 0.45f, 0.22f, 0.1f],
            [0.075f * r, 0.04f * r, 0.022f * r, 0.012f * r], 0.8f, attack: 0.0015f);
        SoundSynth.AddModes(b, 0f, SoundSynth.NoteFrequency(glass[t]), [1f, 2.76f], [0.25f, 0.08f], [0.09f * r, 0.04f], 0.8f, attack: 0.0015f);
        SoundSynth.AddTone(b, 0f, 0.12f, Waveform.Sine, knock[t], knock[t] * 0.72f, 0.45f, Envelope.Percussive(0.001f, 0.025f), sweep: 0.04f);
        SoundSynth.AddNoise(b, 0f, 0.012f, noise, FilterKind.BandPass, 3000f, 2500f, q: 0.8f, gain: 0.5f, Envelope.Percussive(0.0005f, 0.004f));
        new Reverb(roomSize: 0.35f, damping: 0.4f, scale: 0.5f).Apply(b, 0.1f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.06f, limitDb: 1.5f);
    }

    /// <summary>
    /// Two rings fusing: a bright, bubbly pop that glides up onto C6, with octaves above it only, so the game can raise
    /// it by scale steps (see <see cref="GameSoundCues.MergePitch"/>) and every step stays in key. The takes differ in
    /// where the glide starts, when the second bubble comes and the sparkle's seed.
    /// </summary>
    private static float[] Merge(int take)
    {
        ReadOnlySpan<float> from = [350f, 320f, 385f];
        ReadOnlySpan<float> bubble = [0.035f, 0.03f, 0.042f];
        var t = take % 3;
        var root = SoundSynth.NoteFrequency(84); // C6
        var b = SoundSynth.Silence(0.34f);
        var noise = new SynthNoise((uint)(0x3C55 + 31 * t));
        SoundSynth.AddTone(b, 0f, 0.3f, Waveform.Sine, from[t], root, 1f, Envelope.Percussive(0.002f, 0.045f), sweep: 0.07f);
        SoundSynth.AddTone(b, 0f, 0.3f, Waveform.Sine, 2f * from[t], 2f * root, 0.12f, Envelope.Percussive(0.002f, 0.03f), sweep: 0.07f);
        SoundSynth.AddTone(b, bubble[t], 0.25f, Waveform.Sine, 1.9f * from[t], 2f * root, 0.4f, Envelope.Percussive(0.002f, 0.035f), sweep: 0.05f);
        SoundSynth.AddModes(b, 0.02f, 2f * root, [1f, 2f], [0.2f, 0.06f], [0.08f, 0.04f], 1f);
        SoundSynth.AddNoise(b, 0f, 0.008f, noise, FilterKind.BandPass, 1800f, 1800f, q: 0.7f, gain: 0.4f, Envelope.Percussive(0.0005f, 0.002f));
        new Reverb(roomSize: 0.35f, damping: 0.35f, scale: 0.5f).Apply(b, 0.12f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.05f);
    }

    /// <summary>
    /// Ice giving way: a crisp crack with a crunch under it, then a spray of small glassy shards that thins out. The
    /// 2–5 kHz band, where the ear is keenest and the shards crowd, is taken down so it sparkles without piercing.
    /// </summary>
    private static float[] IceBreak()
    {
        var b = SoundSynth.Silence(0.78f);
        var noise = new SynthNoise(0x4D1C);
        SoundSynth.AddNoise(b, 0f, 0.03f, noise, FilterKind.BandPass, 2400f, 1600f, q: 0.6f, gain: 1.1f, Envelope.Percussive(0.0005f, 0.008f));
        SoundSynth.AddNoise(b, 0f, 0.02f, noise, FilterKind.HighPass, 6000f, 6000f, q: 0.7f, gain: 0.35f, Envelope.Percussive(0.0005f, 0.004f));
        SoundSynth.AddNoise(b, 0f, 0.16f, noise, FilterKind.BandPass, 1000f, 500f, q: 1.1f, gain: 0.9f, Envelope.Percussive(0.001f, 0.045f));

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
                SoundSynth.AddNoise(b, at, length, noise, FilterKind.BandPass, noise.Range(3500f, 9000f), noise.Range(3500f, 9000f),
                    q: noise.Range(3f, 6f), gain: noise.Range(0.25f, 0.7f) * fadeAway, Envelope.Percussive(0.0003f, length / 3f));
            }
            else
            {
                SoundSynth.AddModes(b, at, noise.Range(1500f, 3600f), [1f, 2.41f], [1f, 0.3f],
                    [noise.Range(0.015f, 0.05f), 0.01f], noise.Range(0.12f, 0.3f) * fadeAway, attack: 0.0005f);
            }
        }
        new Reverb(roomSize: 0.4f, damping: 0.3f, scale: 0.6f).Apply(b, 0.18f);
        Biquad.Peaking(3200f, 0.7f, IceBandCutDb).Process(b);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.12f, limitDb: 3f);
    }

    /// <summary>An iced ring that will not lift: a tiny glassy "tink" on G7 with a frosty crackle, over in a blink.</summary>
    private static float[] IceTick()
    {
        var b = SoundSynth.Silence(0.2f);
        var noise = new SynthNoise(0x7C31);
        SoundSynth.AddModes(b, 0f, SoundSynth.NoteFrequency(103), [1f, 2.76f, 5.18f], [1f, 0.4f, 0.16f], [0.045f, 0.022f, 0.012f], 0.8f,
            attack: 0.0006f);
        SoundSynth.AddModes(b, 0.018f, SoundSynth.NoteFrequency(108), [1f, 2.41f], [0.5f, 0.15f], [0.03f, 0.012f], 0.35f, attack: 0.0005f);
        SoundSynth.AddNoise(b, 0f, 0.05f, noise, FilterKind.HighPass, 6500f, 8000f, q: 0.8f, gain: 0.22f, Envelope.Percussive(0.0004f, 0.01f));
        new Reverb(roomSize: 0.25f, damping: 0.3f, scale: 0.4f).Apply(b, 0.08f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.04f);
    }

    /// <summary>A tap the finger cannot take: a soft, muffled "uh-uh", E4 falling to C4, with their octaves below.</summary>
    private static float[] Refuse()
    {
        var b = SoundSynth.Silence(0.34f);
        ReadOnlySpan<(float At, int Note)> notes = [(0f, 64), (0.12f, 60)];
        foreach (var (at, note) in notes)
        {
            var f = SoundSynth.NoteFrequency(note);
            var envelope = new Envelope(attack: 0.012f, decay: 0.07f, sustain: 0.35f, release: 0.05f);
            SoundSynth.AddTone(b, at, 0.2f, Waveform.Triangle, f, f, 0.8f, envelope, gate: 0.07f, lowPass: f * 2.2f, lowPassByEnvelope: f * 1.5f);
            SoundSynth.AddTone(b, at, 0.16f, Waveform.Sine, f * 0.5f, f * 0.5f, 0.35f, envelope, gate: 0.06f);
        }
        new Reverb(roomSize: 0.3f, damping: 0.6f, scale: 0.4f).Apply(b, 0.08f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.06f);
    }

    /// <summary>A UI press: a short, soft tick that settles on E.</summary>
    private static float[] ButtonClick()
    {
        var b = SoundSynth.Silence(0.07f);
        var noise = new SynthNoise(0x5E02);
        var e5 = SoundSynth.NoteFrequency(76);
        SoundSynth.AddTone(b, 0f, 0.07f, Waveform.Sine, 1900f, 2f * e5, 1f, Envelope.Percussive(0.0008f, 0.008f), sweep: 0.012f);
        SoundSynth.AddTone(b, 0f, 0.07f, Waveform.Sine, e5, e5, 0.35f, Envelope.Percussive(0.001f, 0.012f));
        SoundSynth.AddNoise(b, 0f, 0.006f, noise, FilterKind.LowPass, 6000f, 6000f, q: 0.7f, gain: 0.3f, Envelope.Percussive(0.0003f, 0.0015f));
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.015f);
    }

    /// <summary>Coins: two bright bell notes a fourth apart, G6 up to C7, on the fanfare's closing chord.</summary>
    private static float[] Coin()
    {
        var b = SoundSynth.Silence(0.95f);
        Bell(b, 0f, SoundSynth.NoteFrequency(91), 0.7f, 0.6f);
        Bell(b, 0.085f, SoundSynth.NoteFrequency(96), 1f, 1f);
        new Reverb(roomSize: 0.5f, damping: 0.4f, scale: 0.7f).Apply(b, 0.2f);
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.2f);
    }

    /// <summary>A reward being claimed: a quick rising sparkle arpeggio of C major.</summary>
    private static float[] Claim()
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
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.2f);
    }

    /// <summary>A level won: a short, happy fanfare — a rising pickup into a held major chord with bells on top.</summary>
    private static float[] LevelWon()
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
        return SoundSynth.FinishOneShot(b, FinishPeakDb, fadeOut: 0.15f);
    }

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

    /// <summary>How far the ice break's 2–5 kHz band is taken down.</summary>
    private const float IceBandCutDb = -9f;
}

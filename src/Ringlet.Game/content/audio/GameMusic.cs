namespace Game.Content;

/// <summary>
/// The background music: twelve bars at 90 beats a minute (exactly 32 s) in C major, warm pads under a soft plucked
/// melody with a quiet echo. Everything that rings past the last bar wraps round into the first, and the room is run
/// over the loop twice, so the end flows into the start with no seam.
/// </summary>
internal static class GameMusic
{
    public const float BeatsPerMinute = 90f;
    public const int BeatsPerBar = 4;
    public const float Beat = 60f / BeatsPerMinute;
    public const float Bar = Beat * BeatsPerBar;

    // Pad voicings with smooth voice leading, and the bass root of each bar.
    private static readonly int[] C = [55, 60, 64];
    private static readonly int[] Am = [57, 60, 64];
    private static readonly int[] F = [57, 60, 65];
    private static readonly int[] G = [55, 59, 62];
    private static readonly int[] Em = [55, 59, 64];

    private static readonly (int[] Chord, int Bass)[] Chords =
    [
        (C, 48), (Am, 45), (F, 41), (G, 43),
        (C, 48), (Em, 40), (F, 41), (G, 43),
        (Am, 45), (F, 41), (C, 48), (G, 43),
    ];

    // One bar each: note name and octave (or r for a rest), a colon, and its length in beats.
    private static readonly string[] Melody =
    [
        "r:.5 E5:.5 G5:.5 C6:1 G5:.5 E5:1",
        "r:.5 E5:.5 A5:.5 C6:1 B5:.5 A5:1",
        "r:.5 F5:.5 A5:.5 C6:1 A5:.5 G5:1",
        "r:.5 D5:.5 G5:.5 B5:1 A5:.5 G5:1",
        "E6:1 D6:.5 C6:.5 G5:1 E5:1",
        "r:.5 B5:.5 G5:.5 E5:.5 G5:1 B5:1",
        "C6:1 A5:.5 F5:.5 A5:1 C6:1",
        "D6:1.5 B5:.5 G5:2",
        "r:.5 C6:.5 E6:.5 D6:.5 C6:1 A5:1",
        "r:.5 A5:.5 C6:.5 A5:.5 F5:1 G5:1",
        "E5:1 G5:.5 E5:.5 D5:1 C5:1",
        "D5:1 G5:1 B5:.5 A5:.5 G5:1",
    ];

    public static float Length => Bar * Chords.Length;

    public static float[] Render(float peakDb)
    {
        var b = SoundSynth.Silence(Length);
        // Chords, bass notes and plucks repeat, so each is synthesized once and then mixed in wherever it plays.
        var stamps = new Dictionary<(int Kind, int Key), float[]>();
        var humanise = new SynthNoise(0x7B3D);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var at = bar * Bar;
            var (chord, bass) = Chords[bar];
            SoundSynth.Mix(b, Stamp(stamps, PadKind, ChordKey(chord), () => Pad(chord)), at, 1f, wrap: true);
            SoundSynth.Mix(b, Stamp(stamps, BassKind, bass, () => Bass(bass)), at, 1f, wrap: true);
            PlayBar(b, at, Melody[bar], humanise, stamps);
        }
        new Reverb(roomSize: 0.75f, damping: 0.5f).ApplyLooped(b, 0.35f);
        return SoundSynth.FinishLoop(b, peakDb);
    }

    private const int PadKind = 0;
    private const int BassKind = 1;
    private const int PluckKind = 2;

    private static float[] Stamp(Dictionary<(int, int), float[]> stamps, int kind, int key, Func<float[]> render)
    {
        if (!stamps.TryGetValue((kind, key), out var samples))
            stamps.Add((kind, key), samples = render());
        return samples;
    }

    private static int ChordKey(int[] chord)
    {
        var key = 0;
        foreach (var note in chord)
            key = key * 128 + note;
        return key;
    }

    /// <summary>A bar's chord as a warm, darkened pad that swells in and out.</summary>
    private static float[] Pad(int[] chord)
    {
        const float seconds = Bar + 1.6f;
        var b = SoundSynth.Silence(seconds);
        Span<float> frequencies = stackalloc float[chord.Length];
        for (var i = 0; i < chord.Length; i++)
            frequencies[i] = SoundSynth.NoteFrequency(chord[i]);
        SoundSynth.AddPad(b, 0f, seconds, frequencies, detune: 0.004f, gain: 0.03f,
            Envelope.Held(attack: 0.9f, release: 0.4f), gate: Bar - 0.2f, lowPass: 650f, lowPassByEnvelope: 300f);
        return b;
    }

    /// <summary>A soft bass note under the whole bar: a sine with a little triangle an octave up for definition.</summary>
    private static float[] Bass(int note)
    {
        const float seconds = Bar + 1.5f;
        var b = SoundSynth.Silence(seconds);
        var f = SoundSynth.NoteFrequency(note);
        SoundSynth.AddTone(b, 0f, seconds, Waveform.Sine, f, f, 0.18f,
            new Envelope(attack: 0.03f, decay: 1.2f, sustain: 0.35f, release: 0.3f), gate: Bar - 0.1f);
        SoundSynth.AddTone(b, 0f, seconds, Waveform.Triangle, 2f * f, 2f * f, 0.03f,
            new Envelope(attack: 0.03f, decay: 0.8f, sustain: 0.3f, release: 0.3f), gate: Bar - 0.1f);
        return b;
    }

    /// <summary>A soft pluck: harmonic modes whose upper partials die quickly, like a muted kalimba.</summary>
    private static float[] Pluck(int note)
    {
        var b = SoundSynth.Silence(3.6f);
        SoundSynth.AddModes(b, 0f, SoundSynth.NoteFrequency(note), [1f, 2f, 3f, 4f, 5f], [1f, 0.45f, 0.22f, 0.1f, 0.05f],
            [0.5f, 0.25f, 0.14f, 0.08f, 0.05f], 1f, attack: 0.004f);
        return b;
    }

    private static void PlayBar(Span<float> b, float barStart, string bar, SynthNoise humanise, Dictionary<(int, int), float[]> stamps)
    {
        var beat = 0f;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var name = token[..colon];
            var beats = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r")
            {
                var at = barStart + beat * Beat;
                var velocity = humanise.Range(0.85f, 1f);
                var note = Midi(name);
                var pluck = Stamp(stamps, PluckKind, note, () => Pluck(note));
                SoundSynth.Mix(b, pluck, at, 0.32f * velocity, wrap: true);
                SoundSynth.Mix(b, pluck, at + 0.75f * Beat, 0.09f * velocity, wrap: true); // a dotted-eighth echo
            }
            beat += beats;
        }
        if (beat != BeatsPerBar)
            throw new InvalidOperationException($"The melody bar \"{bar}\" has {beat} beats, not {BeatsPerBar}.");
    }

    /// <summary>"C5" → 72, "F#4" → 66, "Bb3" → 58.</summary>
    private static int Midi(string name)
    {
        var semitone = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note."),
        };
        var octaveAt = 1;
        if (name.Length > 2 && name[1] is '#' or 'b')
        {
            semitone += name[1] == '#' ? 1 : -1;
            octaveAt = 2;
        }
        return 12 * (int.Parse(name[octaveAt..], System.Globalization.CultureInfo.InvariantCulture) + 1) + semitone;
    }
}

namespace Helpers.Audio;

/// <summary>
/// The game's mix sheet: how loud each sound is heard in play (momentary maximum; for the music, its programme
/// loudness), and how much a frequent sound may vary from play to play. The clips are made at
/// <see cref="ClipLoudness"/> and played at <see cref="Volume"/>, which together give <see cref="Loudness"/>; a sound
/// that is sometimes played louder (its variation, the merge's tilt) is made that much hotter, so it can go up as well
/// as down.
/// </summary>
public static class SoundMix
{
    /// <summary>The music sits 9 LU under the gameplay sounds, clear of the landing's band, and plays at this
    /// volume so its fader has room both ways.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>The loudness in play, in LUFS.</summary>
    public static float Loudness(AudioType type) => type switch
    {
        AudioType.RingLift or AudioType.RingLand or AudioType.Merge or AudioType.IceBreak => -20f,
        // The answers to a tap that cannot act are gameplay sounds too: heard as clearly as a move, soft by their tone.
        AudioType.IceTick or AudioType.Refuse => -20f,
        AudioType.Coin or AudioType.Claim or AudioType.LevelWon => -17f,
        AudioType.ButtonClick => -24f,
        AudioType.Music => -29f,
        _ => -20f,
    };

    /// <summary>Each play's pitch moves by up to this fraction either way. Only the sounds without a clear note vary
    /// in pitch: the landing and the merge keep to the music's key and vary by their takes instead.</summary>
    public static float PitchVariation(AudioType type) => type switch
    {
        AudioType.RingLift or AudioType.IceBreak => 0.035f,
        AudioType.ButtonClick => 0.03f,
        _ => 0f,
    };

    /// <summary>Each play's level moves by up to this many decibels either way.</summary>
    public static float VolumeVariationDb(AudioType type) => type is AudioType.RingLift or AudioType.IceBreak ? 1.5f : 0f;

    /// <summary>How many takes of the sound are made, played in turn.</summary>
    public static int Takes(AudioType type) => type is AudioType.RingLand or AudioType.Merge ? 3 : 1;

    /// <summary>
    /// The merge climbs by scale steps up to an octave above its clip (and a fifth below); shorter and brighter up
    /// there it would lose about 2 LU an octave, so its cue gives it this much more level an octave up (and less an
    /// octave down), and a cascade keeps its level as it climbs.
    /// </summary>
    public const float MergeTiltDbPerOctave = 2.2f;

    /// <summary>How far above its sound list volume a sound may be played: its variation, or the merge's tilt at its
    /// top note (an octave up).</summary>
    public static float HeadroomDb(AudioType type) => type == AudioType.Merge ? MergeTiltDbPerOctave : VolumeVariationDb(type);

    /// <summary>The sound list's volume for the sound.</summary>
    public static float Volume(AudioType type) =>
        type == AudioType.Music ? MusicVolume : MathF.Pow(10f, -HeadroomDb(type) / 20f);

    /// <summary>The loudness the clip itself is made at.</summary>
    public static float ClipLoudness(AudioType type) => Loudness(type) - 20f * MathF.Log10(Volume(type));
}

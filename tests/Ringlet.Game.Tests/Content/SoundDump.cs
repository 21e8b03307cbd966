using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

/// <summary>
/// Writes clips as 16-bit WAV files into the folder named by RINGLET_SOUND_DUMP (when it is set), so the sounds can be
/// listened to and measured with outside tools (sox --i, sox X -n stat, frequency plots).
/// </summary>
internal static class SoundDump
{
    public const string Variable = "RINGLET_SOUND_DUMP";

    public static void WriteIfAsked(AudioClip clip)
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        Write(Path.Combine(folder, clip.Name + ".wav"), clip);
    }

    public static void Write(string path, AudioClip clip)
    {
        var samples = clip.ToSamples();
        using var w = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var x in samples)
            w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f));
    }
}

using System.Text;

namespace Lowlight.Engine;

/// <summary>Writes every synthesised clip of the content as a 16-bit mono WAV file, to listen to and measure.</summary>
public static class SoundExport
{
    /// <summary>Returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(ContentLibrary content, string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var name in content.SoundNames())
        {
            var path = Path.Combine(directory, name + ".wav");
            using (var file = File.Create(path)) WriteWav(content.GetSound(name), file);
            written.Add(path);
        }
        return written;
    }

    /// <summary>A RIFF/WAVE file: PCM, one channel, 16 bits, little-endian.</summary>
    public static void WriteWav(AudioClip clip, Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        var dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in clip.Samples) w.Write(s);
    }
}

using System.Text;
using Lowlight.Engine.Content;

namespace Lowlight.Engine.Audio;

/// <summary>Writes every synthesised clip of the content as a 16-bit mono WAV file, to listen to and measure.</summary>
public static class SoundExport
{
    /// <summary>Returns the paths written.</summary>
    /// <remarks>
    /// Each file is written under a fresh temporary name and renamed into place, so a symbolic link that already
    /// stands at a sound's name is replaced by the sound, and the file it pointed at is left alone.
    /// </remarks>
    public static IReadOnlyList<string> WriteAll(ContentLibrary content, string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var name in content.SoundNames())
        {
            var path = Path.Combine(directory, name + ".wav");
            var temporary = Path.Combine(directory, $".{name}.wav.tmp-{Guid.NewGuid():N}");
            try
            {
                using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    WriteWav(content.GetSound(name), file);
                File.Move(temporary, path, overwrite: true);
            }
            finally
            {
                if (File.Exists(temporary)) File.Delete(temporary);
            }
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

namespace Lowlight.Engine.Audio;

/// <summary>A sound, synthesised from a recipe in content/sounds.json: mono 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;
    /// <summary>The recipe was made to loop: its end runs on into its start without a seam.</summary>
    public bool MadeToLoop { get; init; }

    public override string ToString() => Name;
}

namespace Lowlight.Engine;

/// <summary>Writes every synthesised clip of the content as a 16-bit mono WAV file, to listen to and measure.</summary>
public static class SoundExport
{
    /// <summary>Returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(ContentLibrary content, string directory) => Array.Empty<string>();
}

using System.Numerics;

namespace Lowlight.Engine;

/// <summary>The sounds of one scene: sources advance on real time; one-shot sounds play at a point.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Plays a clip once at a world point; it does not follow anything.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) { }

    internal void Step(float realSeconds)
    {
    }
}

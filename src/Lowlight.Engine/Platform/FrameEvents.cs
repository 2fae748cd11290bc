namespace Lowlight.Engine;

/// <summary>The events of the current frame ("sceneLoaded 3", "alarmRaised camera_2"), cleared as each frame begins.</summary>
public sealed class FrameEvents
{
    readonly List<string> items = new();

    public IReadOnlyList<string> Items => items;

    public void Add(string text) => items.Add(text);

    internal void Clear() => items.Clear();
}

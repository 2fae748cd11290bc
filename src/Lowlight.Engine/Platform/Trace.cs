using System.Text.Json;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Platform;

/// <summary>Adds keys to each frame's line of the headless trace (the player, the alarm, the guards ...).</summary>
public interface ITraceContributor
{
    /// <summary>Writes zero or more properties into the frame's JSON object; leave a key out when its subject is absent.</summary>
    void Write(Utf8JsonWriter json, Scene scene);
}

/// <summary>The contributors of a run, in the order their keys appear in each line.</summary>
public sealed class TraceContributors
{
    readonly List<ITraceContributor> items = new();

    public IReadOnlyList<ITraceContributor> Items => items;

    public void Add(ITraceContributor contributor) => items.Add(contributor);
}

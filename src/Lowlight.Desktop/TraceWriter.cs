using System.Buffers;
using System.Text;
using System.Text.Json;
using Lowlight.Engine;

namespace Lowlight.Desktop;

/// <summary>
/// The headless trace: one JSON object per frame and line, with frame, scene (the build index, -1 for a scene
/// file), timeScale, then the keys of each trace contributor, then the frame's events.
/// </summary>
public sealed class TraceWriter
{
    readonly TextWriter output;
    readonly ArrayBufferWriter<byte> buffer = new();
    readonly Utf8JsonWriter json;

    public TraceWriter(TextWriter output)
    {
        this.output = output;
        json = new Utf8JsonWriter(buffer);
    }

    /// <param name="earlierEvents">Events from before the frame (the first scene load), written first.</param>
    public void WriteFrame(GameHost host, IReadOnlyList<string>? earlierEvents = null)
    {
        var scene = host.Scene;
        json.WriteStartObject();
        json.WriteNumber("frame", host.Clock.FrameCount);
        json.WriteNumber("scene", scene.BuildIndex);
        json.WriteNumber("timeScale", host.Clock.TimeScale);
        foreach (var contributor in host.Trace.Items) contributor.Write(json, scene);
        json.WriteStartArray("events");
        if (earlierEvents != null)
            foreach (var e in earlierEvents) json.WriteStringValue(e);
        foreach (var e in host.Events.Items) json.WriteStringValue(e);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        output.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        buffer.Clear();
        json.Reset();
    }
}

using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop;

/// <summary>
/// The headless trace: one JSON object per frame and line, with frame, scene (the build index, -1 for a scene
/// file), timeScale, then the keys of each trace contributor, then the frame's events.
/// </summary>
/// <remarks>
/// Each contributor writes into a scratch object of its own, so one that fails leaves its keys out of the line and
/// the line stays whole. A number that is not finite is a failure of the run, reported with the frame and the object
/// it belongs to; any other fault of a contributor (a subject missing from the scene) only drops its keys.
/// Every line also goes into a hash of the run, so two runs can be compared by a short text.
/// </remarks>
public sealed class TraceWriter
{
    readonly TextWriter? output;
    readonly TextWriter errors;
    readonly ArrayBufferWriter<byte> line = new();
    readonly ArrayBufferWriter<byte> scratch = new();
    readonly Utf8JsonWriter json;
    readonly Utf8JsonWriter part;
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    readonly HashSet<Type> reportedFaults = new();

    /// <param name="output">Where the lines go; null only hashes them.</param>
    /// <param name="errors">Where failures of the trace itself are reported.</param>
    public TraceWriter(TextWriter? output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
        json = new Utf8JsonWriter(line);
        part = new Utf8JsonWriter(scratch);
    }

    /// <summary>Numbers in the trace that were not finite: each one a failure of the run.</summary>
    public int Failures { get; private set; }

    /// <param name="earlierEvents">Events from before the frame (the first scene load), written first.</param>
    public void WriteFrame(GameHost host, IReadOnlyList<string>? earlierEvents = null)
    {
        var scene = host.Scene;
        json.WriteStartObject();
        json.WriteNumber("frame", host.Clock.FrameCount);
        json.WriteNumber("scene", scene.BuildIndex);
        json.WriteNumber("timeScale", host.Clock.TimeScale);
        json.Flush();
        foreach (var contributor in host.Trace.Items) AppendKeys(contributor, host);
        // Continues the object by hand: the writer above ended where the contributors' keys were spliced in.
        line.Write(","u8);
        WriteEvents(earlierEvents, host.Events.Items);
        line.Write("}"u8);

        hash.AppendData(line.WrittenSpan);
        hash.AppendData("\n"u8);
        output?.WriteLine(Encoding.UTF8.GetString(line.WrittenSpan));
        line.Clear();
        json.Reset();
    }

    /// <summary>The first 16 hex digits of the SHA-256 of every line written so far, each ended by a newline.</summary>
    public string Hash() => Convert.ToHexStringLower(hash.GetCurrentHash())[..16];

    void AppendKeys(ITraceContributor contributor, GameHost host)
    {
        scratch.Clear();
        part.Reset();
        part.WriteStartObject();
        try
        {
            contributor.Write(part, host.Scene);
            part.WriteEndObject();
            part.Flush();
        }
        catch (Exception e)
        {
            // Whatever a contributor does wrong, the trace goes on: it reports the game, it must not end it.
            part.Flush();
            Report(contributor, host, e);
            return;
        }
        // The scratch holds {"key":...,...}: its inside joins the line.
        var inner = scratch.WrittenSpan[1..^1];
        if (inner.IsEmpty) return;
        line.Write(","u8);
        line.Write(inner);
    }

    void WriteEvents(IReadOnlyList<string>? earlierEvents, IReadOnlyList<string> events)
    {
        scratch.Clear();
        part.Reset();
        part.WriteStartObject();
        part.WriteStartArray("events");
        if (earlierEvents != null)
            foreach (var e in earlierEvents) part.WriteStringValue(e);
        foreach (var e in events) part.WriteStringValue(e);
        part.WriteEndArray();
        part.WriteEndObject();
        part.Flush();
        line.Write(scratch.WrittenSpan[1..^1]);
    }

    void Report(ITraceContributor contributor, GameHost host, Exception e)
    {
        var frame = host.Clock.FrameCount;
        if (e is ArgumentException && e.Message.Contains("JSON", StringComparison.Ordinal))
        {
            // The JSON writer refuses NaN and infinities: the partial output says whose number it was.
            Failures++;
            var (path, name) = WhereItStopped(scratch.WrittenSpan);
            var whose = name ?? path.Split('.', '[')[0];
            errors.WriteLine($"lowlight: frame {frame}: the trace of '{whose}' holds a number that is not finite (at {path}); its keys are left out of this line");
            return;
        }
        if (reportedFaults.Add(contributor.GetType()))
            errors.WriteLine($"warning: frame {frame}: {contributor.GetType().Name} could not write its trace keys ({e.GetType().Name}: {e.Message}); they are left out while it fails");
    }

    /// <summary>The JSON path reached in a cut-off object, and the last "name" seen on the way (the object's own).</summary>
    static (string Path, string? Name) WhereItStopped(ReadOnlySpan<byte> partial)
    {
        var reader = new Utf8JsonReader(partial, isFinalBlock: false, state: default);
        var path = new List<string>();
        var indices = new List<int>();
        string? property = null;
        string? name = null;
        var lastWasNameKey = false;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = reader.GetString();
                        lastWasNameKey = property == "name";
                        continue;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        path.Add(Step(path.Count, indices, property));
                        indices.Add(reader.TokenType == JsonTokenType.StartArray ? 0 : -1);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        indices.RemoveAt(indices.Count - 1);
                        Advance(indices);
                        break;
                    case JsonTokenType.String when lastWasNameKey:
                        name = reader.GetString();
                        Advance(indices);
                        break;
                    default:
                        Advance(indices);
                        break;
                }
                property = null;
                lastWasNameKey = false;
            }
        }
        catch (JsonException) { }
        var at = string.Concat(path.Skip(1));
        if (property != null) at += "." + property;
        return (at.TrimStart('.'), name);
    }

    static string Step(int depth, List<int> indices, string? property)
    {
        if (depth == 0) return "";
        var inArray = indices[^1] >= 0;
        return inArray ? $"[{indices[^1]}]" : "." + property;
    }

    static void Advance(List<int> indices)
    {
        if (indices.Count > 0 && indices[^1] >= 0) indices[^1]++;
    }
}

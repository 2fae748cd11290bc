/*
 * Feeds a TraceWriter from small contributors that misbehave in known ways and reads back its
 * lines, its error text and its failure count. Run does the work for the tests: it builds a host
 * through Host, then for each frame advances a manual clock, runs the frame and writes one line.
 * The Fine contributor is added after a faulty one, so its key in the output shows that the rest
 * of the line survived.
 */
using System.Numerics;
using System.Text.Json;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests;

/// <summary>The trace writer never throws: a non-finite number is a reported failure, a failing contributor drops its keys.</summary>
public class TraceWriterTests
{
    /// <summary>
    /// Utf8JsonWriter throws when given NaN, so the write stops inside guard_b with an object and
    /// two arrays still open. By then guard_a is written whole, which makes the bad entry
    /// guards[1].
    /// </summary>
    sealed class GuardsWithNaN : ITraceContributor
    {
        public void Write(Utf8JsonWriter json, Scene scene)
        {
            json.WriteStartArray("guards");
            foreach (var (name, x) in new[] { ("guard_a", 1f), ("guard_b", float.NaN) })
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteStartArray("position");
                json.WriteNumberValue(x);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
    }

    /// <summary>What a guard's keys did in a scene without a player: a reference that is not there.</summary>
    sealed class MissingSubject : ITraceContributor
    {
        public void Write(Utf8JsonWriter json, Scene scene)
        {
            // The array is opened before the throw, so the trace writer has to drop a half-written
            // key and not merely skip an absent one.
            json.WriteStartArray("guards");
            throw new NullReferenceException("Object reference not set to an instance of an object.");
        }
    }

    sealed class Fine : ITraceContributor
    {
        public void Write(Utf8JsonWriter json, Scene scene) => json.WriteNumber("fine", 1);
    }

    static (GameHost Host, ManualRealTime Clock) Host(params ITraceContributor[] contributors)
    {
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions { RealTime = clock, Log = new MemoryLog() });
        foreach (var c in contributors) host.Trace.Add(c);
        return (host, clock);
    }

    /// <summary>
    /// Returns the trace split into lines, without the empty piece after the last line break, along
    /// with everything reported as errors.
    /// </summary>
    static (string[] Lines, string Errors, TraceWriter Writer) Run(int frames, params ITraceContributor[] contributors)
    {
        var (host, clock) = Host(contributors);
        var output = new StringWriter();
        var errors = new StringWriter();
        var writer = new TraceWriter(output, errors);
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the frame so that each frame has a sixtieth of a second to
            // run, and WriteFrame comes after it to record that frame's outcome.
            clock.Advance(1.0 / 60.0);
            host.Frame();
            writer.WriteFrame(host);
        }
        return (output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString(), writer);
    }

    [Fact]
    public void A_non_finite_number_is_a_failure_naming_the_object_and_frame_and_the_line_stays_whole()
    {
        var (lines, errors, writer) = Run(2, new GuardsWithNaN(), new Fine());

        // The count is one per frame and not one per run: two frames with the same NaN give two
        // failures.
        Assert.Equal(2, writer.Failures);
        Assert.Contains("frame 1: the trace of 'guard_b' holds a number that is not finite (at guards[1].position)", errors);
        Assert.Contains("frame 2: the trace of 'guard_b'", errors);
        var line = JsonDocument.Parse(lines[0]).RootElement;
        // The whole "guards" key is gone, with the good guard_a in it, while "fine" and the
        // writer's own keys stay in order. That the line parses at all shows that no bracket was
        // left open.
        Assert.Equal(["frame", "scene", "timeScale", "fine", "events"], line.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_contributor_whose_subject_is_missing_leaves_its_key_out_with_one_warning()
    {
        // Three frames fail alike, yet only frame 1 is warned about, and Failures stays at 0
        // because a missing subject is not counted as a bad number.
        var (lines, errors, writer) = Run(3, new MissingSubject(), new Fine());

        Assert.Equal(0, writer.Failures);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("warning: frame 1: MissingSubject could not write"));
        Assert.All(lines, l => Assert.Equal(["frame", "scene", "timeScale", "fine", "events"],
            JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// Two runs with the same input must give the same hash, which rules out anything that varies
    /// from run to run in a line. Run c differs only by a fourth line.
    /// </summary>
    [Fact]
    public void The_hash_follows_every_line()
    {
        var (_, _, a) = Run(3, new Fine());
        var (_, _, b) = Run(3, new Fine());
        var (_, _, c) = Run(4, new Fine());
        Assert.Equal(16, a.Hash().Length);
        Assert.Equal(a.Hash(), b.Hash());
        Assert.NotEqual(a.Hash(), c.Hash());
    }
}

using Lowlight.Desktop;
using Lowlight.Desktop.Replays;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Content;
using Lowlight.Game.Core;
using Lowlight.Game.Replays;

namespace Lowlight.Content.Tests;

/// <summary>
/// Each level's recorded route, played as a player would play it while the attempt is recorded, then the replay
/// written, read back and played in a game of its own: the two runs give the same trace, frame for frame, and the
/// replay ends at the frame the route did.
/// </summary>
public class RouteReplayTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var count = new JsonSceneSource(new ContentLibrary(ShippedGame.ContentRoot)).Count;
        for (var i = 2; i < count; i++) data.Add(i);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void A_level_s_route_made_into_a_replay_plays_back_with_the_route_s_trace_hash(int buildIndex)
    {
        var route = Path.Combine(ShippedGame.ContentRoot, "routes", $"level{buildIndex - 1:00}.txt");
        Skip.IfNot(File.Exists(route), $"{route} is not in the content: no route to make a replay of");
        var options = new RunOptions { Mode = RunMode.Headless, Scene = buildIndex, ContentFolder = ShippedGame.ContentRoot };
        var errors = new StringWriter();

        var (replay, routeHash) = PlayRoute(options, InputScript.Load(route), errors);
        Assert.True(replay != null, $"level {buildIndex - 1}'s route did not end the level: {errors}");
        Assert.Equal(ReplayOutcome.Completed, replay.Outcome);

        using var folder = new TempFolder();
        var file = folder.PathOf("route" + ReplayFile.Extension);
        ReplayFile.Save(replay, file);
        var read = ReplayFile.Load(file);
        Assert.True(ReplayHost.TryStart(read, options, new MemoryLog(), errors, out var playback), errors.ToString());
        var trace = new TraceWriter(null, errors);
        var watch = AttemptWatch.Of(playback.Host.Scene)!;
        var endedAt = 0;
        while (!playback.Finished)
        {
            playback.Step();
            trace.WriteFrame(playback.Host);
            if (endedAt == 0 && watch.Outcome != null) endedAt = playback.Frame;
        }

        Assert.Equal(routeHash, trace.Hash());
        Assert.Equal((ReplayOutcome?)ReplayOutcome.Completed, watch.Outcome);
        Assert.Equal(replay.Frames, endedAt);
    }

    /// <summary>The route run as the headless runner runs it, recorded as the window records an attempt; its trace hash.</summary>
    static (Replay? Replay, string Hash) PlayRoute(RunOptions options, InputScript script, TextWriter errors)
    {
        var clock = new ManualRealTime();
        var (host, scenes) = HostFactory.Create(options, clock, new MemoryLog(), prefsPath: null);
        Assert.True(HostFactory.LoadFirstScene(host, scenes, options, errors), errors.ToString());
        var recorder = new AttemptRecorder(host);
        var input = new InputScriptDriver(script);
        var trace = new TraceWriter(null, errors);
        for (var frame = 1; frame <= 60 * 60 * 10; frame++)
        {
            input.Feed(frame, host.Input);
            recorder.BeforeFrame();
            clock.Advance(1.0 / 60.0);
            host.Frame();
            trace.WriteFrame(host);
            if (recorder.AfterFrame() is { } ended) return (ended, trace.Hash());
        }
        return (null, trace.Hash());
    }
}

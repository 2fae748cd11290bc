using Lowlight.Desktop.Commands;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests;

/// <summary>
/// Every level's route played at the longest frames the clock allows (a third of a second each, as a stalled
/// machine would give): nobody walks through a wall or off the floor, and the level ends cleanly either way.
/// The route's inputs keep their times: a long frame takes every command the route gives during its third of a
/// second, as a stalled game would read the keys held meanwhile.
/// </summary>
public class LongFrameRouteTests
{
    const double LongFrame = 0.333;
    const double RouteFrameSeconds = 1.0 / 60.0;

    static string Routes => Path.Combine(AppContext.BaseDirectory, "content", "routes");

    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (var level = 1; level <= 15; level++) levels.Add(level);
        return levels;
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void A_level_s_route_at_long_frames_keeps_everyone_inside_the_walls_and_ends_cleanly(int level)
    {
        var route = Path.Combine(Routes, $"level{level:00}.txt");
        Skip.IfNot(File.Exists(route), $"level {level} has no route in content/routes yet");
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var options = new RunOptions { Mode = RunMode.Headless, Scene = level + 1 };
        Assert.True(HostFactory.TryStart(options, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var host), string.Join("\n", log.Lines));
        var script = InputScript.Load(route);
        var input = new InputScriptDriver(script);
        // The route's length and two seconds more, in long frames.
        var frames = (int)Math.Ceiling((script.Commands.Max(c => c.Frame) * RouteFrameSeconds + 2.0) / LongFrame);

        for (var frame = 1; frame <= frames && host!.Scene.BuildIndex == level + 1; frame++)
        {
            input.Feed(RouteFrameAt(frame), host.Input);
            clock.Advance(LongFrame);
            host.Frame();
            var problem = SoakChecks.Problem(host.Scene);
            Assert.True(problem == null, $"level {level} frame {frame}: {problem}");
            if (host.Events.Items.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal))) break;
        }
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>The last route frame that has begun by the end of long frame <paramref name="frame"/>.</summary>
    static int RouteFrameAt(int frame) => (int)Math.Floor(frame * LongFrame / RouteFrameSeconds + 1e-6);
}

using Lowlight.Desktop.Commands;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests;

/// <summary>
/// Every level's route played at the longest frames the clock allows (a third of a second each, as a stalled
/// machine would give): nobody walks through a wall or off the floor, and the level ends cleanly either way. The
/// levels are shared among a few test classes, which run side by side (the cases of one class run one after another).
/// </summary>
public static class LongFrameRoutes
{
    const double LongFrame = 0.333;
    const int Groups = 4;

    static string Routes => Path.Combine(AppContext.BaseDirectory, "content", "routes");

    /// <summary>Levels 1 to 15 of one of the groups: every fourth level from <paramref name="group"/> + 1.</summary>
    public static TheoryData<int> Levels(int group)
    {
        var levels = new TheoryData<int>();
        for (var level = group + 1; level <= 15; level += Groups) levels.Add(level);
        return levels;
    }

    public static void Play(int level)
    {
        var route = Path.Combine(Routes, $"level{level:00}.txt");
        Skip.IfNot(File.Exists(route), $"level {level} has no route in content/routes yet");
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var options = new RunOptions { Mode = RunMode.Headless, Scene = level + 1 };
        Assert.True(HostFactory.TryStart(options, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var host), string.Join("\n", log.Lines));
        var script = InputScript.Load(route);
        var input = new InputScriptDriver(script);
        var frames = script.Commands.Max(c => c.Frame) + 60;

        for (var frame = 1; frame <= frames && host!.Scene.BuildIndex == level + 1; frame++)
        {
            input.Feed(frame, host.Input);
            clock.Advance(LongFrame);
            host.Frame();
            var problem = SoakChecks.Problem(host.Scene);
            Assert.True(problem == null, $"level {level} frame {frame}: {problem}");
            if (host.Events.Items.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal))) break;
        }
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}

public class LongFrameRouteTestsA
{
    [SkippableTheory]
    [MemberData(nameof(LongFrameRoutes.Levels), 0, MemberType = typeof(LongFrameRoutes))]
    public void A_level_s_route_at_long_frames_keeps_everyone_inside_the_walls_and_ends_cleanly(int level) => LongFrameRoutes.Play(level);
}

public class LongFrameRouteTestsB
{
    [SkippableTheory]
    [MemberData(nameof(LongFrameRoutes.Levels), 1, MemberType = typeof(LongFrameRoutes))]
    public void A_level_s_route_at_long_frames_keeps_everyone_inside_the_walls_and_ends_cleanly(int level) => LongFrameRoutes.Play(level);
}

public class LongFrameRouteTestsC
{
    [SkippableTheory]
    [MemberData(nameof(LongFrameRoutes.Levels), 2, MemberType = typeof(LongFrameRoutes))]
    public void A_level_s_route_at_long_frames_keeps_everyone_inside_the_walls_and_ends_cleanly(int level) => LongFrameRoutes.Play(level);
}

public class LongFrameRouteTestsD
{
    [SkippableTheory]
    [MemberData(nameof(LongFrameRoutes.Levels), 3, MemberType = typeof(LongFrameRoutes))]
    public void A_level_s_route_at_long_frames_keeps_everyone_inside_the_walls_and_ends_cleanly(int level) => LongFrameRoutes.Play(level);
}

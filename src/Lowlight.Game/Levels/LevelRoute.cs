using System.Globalization;
using System.Numerics;
using System.Text;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Levels;

/// <summary>One stop of a level's route: where to walk, and what to do on arrival.</summary>
public sealed record RouteStop(Vector3 Point, int Wait, string? Hold, string? Press, bool Sneak, int Line);

/// <summary>
/// The way through a level that its designer marked with route points (legend kind "routepoint", walked in legend
/// order), recorded as an input script: each frame the movement axes point at the next stop, as a player at the
/// keys would hold them. The headless runner replays the script frame for frame, so the same level, script and seed
/// give the same run.
/// </summary>
public static class LevelRoute
{
    public const string PointKind = "routepoint";
    /// <summary>A stop counts as reached this close, in metres.</summary>
    const float Reach = 0.3f;
    /// <summary>Frames without coming closer to a stop before the route is taken as blocked.</summary>
    const int StuckFrames = 600;
    /// <summary>Frames the lift needs from the last stop to the completion screen, with some to spare.</summary>
    const int RideFrames = 8 * 60;

    public static List<RouteStop> StopsOf(LevelFile level)
    {
        var map = new LevelMap(level.Rows, level.Cell);
        return level.Legend.Values
            .Where(e => e.Kind == PointKind)
            .OrderBy(e => e.Line)
            .Select(e => new RouteStop(PointOf(map, e), e.Wait, e.Hold, e.Press, e.Sneak, e.Line))
            .ToList();
    }

    static Vector3 PointOf(LevelMap map, LevelLegend stop) =>
        stop.To is { } to ? map.PointOf(map.GroupsOf(to)[0], "centre") : map.PointOf(map.GroupsOf(stop.Letter).Single(), stop.Edge);

    /// <summary>
    /// Plays the route in a host that stands at the level's start on a manual clock of fixed frames, and returns the
    /// input script. Throws <see cref="ContentException"/> naming the stop's line when a stop cannot be reached or
    /// the level is not completed.
    /// </summary>
    public static string Record(GameHost host, ManualRealTime clock, double frameSeconds, LevelFile level) =>
        Record(host, clock, frameSeconds, level, StopsOf(level), null);

    /// <summary>
    /// Walks the given stops instead of the level's own route points; <paramref name="afterFrame"/> is called after
    /// every frame played, to watch the run.
    /// </summary>
    public static string Record(GameHost host, ManualRealTime clock, double frameSeconds, LevelFile level,
        IReadOnlyList<RouteStop> stops, Action? afterFrame)
    {
        if (stops.Count == 0) throw level.Error(1, "the level has no route points (legend lines 'X routepoint')");
        var script = new Recorder(host, clock, frameSeconds) { AfterFrame = afterFrame };
        try
        {
            foreach (var stop in stops) script.WalkTo(stop, level);
            script.Wait(RideFrames, until: () => host.Events.Items.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal)));
            if (!script.Completed) throw level.Error(stops[^1].Line, "the route ends here, but the level was not completed (the lift was not reached, or the player died)");
            // The lift completes the level even for a player shot dead on the ride, so a completed run is no proof of life.
            if (script.IsDead()) throw level.Error(stops[^1].Line, "the route ends here and the lift completed the level, but the player died on the way up");
        }
        catch (ContentException e) when (e is not RouteFailure)
        {
            throw new RouteFailure(e, script.Text(level));
        }
        return script.Text(level);
    }

    sealed class Recorder(GameHost host, ManualRealTime clock, double frameSeconds)
    {
        readonly StringBuilder lines = new();
        readonly Dictionary<string, string> held = new();
        int frame;

        public bool Completed { get; private set; }
        public Action? AfterFrame { get; init; }

        // The level's play check has found exactly one player before any route is walked.
        Transform Player => (host.Scene.FindWithTag(Tags.player) ?? throw new InvalidOperationException("the level has no player to walk")).Transform;

        public void WalkTo(RouteStop stop, LevelFile level)
        {
            Button(InputNames.Sneak, stop.Sneak);
            var best = float.MaxValue;
            var sinceBetter = 0;
            while (!Completed)
            {
                if (IsDead()) throw level.Error(stop.Line, "the player died on the way to this route point");
                var to = stop.Point - Player.Position;
                to.Y = 0f;
                var distance = to.Length();
                if (distance < Reach) break;
                if (distance < best - 0.01f) (best, sinceBetter) = (distance, 0);
                else if (++sinceBetter > StuckFrames) throw level.Error(stop.Line, $"the player cannot reach this route point (stuck {distance.ToString("0.0", CultureInfo.InvariantCulture)} m short)");
                to /= distance;
                Axis(InputNames.Horizontal, to.X);
                Axis(InputNames.Vertical, to.Z);
                Step();
            }
            Axis(InputNames.Horizontal, 0f);
            Axis(InputNames.Vertical, 0f);
            if (stop.Press != null) Line($"{frame + 1} {stop.Press} press");
            if (stop.Hold != null) Button(stop.Hold, true);
            Wait(stop.Wait, until: null);
            if (stop.Hold != null) Button(stop.Hold, false);
        }

        public void Wait(int frames, Func<bool>? until)
        {
            for (var i = 0; i < frames && !Completed; i++)
            {
                Step();
                if (until?.Invoke() == true) Completed = true;
            }
        }

        public bool IsDead() => host.Scene.FindWithTag(Tags.player)?.GetComponent<PlayerHealth>() is { health: <= 0f };

        void Axis(string name, float value)
        {
            // Written as the script will hold it, so the replay steers exactly as the recording did.
            var text = MathF.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);
            if (text == "-0") text = "0";
            if (held.TryGetValue(name, out var last) && last == text) return;
            held[name] = text;
            Line($"{frame + 1} {name} {text}");
            host.Input.SetAxis(name, float.Parse(text, CultureInfo.InvariantCulture));
        }

        void Button(string name, bool down)
        {
            var text = down ? "down" : "up";
            if (held.TryGetValue(name, out var last) ? last == text : !down) return;
            held[name] = text;
            Line($"{frame + 1} {name} {text}");
            host.Input.SetButton(name, down);
        }

        void Line(string text)
        {
            lines.AppendLine(text);
            if (text.EndsWith(" press", StringComparison.Ordinal)) host.Input.Tap(text.Split(' ')[1]);
        }

        void Step()
        {
            frame++;
            clock.Advance(frameSeconds);
            host.Frame();
            AfterFrame?.Invoke();
            if (host.Events.Items.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal))) Completed = true;
        }

        public string Text(LevelFile level) =>
            $"# The route through {Path.GetFileName(level.Path)}: {frame} frames at 1/60 s, recorded from its route points.{Environment.NewLine}" + lines;
    }
}

/// <summary>A route that could not be walked to the end, with the input script of the run as far as it went, to replay and look at.</summary>
public sealed class RouteFailure(ContentException cause, string partialScript)
    : ContentException(cause.File, cause.Where, cause.Problem, cause)
{
    public string PartialScript { get; } = partialScript;
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Lowlight.Engine.Input;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Levels;

/// <summary>What a level's measures came to; see <see cref="LevelReport"/> for how each is taken.</summary>
public sealed record LevelMeasures(string Name, int Number)
{
    public double RouteSeconds { get; init; }
    public double LongestStandSeconds { get; init; }
    public double StandShare { get; init; }
    public bool RouteSeen { get; init; }
    public bool RouteCompletes { get; init; }
    public int LateAlive { get; init; }
    /// <summary>The latest start, in seconds, up to which every later start completes alive; more is easier.</summary>
    public double SlackSeconds { get; init; }
    public int JitterAlive { get; init; }
    public string Walked { get; init; } = "";
    public string Sneaked { get; init; } = "";
    public int Stretches { get; init; }
    public int SecondWays { get; init; }
    public int Guards { get; init; }
    public int VariedGuards { get; init; }
    public bool UsesGrating { get; init; }
    public string? Problem { get; init; }
}

/// <summary>
/// Measures a level as a designer plays it, each run in a fresh host at the level's start on 1/60 s frames:
/// <list type="bullet">
/// <item>the recorded route (content/routes) replayed: its time to the last move into the lift, its longest stand
/// and its share of standing (both movement axes at rest, switch holds included), and whether anything saw the player
/// (the alarm came on or a guard had the player in sight);</item>
/// <item>the same route started 0.1 s to 1.0 s late (the whole script shifted 6 to 60 frames): how many of the ten
/// complete with the player alive;</item>
/// <item>the route's slack, the difficulty the report ranks levels by: started ever later in 0.1 s steps, the latest
/// start up to which every start completes alive (0 when 0.1 s late already fails; the ten late starts above, then
/// on past them while they keep completing, up to <see cref="SlackCap"/>). A human's timing is off by that much and
/// the way still holds;</item>
/// <item>the route's waits changed at six seeds and played by the route recorder from the level's route points
/// (walked, not replayed: the recorder steers to each point as a player would): the wait at every route point, none
/// included, changed by a random -0.5 s to +0.5 s in whole frames (never below nothing), a wait at a held switch
/// only lengthened, by 0 to 0.5 s; how many complete alive, seen or not;</item>
/// <item>the shortest way, walked and then sneaked: the navigation path from the start through the key cards and
/// switches (in the order the route takes them, holding a switch as long as the route does) to the lift car, with
/// no regard to guards, cameras or beams: "seen" (the alarm came on or a guard saw the player), "dead", "stuck" (the
/// way could not be followed) or "clear";</item>
/// <item>the stretches between consecutive objectives (start, key cards, switches, lift; in the route's order) on
/// the map's cells (four ways, crates blocking): the shortest cell path is blocked with one cell to each side
/// (diagonals too), all but the cells within two of either end, and the stretch has a second way when its end is
/// still reachable (a stretch with nothing left to block has none);</item>
/// <item>the guards with a varied beat: a route over three or more waypoints, a look round at one of them, or a
/// sentry turning between headings.</item>
/// </list>
/// </summary>
public static class LevelReport
{
    public const int Delays = 10;
    public const int Jitters = 6;
    /// <summary>The most slack the report looks for, in seconds: a route that holds that late is as easy as it gets.</summary>
    public const double SlackCap = SlackSteps / 10.0;
    const int SlackSteps = 30;
    public const double FrameSeconds = 1.0 / 60.0;
    const int MaximumFrames = 9000;
    const float PlayerRadius = 0.3f;

    /// <summary>
    /// Measures the level at <paramref name="levelPath"/>; <paramref name="start"/> makes a fresh host standing at
    /// the level's start. Null <paramref name="routePath"/>: no route to replay (the replayed measures stay empty).
    /// </summary>
    public static LevelMeasures Measure(string levelPath, string? routePath, Func<(GameHost Host, ManualRealTime Clock)> start)
    {
        var level = LevelFile.Read(levelPath);
        var name = Path.GetFileNameWithoutExtension(levelPath);
        var measures = new LevelMeasures(name, LevelSceneWriter.LevelNumber(level.SceneIndex))
        {
            Guards = level.Legend.Values.Count(e => e.Kind == "guard"),
            VariedGuards = level.Legend.Values.Count(e => e.Kind == "guard" && IsVaried(level, e)),
            UsesGrating = level.Rows.Any(r => r.Contains(LevelMap.Grating)),
        };
        var (stretches, secondWays) = CountSecondWays(level);
        measures = measures with { Stretches = stretches, SecondWays = secondWays };
        if (routePath != null && File.Exists(routePath))
        {
            var script = InputScript.Load(routePath);
            var (seconds, longest, share) = Standing(script);
            var onTime = Replay(start, script, 0);
            var late = Enumerable.Range(1, Delays).Select(k => Replay(start, script, 6 * k).CompletedAlive).ToList();
            var slack = onTime.CompletedAlive ? Slack(late, k => Replay(start, script, 6 * k).CompletedAlive) : 0;
            measures = measures with
            {
                RouteSeconds = seconds, LongestStandSeconds = longest, StandShare = share,
                RouteSeen = onTime.Seen, RouteCompletes = onTime.CompletedAlive, LateAlive = late.Count(alive => alive),
                SlackSeconds = slack / 10.0,
            };
        }
        else measures = measures with { Problem = "no recorded route" };
        var jitter = Enumerable.Range(1, Jitters).Count(seed => Walk(start, level, Jittered(level, seed)).Alive);
        measures = measures with { JitterAlive = jitter };
        var way = ShortestWay(start, level);
        measures = measures with
        {
            Walked = way == null ? "no way" : Walk(start, level, way.Select(s => s with { Sneak = false }).ToList()).Outcome,
            Sneaked = way == null ? "no way" : Walk(start, level, way.Select(s => s with { Sneak = true }).ToList()).Outcome,
        };
        return measures;
    }

    /// <summary>The problems of a level against the rules every level is held to; empty when it keeps them all.</summary>
    public static List<string> Faults(LevelMeasures m)
    {
        var faults = new List<string>();
        if (m.Problem != null) faults.Add(m.Problem);
        if (!m.RouteCompletes) faults.Add("the route does not complete alive");
        if (m.RouteSeen) faults.Add("the route is seen");
        if (m.LateAlive < Delays) faults.Add($"{m.LateAlive} of {Delays} late starts complete");
        if (m.JitterAlive < Jitters - 1) faults.Add($"{m.JitterAlive} of {Jitters} changed waits complete");
        if (m.LongestStandSeconds > 8.0) faults.Add($"the route stands {Fixed(m.LongestStandSeconds)} s at a time");
        if (m.StandShare > 0.4) faults.Add($"the route stands {m.StandShare:P0} of its time");
        if (m.Number >= 2 && m.Walked == "clear") faults.Add("the shortest way walked is not caught");
        if (m.Number >= 2 && m.Sneaked == "clear") faults.Add("the shortest way sneaked is not caught");
        return faults;
    }

    public static string Table(IEnumerable<LevelMeasures> levels)
    {
        var text = new StringBuilder();
        text.AppendLine("| level | route s | longest stand s | standing | seen | late 0.1-1.0 s alive | slack s | waits ±0.5 s alive | shortest walked | shortest sneaked | second ways | varied guards | grating |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var m in levels)
            text.AppendLine($"| {m.Name} | {Fixed(m.RouteSeconds)} | {Fixed(m.LongestStandSeconds)} | {m.StandShare.ToString("P0", CultureInfo.InvariantCulture)} | {(m.RouteSeen ? "seen" : "no")} | {m.LateAlive}/{Delays} | {Fixed(m.SlackSeconds)} | {m.JitterAlive}/{Jitters} | {m.Walked} | {m.Sneaked} | {m.SecondWays}/{m.Stretches} | {m.VariedGuards}/{m.Guards} | {(m.UsesGrating ? "yes" : "no")} |");
        return text.ToString();
    }

    static string Fixed(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    static bool IsVaried(LevelFile level, LevelLegend guard) =>
        guard.Sentry.Count >= 2 || guard.Route.Length >= 3
        || guard.Route.Any(stop => level.Legend.TryGetValue(stop, out var w) && w.Looks.Count > 0);

    /// <summary>Seconds to the script's last move, the longest stretch with both axes at rest, and standing's share of it.</summary>
    static (double Seconds, double Longest, double Share) Standing(InputScript script)
    {
        var axes = script.Commands.OfType<AxisCommand>().ToList();
        if (axes.Count == 0) return (0, 0, 0);
        var end = axes[^1].Frame;
        var byFrame = axes.GroupBy(a => a.Frame).ToDictionary(g => g.Key, g => g.ToList());
        float horizontal = 0f, vertical = 0f;
        int run = 0, longest = 0, standing = 0;
        for (var frame = 1; frame < end; frame++)
        {
            if (byFrame.TryGetValue(frame, out var changes))
                foreach (var c in changes)
                    if (c.Name == InputNames.Horizontal) horizontal = c.Value;
                    else if (c.Name == InputNames.Vertical) vertical = c.Value;
            if (horizontal == 0f && vertical == 0f)
            {
                standing++;
                longest = Math.Max(longest, ++run);
            }
            else run = 0;
        }
        return (end * FrameSeconds, longest * FrameSeconds, end <= 1 ? 0 : standing / (double)(end - 1));
    }

    /// <summary>
    /// Slack in 0.1 s steps: the steps before the first late start that fails, taken from the first late starts
    /// already run and then from <paramref name="completesAlive"/> (steps late) past them, up to the cap.
    /// </summary>
    public static int Slack(IReadOnlyList<bool> firstLateStarts, Func<int, bool> completesAlive)
    {
        for (var k = 1; k <= SlackSteps; k++)
        {
            var alive = k <= firstLateStarts.Count ? firstLateStarts[k - 1] : completesAlive(k);
            if (!alive) return k - 1;
        }
        return SlackSteps;
    }

    readonly record struct Run(bool CompletedAlive, bool Seen);

    static Run Replay(Func<(GameHost Host, ManualRealTime Clock)> start, InputScript script, int delay)
    {
        var (host, clock) = start();
        var driver = new InputScriptDriver(script);
        var watch = new Watch(host);
        for (var frame = 1; frame <= MaximumFrames; frame++)
        {
            if (frame > delay) driver.Feed(frame - delay, host.Input);
            clock.Advance(FrameSeconds);
            host.Frame();
            watch.Look();
            if (host.Events.Items.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal)))
                return new Run(!watch.Died && !watch.Dead, watch.Seen);
            if (watch.Died) return new Run(false, watch.Seen);
        }
        return new Run(false, watch.Seen);
    }

    /// <summary>
    /// Walks the level's own route points with the route recorder from a fresh host: "clear" (it reached the
    /// completion screen and nothing saw the player), "seen", "dead" or "stuck".
    /// </summary>
    public static string WalkRoute(Func<(GameHost Host, ManualRealTime Clock)> start, LevelFile level) =>
        Walk(start, level, LevelRoute.StopsOf(level)).Outcome;

    /// <summary>
    /// Walks the stops with the route recorder: "clear", "seen", "dead" or "stuck"; alive when it reached the
    /// completion screen with the player alive, seen or not.
    /// </summary>
    static (string Outcome, bool Alive) Walk(Func<(GameHost Host, ManualRealTime Clock)> start, LevelFile level, List<RouteStop> stops)
    {
        var (host, clock) = start();
        var watch = new Watch(host);
        try { LevelRoute.Record(host, clock, FrameSeconds, level, stops, watch.Look); }
        catch (ContentException)
        {
            return (watch.Died || watch.Dead ? "dead" : watch.Seen ? "seen" : "stuck", false);
        }
        return (watch.Seen ? "seen" : "clear", true);
    }

    /// <summary>The level's route points with their waits changed: each by -0.5 s to +0.5 s, held switches' waits only longer, by up to 0.5 s.</summary>
    static List<RouteStop> Jittered(LevelFile level, int seed)
    {
        var random = new Random(seed);
        return LevelRoute.StopsOf(level).Select(stop =>
        {
            var change = stop.Hold != null ? random.Next(0, 31) : random.Next(-30, 31);
            return stop with { Wait = Math.Max(0, stop.Wait + change) };
        }).ToList();
    }

    sealed class Watch(GameHost host)
    {
        readonly List<EnemySight> sights = new();
        public bool Seen { get; private set; }
        public bool Died { get; private set; }
        public bool Dead => host.Scene.FindWithTag(Tags.player)?.GetComponent<PlayerHealth>() is { health: <= 0f };

        public void Look()
        {
            if (host.Events.Items.Contains("playerDied")) Died = true;
            if (Seen) return;
            if (host.Scene.FindWithTag(Tags.gameController)?.GetComponent<LastPlayerSighting>() is { AlarmIsOn: true }) Seen = true;
            host.Scene.FindComponents(sights);
            if (sights.Any(s => s.playerInSight)) Seen = true;
        }
    }

    // ---- objectives and ways ----------------------------------------------------------------

    /// <summary>An objective's cells on the map and the route stop that reaches it.</summary>
    sealed record Objective(string Kind, List<(int Column, int Row)> Cells, Vector3 Point, RouteStop? Stop);

    /// <summary>Start, key cards, switch panels and the lift, in the order the route comes to them.</summary>
    static List<Objective> Objectives(LevelFile level)
    {
        var map = new LevelMap(level.Rows, level.Cell);
        var stops = LevelRoute.StopsOf(level);
        var found = new List<(Objective Objective, int Order)>();
        foreach (var entry in level.Legend.Values)
        {
            if (entry.Kind is not ("player" or "player_armed" or "key_card" or "laser_switch" or "lift")) continue;
            foreach (var group in map.GroupsOf(entry.Letter))
            {
                var cells = new List<(int, int)>();
                for (var r = group.Row; r < group.Row + group.Depth; r++)
                    for (var c = group.Column; c < group.Column + group.Width; c++)
                        if (map.At(c, r) == entry.Letter) cells.Add((c, r));
                var point = map.PointOf(group, "centre");
                if (entry.Kind is "player" or "player_armed")
                {
                    found.Add((new Objective("start", cells, point, null), -1));
                    continue;
                }
                // The first stop the route makes within a cell and a half, else the nearest; the lift last of all.
                var order = entry.Kind == "lift" ? int.MaxValue : stops.FindIndex(s => Flat(s.Point - point) < level.Cell * 1.5f);
                if (order < 0 && stops.Count > 0) order = stops.IndexOf(stops.MinBy(s => Flat(s.Point - point))!);
                var stop = order >= 0 && order < stops.Count ? stops[order] : null;
                found.Add((new Objective(entry.Kind, cells, point, stop), order));
            }
        }
        return found.OrderBy(f => f.Order).Select(f => f.Objective).ToList();
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The shortest way through the objectives as route stops: the navigation path's corners, a hold at each switch.</summary>
    static List<RouteStop>? ShortestWay(Func<(GameHost Host, ManualRealTime Clock)> start, LevelFile level)
    {
        var (host, _) = start();
        var objectives = Objectives(level);
        var stops = new List<RouteStop>();
        var path = new NavPath();
        for (var i = 1; i < objectives.Count; i++)
        {
            var from = objectives[i - 1].Point;
            var to = objectives[i].Point;
            if (!host.Scene.Navigation.CalculatePath(from, to, path, PlayerRadius)) return null;
            for (var k = 1; k < path.CornerCount - 1; k++) stops.Add(new RouteStop(path.Corners[k], 0, null, null, false, objectives[i].Stop?.Line ?? 1));
            var objective = objectives[i];
            var hold = objective.Kind == "laser_switch" ? objective.Stop?.Hold ?? InputNames.Use : null;
            var wait = objective.Kind == "laser_switch" ? Math.Max(objective.Stop?.Wait ?? 0, 60) : 0;
            // The switch is worked from where the route works it; the rest are walked onto.
            var point = objective.Kind == "laser_switch" && objective.Stop != null ? objective.Stop.Point : to;
            stops.Add(new RouteStop(point, wait, hold, null, false, objective.Stop?.Line ?? 1));
        }
        return stops;
    }

    /// <summary>How many stretches between consecutive objectives there are, and how many have a second way.</summary>
    public static (int Stretches, int SecondWays) CountSecondWays(LevelFile level)
    {
        var map = new LevelMap(level.Rows, level.Cell);
        var objectives = Objectives(level);
        var second = 0;
        for (var i = 1; i < objectives.Count; i++)
        {
            var from = objectives[i - 1].Cells;
            var to = objectives[i].Cells;
            var way = CellPath(map, from, to, null);
            if (way == null) continue;
            // The way and a cell to each side, but not within two cells of either end: the last steps to an
            // objective in a doorway are every way's. A stretch that short all along has no second way.
            var blocked = new HashSet<(int, int)>();
            foreach (var (column, row) in way)
                for (var dc = -1; dc <= 1; dc++)
                    for (var dr = -1; dr <= 1; dr++)
                        blocked.Add((column + dc, row + dr));
            blocked.RemoveWhere(cell => Near(cell, from) || Near(cell, to));
            if (!way.Any(blocked.Contains)) continue;
            if (CellPath(map, from, to, blocked) != null) second++;
        }
        return (Math.Max(0, objectives.Count - 1), second);
    }

    static bool Near((int Column, int Row) cell, List<(int Column, int Row)> cells) =>
        cells.Any(c => Math.Max(Math.Abs(c.Column - cell.Column), Math.Abs(c.Row - cell.Row)) <= 2);

    /// <summary>A shortest path over walkable, crate-free cells (four ways), from any of one set to any of another.</summary>
    static List<(int Column, int Row)>? CellPath(LevelMap map, List<(int Column, int Row)> from, List<(int Column, int Row)> to, HashSet<(int, int)>? blocked)
    {
        var goal = to.ToHashSet();
        var previous = new Dictionary<(int, int), (int, int)>();
        var open = new Queue<(int Column, int Row)>();
        foreach (var cell in from)
        {
            previous[cell] = cell;
            open.Enqueue(cell);
        }
        while (open.Count > 0)
        {
            var cell = open.Dequeue();
            if (goal.Contains(cell))
            {
                var way = new List<(int, int)> { cell };
                while (previous[cell] != cell) way.Add(cell = previous[cell]);
                return way;
            }
            foreach (var next in new[] { (cell.Column + 1, cell.Row), (cell.Column - 1, cell.Row), (cell.Column, cell.Row + 1), (cell.Column, cell.Row - 1) })
            {
                if (previous.ContainsKey(next) || blocked?.Contains(next) == true) continue;
                var c = map.At(next.Item1, next.Item2);
                if (!LevelMap.IsWalkableChar(c) || c == LevelMap.Cover) continue;
                previous[next] = cell;
                open.Enqueue(next);
            }
        }
        return null;
    }
}

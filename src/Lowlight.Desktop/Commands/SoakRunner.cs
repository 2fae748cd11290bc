using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// --soak: plays every scene of the build list headless for some simulated minutes each, with random named inputs
/// and presses on whatever is on screen (pause, resume, menu and next-level buttons among them), and checks every
/// frame: nothing thrown or logged as an error, no number gone bad, the player neither inside a wall nor off the
/// floor, and the frame's simulation within a bound. A failure names the seed, scene and frame that repeat it.
/// </summary>
public static class SoakRunner
{
    /// <summary>
    /// A frame whose simulation takes longer than this (real seconds) has hung, not merely run slow. A busy machine
    /// (a test run beside many others, a level's first frame with its mesh bake and fresh code) has taken over a second
    /// for a sound frame, so the bound is far above any slow frame seen and still catches a frame that never ends.
    /// </summary>
    const double FrameBoundSeconds = 10.0;

    public sealed record Totals(int Scenes, long Frames, int Deaths, int Completions, int Quits, List<string> Failures)
    {
        /// <summary>Frames that ended in a level (a scene built from a level file).</summary>
        public long LevelFrames { get; init; }
        /// <summary>Of those, frames the game was not paused.</summary>
        public long UnpausedFrames { get; init; }
        /// <summary>Of those, frames in which the player moved: the frames that test the play.</summary>
        public long PlayFrames { get; init; }
        /// <summary>Pauses that lasted more than five seconds of presses on Resume.</summary>
        public int LongPauses { get; init; }
    }

    /// <summary>The player counts as moving when it went further than this in a frame (metres).</summary>
    const float MovedMetres = 0.001f;

    static string Share(long part, long whole) => whole == 0 ? "0%" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var seed = options.Seed;
        var minutes = options.SoakMinutes ?? 1.0;
        var content = HostFactory.Content(options);
        int count;
        try { count = new JsonSceneSource(content).Count; }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }
        var scenes = options.Scene is int one ? [one] : Enumerable.Range(0, count).ToArray();
        if (options.Scene is >= 0 and var s && s >= count)
        {
            stderr.WriteLine($"lowlight: --scene {s}: the build list holds scenes 0 to {count - 1}");
            return ExitCode.BadInput;
        }

        var totals = new Totals(0, 0, 0, 0, 0, new List<string>());
        foreach (var index in scenes) totals = Soak(options with { Scene = index, SceneFile = null }, index, seed, minutes, totals);

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: seed {seed}, {minutes} simulated minutes a scene: {totals.Scenes} scenes, {totals.Frames} frames, {totals.Deaths} deaths, {totals.Completions} completions, {totals.Quits} quits, {totals.Failures.Count} failures"));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak played: {totals.LevelFrames} frames in a level ({Share(totals.LevelFrames, totals.Frames)}), {totals.UnpausedFrames} of them unpaused ({Share(totals.UnpausedFrames, totals.Frames)}), {totals.PlayFrames} with the player moving ({Share(totals.PlayFrames, totals.Frames)} of all frames); {totals.LongPauses} pauses over 5 s"));
        foreach (var failure in totals.Failures) stderr.WriteLine($"lowlight: soak failure: {failure}");
        return totals.Failures.Count == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    static Totals Soak(RunOptions options, int index, int seed, double minutes, Totals totals)
    {
        var failures = totals.Failures;
        var player = new RandomPlayer(new SeededRandom(unchecked(seed * 7919 + index)));
        var frames = (long)(minutes * 60 * 60);
        var (deaths, completions, quits) = (0, 0, 0);
        var (levelFrames, unpausedFrames, playFrames) = (0L, 0L, 0L);
        var stopwatch = new Stopwatch();
        long frame = 0;
        // A press on Quit ends the game; the soak starts the scene again and plays on until its minutes are up.
        while (frame < frames)
        {
            var clock = new ManualRealTime();
            var log = new MemoryLog();
            if (!HostFactory.TryStart(options, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var host))
            {
                failures.Add($"seed {seed} scene {index}: the scene did not start: {string.Join(" / ", log.Lines)}");
                break;
            }
            var errorsSeen = 0;
            string? failure = null;
            var levels = host.Scenes.Source is JsonSceneSource list ? list.Files : [];
            Vector3? lastPlace = null;
            while (frame < frames && !host.QuitRequested && failure == null)
            {
                frame++;
                var where = $"seed {seed} scene {index} frame {frame} (now in scene {host.Scene.BuildIndex} '{host.Scene.Name}')";
                player.Feed(host);
                clock.Advance(HeadlessRunner.FrameSeconds);
                stopwatch.Restart();
                try { host.Frame(); }
                catch (Exception e)
                {
                    failure = $"{where}: {e.GetType().Name}: {e.Message}";
                    break;
                }
                if (stopwatch.Elapsed.TotalSeconds > FrameBoundSeconds)
                    failures.Add($"{where}: the frame took {stopwatch.Elapsed.TotalSeconds:0.00} s");
                if (host.Scene.BuildIndex >= 0 && host.Scene.BuildIndex < levels.Count
                    && levels[host.Scene.BuildIndex].EndsWith(Game.Levels.LevelSceneFormat.Extension, StringComparison.OrdinalIgnoreCase))
                {
                    levelFrames++;
                    if (host.Clock.TimeScale > 0f)
                    {
                        unpausedFrames++;
                        var place = host.Scene.FindWithTag("Player")?.Transform.Position;
                        if (place is { } now && lastPlace is { } before && Vector3.Distance(now, before) > MovedMetres) playFrames++;
                        lastPlace = place;
                    }
                }
                else lastPlace = null;
                foreach (var e in host.Events.Items)
                {
                    if (e == "playerDied") deaths++;
                    else if (e.StartsWith("levelCompleted", StringComparison.Ordinal)) completions++;
                }
                // Named by the scene the frame ended in: a load in the frame is where the trouble shows.
                if ((NewError(log, ref errorsSeen) ?? SoakChecks.Problem(host.Scene)) is { } problem)
                    failure = $"seed {seed} scene {index} frame {frame} (now in scene {host.Scene.BuildIndex} '{host.Scene.Name}'): {problem}";
            }
            if (failure != null)
            {
                failures.Add(failure);
                break;
            }
            if (host.QuitRequested) quits++;
        }
        return totals with
        {
            Scenes = totals.Scenes + 1,
            Frames = totals.Frames + frame,
            Deaths = totals.Deaths + deaths,
            Completions = totals.Completions + completions,
            Quits = totals.Quits + quits,
            LevelFrames = totals.LevelFrames + levelFrames,
            UnpausedFrames = totals.UnpausedFrames + unpausedFrames,
            PlayFrames = totals.PlayFrames + playFrames,
            LongPauses = totals.LongPauses + player.LongPauses,
        };
    }

    static string? NewError(MemoryLog log, ref int seen)
    {
        for (; seen < log.Lines.Count; seen++)
            if (log.Lines[seen].StartsWith("error:", StringComparison.Ordinal)) return log.Lines[seen++];
        return null;
    }

    /// <summary>Someone at the keys who knows nothing of the level: wanders, sneaks, shouts, shoots, pauses and clicks.</summary>
    sealed class RandomPlayer(SeededRandom random)
    {
        readonly List<Collider> targets = new();
        bool sneaking;
        bool using_;

        Vector3? lastPlace;
        int stuckFrames;
        float angle;
        int pausedFrames;

        /// <summary>A pause this long (frames) is counted: presses on Resume that do not end it are worth a look.</summary>
        const int PatienceFrames = 300;

        public int LongPauses { get; private set; }

        public void Feed(GameHost host)
        {
            var input = host.Input;
            // A player walks on: against a wall it turns away soon instead of pressing on for a second.
            var place = host.Scene.FindWithTag("Player")?.Transform.Position;
            stuckFrames = place is { } now && lastPlace is { } before && Vector3.Distance(now, before) <= MovedMetres ? stuckFrames + 1 : 0;
            lastPlace = place;
            var inLevel = place != null;
            var paused = host.Clock.TimeScale == 0f;
            var stuck = stuckFrames > 15;
            if (Chance(60) || stuck)
            {
                stuckFrames = 0;
                var still = !stuck && random.Value() < 0.05f;
                // Against a wall it turns away (a quarter to three quarters round), not back into the wall.
                angle = stuck ? angle + MathF.PI * (0.5f + random.Value()) : random.Value() * MathF.Tau;
                input.SetAxis("Horizontal", still ? 0f : MathF.Cos(angle));
                input.SetAxis("Vertical", still ? 0f : MathF.Sin(angle));
            }
            // Seen, or near a guard, it runs from the guard as a player would, so that most of a level's frames are play, not dying.
            if (stuckFrames < 8 && place is { } here && SeenBy(host, here) is { } guard)
            {
                var away = here - guard;
                away.Y = 0f;
                if (away.LengthSquared() > 1e-6f)
                {
                    away = Vector3.Normalize(away);
                    input.SetAxis("Horizontal", away.X);
                    input.SetAxis("Vertical", away.Z);
                }
            }
            if (Chance(300)) input.SetButton("Sneak", sneaking = !sneaking);
            if (Chance(300)) input.SetButton("Use", using_ = !using_);
            if (Chance(400)) input.Tap("Shout");
            if (Chance(200)) input.Tap("Shoot");
            // A pause is a short look at its menu, then back to play; its buttons are pressed now and then.
            if (!paused && Chance(7200)) input.Tap("Pause");
            if (paused && inLevel && Chance(45)) ClickResume(host);
            // The pause key closes an advertisement's card over the panel, as a player would.
            if (paused && inLevel && Chance(90)) input.Tap("Pause");
            pausedFrames = paused && inLevel ? pausedFrames + 1 : 0;
            if (pausedFrames == PatienceFrames) LongPauses++;
            // Dead, the fail screen takes any key to try again: a player presses one soon.
            if (host.View.CanRetry && Chance(30)) input.Tap(InputNames.Retry);
            // Out of a level (the menus, a completion screen) the buttons are what there is to do: press one often.
            if (Chance(!inLevel ? 20 : paused ? 600 : 480)) ClickSomething(host);
            // The keys of the screens' focus too: often on the menus and panels, seldom in play, where they do nothing.
            if (Chance(!inLevel ? 30 : paused ? 120 : 600)) input.Tap(FocusKeys[random.Range(0, FocusKeys.Length)]);
        }

        static readonly string[] FocusKeys =
            [InputNames.MenuUp, InputNames.MenuDown, InputNames.MenuLeft, InputNames.MenuRight, InputNames.MenuNext, InputNames.Submit, InputNames.Cancel];

        bool Chance(int oneIn) => random.Range(0, oneIn) == 0;


        /// <summary>Keeps away from guards closer than this (metres), seen or not.</summary>
        const float GuardDistance = 6f;

        /// <summary>Where a guard that sees the player, or one close by, stands; null when none.</summary>
        static Vector3? SeenBy(GameHost host, Vector3 player)
        {
            foreach (var watcher in host.View.Watchers)
            {
                if (watcher.Kind != WatcherKind.Guard) continue;
                if (watcher.SeesPlayer || Vector3.DistanceSquared(watcher.Feet, player) < GuardDistance * GuardDistance) return watcher.Feet;
            }
            return null;
        }

        /// <summary>Presses the pause panel's Resume button, as a player done looking at the panel does.</summary>
        static void ClickResume(GameHost host)
        {
            if (host.Scene.Find(ResumeButton) is { } button) Press(host, button.Transform.Position);
        }

        /// <summary>The pause panel's button that ends the pause, by its object name.</summary>
        const string ResumeButton = "resume_button";

        static void Press(GameHost host, Vector3 at)
        {
            var camera = Camera.FindMain(host.Scene);
            if (camera == null) return;
            var view = camera.WorldToViewportPoint(at);
            if (view.Z <= 0f || view.X is < 0f or > 1f || view.Y is < 0f or > 1f) return;
            var screen = host.ScreenSize;
            host.Input.PressAt(new Vector2(view.X * screen.Width, (1f - view.Y) * screen.Height));
        }

        /// <summary>Clicks where a random solid thing in view is on screen: a button as likely as a wall.</summary>
        void ClickSomething(GameHost host)
        {
            var camera = Camera.FindMain(host.Scene);
            if (camera == null) return;
            targets.Clear();
            host.Scene.FindComponents(targets);
            targets.RemoveAll(c => c.IsTrigger || !c.IsActiveAndEnabled);
            if (targets.Count == 0) return;
            Press(host, targets[random.Range(0, targets.Count)].Transform.Position);
        }
    }
}

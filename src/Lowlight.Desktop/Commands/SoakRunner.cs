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
    /// <summary>A frame whose simulation takes longer than this (real seconds) has hung, not merely run slow.</summary>
    const double FrameBoundSeconds = 1.0;

    public sealed record Totals(int Scenes, long Frames, int Deaths, int Completions, int Quits, List<string> Failures);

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
        foreach (var failure in totals.Failures) stderr.WriteLine($"lowlight: soak failure: {failure}");
        return totals.Failures.Count == 0 ? ExitCode.Ok : ExitCode.Failed;
    }

    static Totals Soak(RunOptions options, int index, int seed, double minutes, Totals totals)
    {
        var failures = totals.Failures;
        var player = new RandomPlayer(new SeededRandom(unchecked(seed * 7919 + index)));
        var frames = (long)(minutes * 60 * 60);
        var (deaths, completions, quits) = (0, 0, 0);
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

        public void Feed(GameHost host)
        {
            var input = host.Input;
            if (Chance(60))
            {
                var still = random.Value() < 0.15f;
                var angle = random.Value() * MathF.Tau;
                input.SetAxis("Horizontal", still ? 0f : MathF.Cos(angle));
                input.SetAxis("Vertical", still ? 0f : MathF.Sin(angle));
            }
            if (Chance(300)) input.SetButton("Sneak", sneaking = !sneaking);
            if (Chance(300)) input.SetButton("Use", using_ = !using_);
            if (Chance(400)) input.Tap("Shout");
            if (Chance(200)) input.Tap("Shoot");
            if (Chance(900)) input.Tap("Pause");
            // Paused or finished, the buttons are what there is to do: press one far more often, by a click or by
            // the keys of the screens' focus.
            if (Chance(host.Clock.TimeScale == 0f ? 30 : 240)) ClickSomething(host);
            if (Chance(host.Clock.TimeScale == 0f ? 20 : 300)) input.Tap(FocusKeys[random.Range(0, FocusKeys.Length)]);
        }

        static readonly string[] FocusKeys =
            [InputNames.MenuUp, InputNames.MenuDown, InputNames.MenuLeft, InputNames.MenuRight, InputNames.MenuNext, InputNames.Submit, InputNames.Cancel];

        bool Chance(int oneIn) => random.Range(0, oneIn) == 0;

        /// <summary>Clicks where a random solid thing in view is on screen: a button as likely as a wall.</summary>
        void ClickSomething(GameHost host)
        {
            var camera = Camera.FindMain(host.Scene);
            if (camera == null) return;
            targets.Clear();
            host.Scene.FindComponents(targets);
            targets.RemoveAll(c => c.IsTrigger || !c.IsActiveAndEnabled);
            if (targets.Count == 0) return;
            var target = targets[random.Range(0, targets.Count)];
            var view = camera.WorldToViewportPoint(target.Transform.Position);
            if (view.Z <= 0f || view.X is < 0f or > 1f || view.Y is < 0f or > 1f) return;
            var screen = host.ScreenSize;
            host.Input.PressAt(new Vector2(view.X * screen.Width, (1f - view.Y) * screen.Height));
        }
    }
}

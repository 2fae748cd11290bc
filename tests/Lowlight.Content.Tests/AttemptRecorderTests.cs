/*
 * Plays the shipped game at build index 2 from short scripts and checks which attempts an
 * AttemptRecorder hands back. Recorded steps the game with BeforeFrame and AfterFrame around each
 * frame, collects the replays that come out and counts the frames. The theory turns each word of a
 * script into waiting, damage or button presses, then compares the outcomes and the length of the
 * last replay.
 */
using Lowlight.Engine.Replays;
using Lowlight.Game.Core;
using Lowlight.Game.Player;
using Lowlight.Game.Replays;

namespace Lowlight.Content.Tests;

/// <summary>What the window keeps of the shipped level 1: an attempt completed or failed; one left another way is dropped.</summary>
public class AttemptRecorderTests
{
    sealed class Recorded
    {
        public Recorded()
        {
            Game.Load(2);
            Recorder = new AttemptRecorder(Game.Host, _ => new string('0', 64));
        }

        public ShippedGame Game { get; } = new();
        public AttemptRecorder Recorder { get; }
        public List<Replay> Kept { get; } = new();
        public int Frames { get; private set; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Recorder.BeforeFrame();
                Game.Step();
                Frames++;
                if (Recorder.AfterFrame() is { } ended) Kept.Add(ended);
            }
        }

        public void Press(params string[] buttons)
        {
            // Buttons passed together are tapped within one frame; a menu sequence needs a
            // separate call for each press, so that the focus has moved before Submit arrives.
            foreach (var b in buttons) Game.Host.Input.Tap(b);
            Step();
        }
    }

    /// <summary>Steps of play, comma-separated: die, restart (the pause panel's RESTART), menu (its MENU), wait.</summary>
    [Theory]
    [InlineData("wait,die", "failed")]
    [InlineData("wait,restart,wait,die", "failed")]
    [InlineData("wait,die,wait,retry,wait,die", "failed failed")]
    [InlineData("wait,menu,wait", "")]
    [InlineData("wait,restart,wait", "")]
    public void Only_attempts_that_end_in_the_level_are_kept_each_from_its_own_start(string steps, string kept)
    {
        var run = new Recorded();
        var startedAt = 0;
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "wait": run.Step(40); break;
                case "die":
                    run.Game.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
                    run.Step(5);
                    break;
                case "retry":
                    // The fail screen takes a press only some time after the death, so these
                    // frames must pass before Use can restart the level.
                    run.Step(60);
                    run.Press(InputNames.Use);
                    startedAt = run.Frames;
                    break;
                case "restart":
                    run.Press(InputNames.Pause);
                    run.Press(InputNames.MenuLeft);
                    run.Press(InputNames.Submit);
                    // Taken after the frame of the press, so that frame is not counted in the new
                    // attempt.
                    startedAt = run.Frames;
                    break;
                case "menu":
                    run.Press(InputNames.Pause);
                    run.Press(InputNames.MenuLeft);
                    run.Press(InputNames.MenuDown);
                    run.Press(InputNames.Submit);
                    break;
            }
        }

        Assert.Equal(kept, string.Join(' ', run.Kept.Select(r => r.Outcome == ReplayOutcome.Completed ? "completed" : "failed")));
        if (run.Kept.Count == 0) return;
        // Only the last replay is measured, because startedAt holds just the latest start. For
        // "wait,restart,wait,die" the run has 40 + 3 + 40 + 5 = 88 frames and startedAt is 43, so
        // 88 - 4 - 43 = 41: the 40 waited and the first of the five after the damage.
        var last = run.Kept[^1];
        // Ended a frame after the killing shot's frame, counted from the frame after the level (re)started.
        Assert.Equal(run.Frames - 4 - startedAt, last.Frames);
        Assert.Equal((2, "Level 1: Night shift", "normal"), (last.BuildIndex, last.LevelName, last.Difficulty));
        Assert.Equal(last.Frames, last.FrameSeconds.Count);
    }
}

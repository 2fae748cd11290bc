/*
 * Drives a whole level frame by frame with a hand-advanced clock, to check when a lost attempt can
 * be watched again. The constructor loads scene 2 and wraps the host in a WindowReplays; Step then
 * runs each frame between that object's BeforeFrame and AfterFrame. Pause and Click feed input to
 * the host and step it, so the menus react as they would to a player. Tests kill the player with a
 * large hit, then look at the pause panel's button and at the replays' Viewer and Watchable.
 */
using System.Numerics;
using Lowlight.Desktop.Window;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Tests.Replays;

/// <summary>
/// The fail screen restarts the level by itself after its wait; the pause panel of the restarted level then offers
/// WATCH LAST ATTEMPT, which opens the window's replay of the attempt that was lost, with the level waiting paused.
/// Played as the window plays a level, without drawing, with the game's own error policy.
/// </summary>
public sealed class LastAttemptTests
{
    readonly ManualRealTime clock = new();
    readonly MemoryLog log = new();
    readonly GameHost host;
    readonly WindowReplays replays;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own clock, log, host
    /// and freshly loaded level.
    /// </summary>
    public LastAttemptTests()
    {
        var options = new RunOptions { Scene = 2 };
        (host, var scenes) = HostFactory.Create(options, clock, log, prefsPath: null);
        host.ScreenSize = new ScreenSize(1280, 720);
        Assert.True(HostFactory.LoadFirstScene(host, scenes, options, TextWriter.Null));
        replays = new WindowReplays(host, options, log, folder: null);
    }

    /// <summary>
    /// Runs up to the given number of frames of 1/60 s. The clock must move before host.Frame, and
    /// the replay calls must enclose both. It stops early once a viewer opens, so the level gets no
    /// further frames while the replay is up.
    /// </summary>
    void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            replays.BeforeFrame();
            clock.Advance(1.0 / 60.0);
            host.Frame();
            replays.AfterFrame();
            if (replays.Viewer != null) return;
        }
    }

    /// <summary>
    /// Looked up afresh at each use, because a restart replaces host.Scene and a kept object would
    /// belong to the old level. It is null when the panel or the button is missing, which the
    /// ActiveInHierarchy patterns treat as not shown.
    /// </summary>
    SceneObject? WatchLast => host.Scene.Find("pause_panel")?.FindChild("watch_last_button");

    void Pause()
    {
        host.Input.Tap(InputNames.Pause);
        Step(10);
        Assert.Equal(0f, host.Clock.TimeScale);
    }

    void Click(SceneObject button)
    {
        // Viewport coordinates run from 0 to 1 with y upwards, while the press position has y
        // downwards in pixels. At a height of 720, a button at view.Y 0.25 is pressed at (1 -
        // 0.25) * 720 = 540.
        var view = Camera.FindMain(host.Scene)!.WorldToViewportPoint(button.Transform.Position);
        host.Input.PressAt(new Vector2(view.X * host.ScreenSize.Width, (1f - view.Y) * host.ScreenSize.Height));
        Step();
    }

    [Fact]
    public void The_pause_panel_of_a_level_restarted_after_a_death_plays_the_lost_attempt_and_the_level_waits_paused()
    {
        Step(30);
        Pause();
        Assert.False(WatchLast is { ActiveInHierarchy: true }, "WATCH LAST ATTEMPT shows before any attempt ended");
        host.Input.Tap(InputNames.Cancel);
        Step(10);
        Assert.Equal(1f, host.Clock.TimeScale);

        var lost = host.Scene;
        lost.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        // Waits up to 1200 frames, 20 s of game time, for the fail screen's own restart. A
        // restarted level is the same level in a new scene object, so the change is found by
        // reference.
        for (var i = 0; i < 1200 && ReferenceEquals(host.Scene, lost); i++) Step();
        Assert.False(ReferenceEquals(host.Scene, lost), "the fail screen did not restart the level");
        Assert.Null(replays.Viewer);
        Step(30);

        Pause();
        var button = WatchLast;
        Assert.True(button is { ActiveInHierarchy: true }, "the restarted level's pause panel offers no WATCH LAST ATTEMPT");
        var focus = host.Scene.Find("pause_panel")!.GetComponent<MenuFocus>()!;
        Assert.Contains(button, focus.Buttons);
        var player = host.Scene.FindWithTag(Tags.player)!.Transform.Position;
        // Taken just before the click, which steps exactly one frame; the count after closing must
        // therefore be one higher, showing that the level did not run on behind the viewer.
        var frame = host.Clock.FrameCount;
        Click(button!);

        Assert.NotNull(replays.Viewer);
        Assert.Equal(ReplayOutcome.Failed, replays.Watchable!.Outcome);
        replays.Close();
        // Back from the replay: the same attempt, still paused where it was, the offer still there.
        Assert.Equal(frame + 1, host.Clock.FrameCount);
        Step(5);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.Equal(player, host.Scene.FindWithTag(Tags.player)!.Transform.Position);
        Assert.True(WatchLast is { ActiveInHierarchy: true });
        // The log has been collecting since the constructor, so an error line from any step above
        // fails the test.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_level_does_not_offer_the_last_attempt_at_the_one_before()
    {
        Step(30);
        var lost = host.Scene;
        lost.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        Step(100);
        // Shows that the lost attempt was on offer before the level changes, so the null checked
        // after loading scene 3 comes from the change and not from a recording that never existed.
        Assert.NotNull(replays.Watchable);
        host.Scenes.LoadNow(3);
        Step(30);
        Pause();
        Assert.Null(replays.Watchable);
        Assert.False(WatchLast is { ActiveInHierarchy: true }, "level 2 offers level 1's lost attempt");
    }
}

using Lowlight.Desktop.Input;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Tests.Input;

/// <summary>
/// Sneak as a toggle, fed through the input layer into level 1 played headless with the game's own error policy:
/// a press starts sneaking and the next stops it; a death, a restart or a new level starts walking.
/// </summary>
public sealed class SneakToggleTests
{
    readonly ManualRealTime clock = new();
    readonly SneakLatch latch = new();
    readonly GameHost host;

    public SneakToggleTests()
    {
        var log = new MemoryLog();
        Assert.True(HostFactory.TryStart(new RunOptions { Scene = 2 }, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var started), string.Join("\n", log.Lines));
        host = started;
        Frames(false, 5);
    }

    /// <summary>Frames with the sneak key held (or not) throughout, fed as the window feeds them.</summary>
    void Frames(bool keyDown, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Input.SetButton(InputNames.Sneak, latch.Feed(keyDown, tapped: false, host.Scene, host.View));
            clock.Advance(1.0 / 60.0);
            host.Frame();
        }
    }

    void Press() { Frames(true, 3); Frames(false, 3); }

    [Fact]
    public void A_press_starts_sneaking_and_the_next_press_stops_it()
    {
        Assert.False(host.View.Sneaking);
        Press();
        Assert.True(latch.On);
        Frames(false, 30);
        Assert.True(host.View.Sneaking);
        Press();
        Assert.False(host.View.Sneaking);
        Assert.False(latch.On);
    }

    [Fact]
    public void A_press_while_paused_changes_nothing()
    {
        host.Input.Tap(InputNames.Pause);
        Frames(false, 3);
        Assert.Equal(0f, host.Clock.TimeScale);
        Press();
        Assert.False(latch.On);
        host.Input.Tap(InputNames.Pause);
        Frames(false, 3);
        Assert.False(host.View.Sneaking);
    }

    [Fact]
    public void A_tap_between_two_polls_counts_as_a_press()
    {
        host.Input.SetButton(InputNames.Sneak, latch.Feed(false, tapped: true, host.Scene, host.View));
        Frames(false, 2);
        Assert.True(host.View.Sneaking);
    }

    [Theory]
    [InlineData(false)] // the level restarted
    [InlineData(true)]  // the next level
    public void A_new_scene_starts_walking(bool nextLevel)
    {
        Press();
        Assert.True(host.View.Sneaking);
        host.Scenes.LoadNow(nextLevel ? 3 : 2);
        Frames(false, 5);
        Assert.False(latch.On);
        Assert.False(host.View.Sneaking);
    }

    [Fact]
    public void Death_lets_go_and_the_sneak_key_then_works_the_fail_screen_as_a_plain_press()
    {
        Press();
        host.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.health = 0f;
        Frames(false, 2);
        Assert.True(host.View.Dead);
        Assert.False(latch.On);
        // Held while dead: the game sees it held, and the toggle stays off for the level that follows.
        Assert.True(latch.Feed(true, false, host.Scene, host.View));
        Assert.False(latch.On);
    }
}

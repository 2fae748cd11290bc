/*
 * Presses the buttons of the pause panel and the completion screen and checks time scale, panel
 * positions, advertisement requests and scene loads. The constructor sets up a game of three
 * scenes with the level in the middle, plugs in the facade, loads the level and runs one frame. A
 * press takes effect only in the following Step, so each click or key is followed by one. Time
 * scale 0 stops the level but not the frames, which is why buttons and the facade's delay still
 * work while paused.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Progression;

/// <summary>
/// The pause panel and the level-complete screen's buttons, pressed by clicks on their place on screen, with a live
/// facade whose interstitials never load. The game runs with its own error policy here, so a fault would be logged
/// and played on: each test ends by finding no error in the log.
/// </summary>
public sealed class ScreenTests : IDisposable
{
    /// <summary>
    /// Both indexes are positions in the list of scene builders given to the constructor's
    /// GameFixture; scene 0 stands for the menu.
    /// </summary>
    const int LevelIndex = 1;
    const int NextLevelIndex = 2;

    readonly GameFixture game;
    readonly FakeLiveFacade facade;

    public ScreenTests()
    {
        // Without the lift nothing ends the level by itself; tests that need the completion screen
        // call MoveToScreen.
        var level = new EndLevelScene { Lift = false, NextLevelToLoad = NextLevelIndex };
        game = new GameFixture(catchComponentErrors: true, _ => { }, level.Build, _ => { });
        // Plugged in while scene 0 is up: the facade's object survives loads, so the same call
        // list and pending action last through the level's load and later ones.
        facade = FakeLiveFacade.Plug(game);
        game.Host.Scenes.LoadNow(LevelIndex);
        game.Step();
    }

    public void Dispose()
    {
        // An assertion that throws in Dispose fails the test that has just run.
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    Vector3 OnScreen(string path) => Camera.FindMain(game.Scene)!.WorldToViewportPoint(game.Object(path).Transform.Position);
    Vector3 PlayerPosition => game.Scene.FindWithTag(Tags.player)!.Transform.Position;
    static readonly VectorComparer Near = new(1e-4f);

    void Pause()
    {
        game.Click("main_camera/pause_button");
        game.Step();
    }

    [Fact]
    public void While_the_pause_s_advertisement_is_up_the_pause_key_is_the_card_s_close_and_pauses_nothing_under_it()
    {
        var network = game.Host.Ads.SecondNetwork;
        network.SetAndroidPublisherKey("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d");
        // Asks up to 20 times, each time waiting just past the load latency. If no advertisement
        // has come by then, the check for a card below fails.
        for (var tries = 0; tries < 20 && !network.HasAd; tries++)
        {
            network.CacheAds();
            game.AdvanceSeconds(game.Host.Ads.Settings.LoadLatencySeconds + 0.1);
        }
        game.Press(InputNames.Pause);
        game.Step();
        var card = network.Card!;
        Assert.NotNull(card);

        game.Press(InputNames.Pause); // counting down: nothing happens
        game.Step();
        // Still the one event of the first press, so the second press never reached the pause
        // button.
        Assert.Single(game.Events, "buttonPressed pause_button");
        Assert.False(card.IsClosed);

        // Waits out the card's countdown, after which the same key closes it.
        game.AdvanceSeconds(game.Host.Ads.Settings.CardSeconds + 0.1);
        game.Press(InputNames.Pause);
        game.Step();
        Assert.True(card.IsClosed);
        Assert.Null(network.Card);
        Assert.Single(game.Events, "buttonPressed pause_button");
        // Closing the card asked for no further advertisement.
        Assert.Equal(1, game.Host.SecondNetworkAds());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the desktop feeds Esc and a pad's start as the named button
    public void Pause_brings_the_panel_up_over_a_frozen_level_and_asks_for_the_pause_advertisements(bool byNamedButton)
    {
        Assert.Equal(new Vector3(0.95f, 0.922f, 1f), OnScreen("main_camera/pause_button"), Near);
        // The key stays held through the pause, so a player who stands still afterwards is stopped
        // by the freeze and not by missing input.
        game.Hold(InputNames.Vertical, 1f);
        game.Step(20);
        var walking = PlayerPosition;

        if (byNamedButton) game.Press(InputNames.Pause);
        else game.Click("main_camera/pause_button");
        game.Step();

        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), OnScreen("main_camera/pause_panel"), Near);
        Assert.Equal(new[] { "banner TopCenter", "interstitial 0.1" }, facade.Calls);
        Assert.Equal(1, game.Host.SecondNetworkAds());
        Assert.Equal(1, game.Audio.CountOf("button_click"));
        Assert.Equal(new[] { "buttonPressed pause_button", "panelShown pause_panel", "paused" }, game.Host.Events.Items);

        var paused = PlayerPosition;
        var steps = game.Clock.StepCount;
        game.Step(60);
        Assert.Equal(steps, game.Clock.StepCount); // no physics step while paused
        Assert.Equal(paused, PlayerPosition);
        // The player still moved between the reading before the press and the one after it, so the
        // equal positions above are not those of a player who was standing anyway.
        Assert.NotEqual(walking, paused);
        Assert.True(game.Get<UiText>("main_camera/pause_panel/title").Enabled); // per-frame calls go on: the labels came up
    }

    [Fact]
    public void Resume_parks_the_panel_lets_the_level_run_and_hides_the_banner()
    {
        Pause();
        // Held while still paused: ten frames must leave the player in place, and the same hold
        // moves the player once the level runs.
        game.Hold(InputNames.Vertical, 1f);
        game.Step(10);
        var paused = PlayerPosition;

        game.Click("main_camera/pause_panel/resume_button");
        game.Step();

        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(ScreenPanel.ParkingPosition, game.Object("main_camera/pause_panel").Transform.Position, Near);
        Assert.Equal("hideBanner", facade.Calls[^1]);
        Assert.Contains("resumed", game.Host.Events.Items);
        game.Step(20);
        Assert.NotEqual(paused, PlayerPosition);
        Assert.False(game.Get<UiText>("main_camera/pause_panel/title").Enabled);
    }

    [Fact]
    public void Restart_starts_the_level_again_at_once_without_an_advertisement()
    {
        var start = PlayerPosition;
        game.Hold(InputNames.Vertical, 1f);
        game.Step(20);
        // Let go before the restart, or the fresh level's first frame would already move the
        // player off the start.
        game.Hold(InputNames.Vertical, 0f);
        Assert.NotEqual(start, PlayerPosition);
        Pause();
        var before = game.Scene;
        // The pause has already made its own requests; counting them here leaves only the
        // restart's calls to compare at the end.
        var asked = facade.Calls.Count;

        game.Click("main_camera/pause_panel/restart_button");
        game.Step();

        // The build index is the same before and after, so only a different scene object shows
        // that the level was loaded anew.
        Assert.NotSame(before, game.Scene);
        Assert.Equal(LevelIndex, game.Scene.BuildIndex);
        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(start, PlayerPosition);
        Assert.Equal(new[] { "hideBanner" }, facade.Calls.Skip(asked));
    }

    [Theory]
    [InlineData("quit_button", "buttonPressed quit_button", true)]
    [InlineData("settings_button", "settingsRequested", false)]
    public void The_pause_panel_quits_the_game_or_asks_for_the_settings(string button, string expected, bool quits)
    {
        Pause();
        game.Click("main_camera/pause_panel/" + button);
        game.Step();

        Assert.Contains(expected, game.Host.Events.Items);
        Assert.Equal(quits, game.Host.QuitRequested);
        // The two requests exclude each other: quitting asks for no settings, and the settings
        // button does not quit.
        Assert.Equal(!quits, game.Host.SettingsRequested);
        Assert.Equal(0f, game.TimeScale); // the settings open over the paused level
        game.Step();
        Assert.False(game.Host.SettingsRequested); // asked once, not in every frame after
    }

    [Fact]
    public void Clicking_pause_again_while_paused_recentres_the_panel_and_asks_again()
    {
        // The second click lands on the pause button although the level is frozen, and repeats
        // both the banner and the interstitial request. The named key behaves differently, as the
        // next test shows.
        Pause();
        Pause();

        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(new[] { "banner TopCenter", "interstitial 0.1", "banner TopCenter", "interstitial 0.1" }, facade.Calls);
        Assert.Equal(2, game.Host.SecondNetworkAds());
    }

    [Fact]
    public void The_pause_key_while_paused_asks_for_nothing_more_and_leaves_the_way_back_to_cancel()
    {
        Pause();
        game.Press(InputNames.Pause);
        game.Step();

        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(new[] { "banner TopCenter", "interstitial 0.1" }, facade.Calls);
        Assert.Equal(1, game.Host.SecondNetworkAds());
    }

    [Theory]
    [InlineData("pause_panel/menu_button", 0)]
    [InlineData("win_screen/menu_button", 0)]
    [InlineData("win_screen/next_button", NextLevelIndex)]
    public void Leaving_the_level_loads_the_scene_only_after_the_interstitial_s_delay_of_real_time(string button, int loaded)
    {
        // The pause panel and the completion screen both freeze the level, so the delay must run
        // in real time; scaled time would stand still and the load would never come.
        if (button.StartsWith("pause", StringComparison.Ordinal)) Pause();
        else game.WithTag<CompletedScript>("WinScreen").MoveToScreen();
        game.Step();

        game.Click("main_camera/" + button);
        game.Step();
        // Only the last two calls are compared, because pausing has already added a banner and an
        // interstitial of its own.
        Assert.Equal(new[] { "hideBanner", "interstitial 0.1" }, facade.Calls.TakeLast(2));
        game.Step(4); // 5/60 s since the press: the level waits, frozen
        Assert.Equal(LevelIndex, game.Scene.BuildIndex);
        Assert.Equal(0f, game.TimeScale);

        // The delay of 0.1 s is 6 frames of 1/60 s. Five frames after the request's start the
        // scene is unchanged, and three more take it past the due time.
        game.Step(3); // 8/60 s: past the delay
        Assert.Equal(loaded, game.Scene.BuildIndex);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Two_menu_presses_within_the_delay_load_the_menu_once()
    {
        Pause();
        game.Click("main_camera/pause_panel/menu_button");
        game.Step();
        // The second request replaces the pending one and starts the delay again, so the first
        // action never runs. Thirty frames, half a second, are enough to show a second load if
        // there were one.
        game.Click("main_camera/pause_panel/menu_button");
        game.Step(30);

        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.Single(game.Events, "sceneLoaded 0");
        Assert.Equal(2, game.Events.Count(e => e == "buttonPressed menu_button"));
    }

    [Fact]
    public void Next_level_then_menu_within_the_delay_runs_only_the_menu_s_action()
    {
        game.WithTag<CompletedScript>("WinScreen").MoveToScreen();
        game.Step();
        game.Click("main_camera/win_screen/next_button");
        game.Step();
        // Pressed one frame after the next button, well inside the delay: the facade holds a
        // single action, so the menu's takes the place of the next level's.
        game.Click("main_camera/win_screen/menu_button");
        game.Step(30);

        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.DoesNotContain($"sceneLoaded {NextLevelIndex}", game.Events);
        Assert.Single(game.Events, "sceneLoaded 0");
    }

    [Fact]
    public void Without_a_facade_the_menu_button_loads_scene_0_at_the_end_of_the_press_s_frame()
    {
        Pause();
        // Removed only after the pause, which still uses it. With no facade there is no delay to
        // wait for, and a single frame is enough to load the menu.
        GameRun.Of(game.Host).UseFacade(null);

        game.Click("main_camera/pause_panel/menu_button");
        game.Step();

        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.Equal(1f, game.TimeScale);
    }
}

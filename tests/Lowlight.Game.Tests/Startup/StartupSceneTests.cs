/*
 * Plays the shipped start-up scene and checks the state it leaves for the menu. Start builds the
 * game from the real content, with StartupThenMenu supplying the scenes and TurnSwitchesOn setting
 * the platform switches beforehand. One test follows the run into the menu, one stops after the
 * first frame to look at the gate, and one builds a bare gate by hand. Because component faults
 * are only logged, the log has to be searched for error lines; a test that merely runs through
 * proves nothing about them.
 */
using Lowlight.Engine.Ads;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Startup;

namespace Lowlight.Game.Tests.Startup;

/// <summary>The shipped start-up scene, played with the game's own error policy: a component fault is logged, not thrown.</summary>
public class StartupSceneTests
{
    /// <summary>The content build list's start-up scene as scene 0 and a stand-in for the main menu as scene 1.</summary>
    sealed class StartupThenMenu(ContentLibrary library) : ISceneSource
    {
        /// <summary>
        /// Used only to build scenes from a file; the count and names come from this class, so the
        /// content's own build list does not decide what scene 1 is.
        /// </summary>
        readonly JsonSceneSource content = new(library);

        public int Count => 2;
        public string NameOf(int buildIndex) => buildIndex == 0 ? "startup" : "menu_stand_in";

        public void Build(Scene scene, int buildIndex)
        {
            if (buildIndex == 0) content.BuildFile(scene, Path.Combine(GameFixture.ContentRoot, "scenes", "startup.json"));
            else scene.CreateObject("menu_stand_in");
        }

        public void BuildFile(Scene scene, string path) => content.BuildFile(scene, path);
    }

    static AdsGame Start()
    {
        var library = new ContentLibrary(GameFixture.ContentRoot);
        // The library is shared by the scene source and the game, so both read the same content.
        // The default settings leave the advertising as configured by AdSettings itself.
        return new(new AdSettings(), catchComponentErrors: true, scenes: new StartupThenMenu(library), content: library, beforeLoad: TurnSwitchesOn);
    }

    /// <summary>
    /// Every switch starts as true, so finding it false later proves that start-up cleared it and
    /// not that it was off by default.
    /// </summary>
    static void TurnSwitchesOn(GameHost host)
    {
        // Whatever the platform started with, start-up switches it off.
        host.Switches.AnalyticsEnabled = host.Switches.AnalyticsDeviceStatsEnabled = host.Switches.AnalyticsInitializeOnStartup = true;
        host.Switches.AnalyticsLimitUserTracking = host.Switches.PerformanceReportingEnabled = true;
    }

    [Fact]
    public void Start_up_reaches_the_menu_at_once_with_a_live_facade_and_records_no_consent_of_its_own()
    {
        var game = Start();
        // Read before the first Step, so the switches must already be off once the game is
        // constructed.
        var switches = game.Host.Switches;
        Assert.False(switches.AnalyticsEnabled || switches.AnalyticsDeviceStatsEnabled || switches.AnalyticsInitializeOnStartup
            || switches.AnalyticsLimitUserTracking || switches.PerformanceReportingEnabled);

        // Two frames are needed: after the first the start-up scene is still current, as the next
        // test checks, and after the second the menu is.
        game.Step(2);

        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Contains("sceneLoaded 1", game.Events);
        Assert.False(game.Host.Preferences.HasKey("UserConsent"));
        Assert.True(game.Scene.Find("ads_controller")!.GetComponent<AdsController>()!.IsLive);
        Assert.NotNull(GameRun.Of(game.Host).Toast);
        Assert.Equal(new[] { "setAndroidPublisherKey", "setIosPublisherKey", "cacheAds" }, game.Host.Ads.SecondNetwork.Calls);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error"));

        // The facade answers from the menu on: an interstitial request no longer runs its action inside the call.
        var runs = 0;
        AdsController.s_ShowInterstitial(game.Host, 0f, () => runs++);
        Assert.Equal(0, runs);
        // The action may wait for later frames but must run once, with no card closed by the test.
        game.Step(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_gate_brings_the_advertising_objects_to_life_in_its_first_start_step_and_switches_itself_off()
    {
        var game = Start();
        // The controller starts switched off, hence the lookup with includeInactive; this also
        // makes the active check after the step meaningful.
        Assert.False(game.Scene.Find("ads_controller", includeInactive: true)!.ActiveSelf);

        game.Step();

        // The gate has done its work in this frame, but the menu is not loaded yet.
        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.False(game.Scene.Find("att_check", includeInactive: true)!.ActiveSelf);
        foreach (var name in new[] { "ads_controller", "second_network", "toast" })
            Assert.True(game.Scene.Find(name, includeInactive: true)!.ActiveSelf, name);
    }

    [Fact]
    public void A_gate_with_no_advertising_objects_still_switches_itself_off_and_the_game_runs_without_advertising()
    {
        var game = new AdsGame(catchComponentErrors: true, scenes: new DelegateSceneSource().Add("gate", scene =>
        {
            var gate = scene.CreateObject("att_check").AddComponent<ATTCheck>();
            gate.adsObjs.Add(null); // an empty entry is passed over
            var active = scene.CreateObject("already_active");
            // An entry that is already active must simply stay active.
            gate.adsObjs.Add(active);
        }));

        game.Step();
        var runs = 0;
        AdsController.s_ShowInterstitial(game.Host, 0.1f, () => runs++);

        Assert.False(game.Scene.Find("att_check", includeInactive: true)!.ActiveSelf);
        Assert.True(game.Scene.Find("already_active")!.ActiveSelf);
        // No facade exists in this scene, so the action runs inside the call and the count is 1
        // without another frame.
        Assert.Equal(1, runs);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}

/*
 * Runs pairs of games in one process and checks that progress, ads, toasts and store links stay
 * with the game whose host was passed in. The first two tests act on one game but step both, so
 * that anything leaking across has frames in which to show, then assert the effect in one and its
 * absence in the other. The last runs independent games through parallel calls and compares their
 * callback counts.
 */
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Startup;

/// <summary>Two games in one process keep their runs apart: nothing one asks for reaches the other.</summary>
public class TwoGamesTests
{
    [Fact]
    public void A_completion_in_game_A_is_counted_in_A_only()
    {
        var a = GameFixture.FromFile("fixtures/lift.json");
        var b = GameFixture.FromFile("fixtures/lift.json");

        a.Hold(InputNames.Vertical, 1f);
        for (var i = 0; i < 60 * 10; i++)
        {
            // The axis is held for steps 0 to 149 and released from step 150 on, while b gets no
            // input at all.
            if (i == 150) a.Hold(InputNames.Vertical, 0f); // in the car
            a.Step();
            b.Step();
        }

        Assert.Contains("levelCompleted lvl3", a.Events);
        Assert.Equal((1, 1, 1), (a.Host.MissionsCompleted(), a.Host.SecondNetworkAds(), a.Host.Preferences.GetInt("lvl3")));
        Assert.DoesNotContain(b.Events, e => e.StartsWith("levelCompleted", StringComparison.Ordinal) || e.StartsWith("missionCompleted", StringComparison.Ordinal));
        // HasKey is used for b because a missing key, unlike a stored zero, proves nothing was
        // written.
        Assert.Equal((0, 0, false), (b.Host.MissionsCompleted(), b.Host.SecondNetworkAds(), b.Host.Preferences.HasKey("lvl3")));
    }

    [Fact]
    public void Advertising_toast_and_store_requests_of_one_game_never_reach_the_other()
    {
        var a = new AdsGame(AdsGame.AlwaysFills with { AppPackageId = "com.lowlight.a" });
        // The package ids differ so that an opened link tells which game's settings it came from.
        var b = new AdsGame(AdsGame.AlwaysFills with { AppPackageId = "com.lowlight.b" });
        a.Step(3);
        b.Step(3);
        var runs = 0;

        a.NextDraw(0);
        AdsController.s_ShowInterstitial(a.Host, 0f, () => runs++);
        BubbleInfo.s_ShowText(a.Host, "only in a");
        StoreView.RateGame(a.Host);
        for (var i = 0; i < 10; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Contains("interstitialShown simnet_a", a.Events);
        Assert.Single(a.Cards());
        Assert.Empty(b.Cards());
        Assert.DoesNotContain(b.Events, e => e.StartsWith("interstitial", StringComparison.Ordinal));
        Assert.NotSame(GameRun.Of(a.Host).Mediation, GameRun.Of(b.Host).Mediation);
        Assert.True(GameRun.Of(a.Host).Toast!.m_Text!.SceneObject.ActiveSelf);
        Assert.False(GameRun.Of(b.Host).Toast!.m_Text!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.lowlight.a" }, a.Device.OpenedLinks);
        Assert.Empty(b.Device.OpenedLinks);

        a.CloseCards();
        a.Step(2);
        b.Step(2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Games_run_side_by_side_on_two_threads_each_count_only_their_own_requests()
    {
        static int Requests(int count)
        {
            // With no networks there is no card to close, yet each request must still run its
            // callback once.
            var game = new AdsGame(AdsGame.AlwaysFills with { Networks = [] });
            var runs = 0;
            for (var i = 0; i < count; i++)
            {
                AdsController.s_ShowInterstitial(game.Host, 0f, () => runs++);
                game.Step(2);
            }
            return runs;
        }

        var counts = new int[2];
        // Each call writes its own slot, and Invoke returns only after both have ended. The
        // unequal counts would expose swapped or mixed totals.
        Parallel.Invoke(() => counts[0] = Requests(300), () => counts[1] = Requests(200));

        Assert.Equal(new[] { 300, 200 }, counts);
    }
}

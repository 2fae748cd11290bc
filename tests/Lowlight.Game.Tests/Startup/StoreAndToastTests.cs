/*
 * Checks, on a headless ads game, that rating requests open the right store page and that toasts
 * appear and vanish on time. Each test builds its own game, makes a request through its host, then
 * reads the device's opened links, the events raised meanwhile, or the toast's text object. The
 * two parts meet when a page cannot be opened, because the failure is then told by a toast. Toast
 * timing is measured by stepping frames and comparing real times.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

public class StoreAndToastTests
{
    static AdsGame Game(string packageId = "com.lowlight.game") => new(AdsGame.AlwaysFills with { AppPackageId = packageId });

    [Fact]
    public void Two_rating_requests_open_the_store_page_twice_from_one_store_view()
    {
        var game = Game();

        var events = game.During(() =>
        {
            StoreView.RateGame(game.Host);
            StoreView.RateGame(game.Host);
        });
        // The events were gathered before this step, so they hold only what the two calls raised
        // themselves.
        game.Step();

        const string page = "https://play.google.com/store/apps/details?id=com.lowlight.game";
        Assert.Equal(new[] { page, page }, game.Device.OpenedLinks);
        Assert.Equal(new[] { $"storePageOpened {page}", $"storePageOpened {page}" }, events);
        Assert.Single(game.Scene.Objects, o => o.Name == "#StoreView");
        Assert.True(game.Scene.Find("#StoreView")!.SurvivesSceneLoads);
    }

    [Fact]
    public void A_store_page_the_machine_cannot_open_is_said_by_a_toast_and_not_reported_opened()
    {
        var game = Game();
        game.Device.Opens = false;

        var events = game.During(() => StoreView.RateGame(game.Host));

        const string page = "https://play.google.com/store/apps/details?id=com.lowlight.game";
        Assert.Equal(new[] { $"storePageNotOpened {page}", $"toastShown {StoreView.NotOpened}" }, events);
        Assert.Equal(StoreView.NotOpened, GameRun.Of(game.Host).Toast!.m_Text!.Text);
    }

    /// <summary>
    /// A null link means nothing may be opened. In the third row the space, &amp;, = and # become
    /// %20, %26, %3D and %23, so the whole id stays one query value and cannot add a second id
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData("com.lowlight.game", "gp", "https://play.google.com/store/apps/details?id=com.lowlight.game")]
    [InlineData("com.lowlight.game", "amazon", "https://www.amazon.com/gp/mas/dl/android?p=com.lowlight.game")]
    [InlineData("a b&id=evil#x", "gp", "https://play.google.com/store/apps/details?id=a%20b%26id%3Devil%23x")]
    [InlineData("", "gp", null)]
    [InlineData("com.lowlight.game", "", null)]
    public void A_rating_request_opens_the_page_of_the_id_escaped_into_the_link_and_an_empty_id_or_store_does_nothing(string appId, string store, string? link)
    {
        var game = Game();
        StoreView.RateGame(game.Host, appId, store);
        Assert.Equal(link == null ? Array.Empty<string>() : new[] { link }, game.Device.OpenedLinks);
    }

    [Fact]
    public void Without_a_package_identifier_in_the_settings_rating_does_nothing()
    {
        var game = Game(packageId: "");
        StoreView.RateGame(game.Host);
        Assert.Empty(game.Device.OpenedLinks);
    }

    [Fact]
    public void A_toast_while_paused_rises_fades_and_is_hidden_105_s_after_it_was_shown()
    {
        var game = Game();
        // With game time stopped, the toast can only finish if it runs on real time, which is what
        // Now reports.
        game.TimeScale = 0f;
        var text = GameRun.Of(game.Host).Toast!.m_Text!;

        var shownAt = game.Now;
        BubbleInfo.s_ShowText(game.Host, "hello");
        game.Advance(1.0);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 80, 0), text.Transform.LocalPosition);
        Assert.Equal(0f, text.Alpha);

        // Hiding happens in a step, so it may be seen up to one frame after 1.05 s; the tiny
        // margins absorb rounding.
        Assert.InRange(HiddenAt(game, text) - shownAt, 1.05 - 1e-4, 1.05 + AdsGame.FrameSeconds + 1e-6);
    }

    /// <summary>Steps until the toast's text is hidden; that frame's real time.</summary>
    static double HiddenAt(AdsGame game, UiText text)
    {
        while (text.SceneObject.ActiveSelf) game.Step();
        // The text must already be showing; if it is hidden, no step is taken and the current time
        // comes back.
        return game.Now;
    }

    [Fact]
    public void A_second_text_half_way_starts_again_from_the_middle_and_is_hidden_105_s_after_the_second()
    {
        var game = Game();
        var text = GameRun.Of(game.Host).Toast!.m_Text!;
        BubbleInfo.s_ShowText(game.Host, "first");
        game.Advance(0.5);

        var secondAt = game.Now;
        BubbleInfo.s_ShowText(game.Host, "second");
        // Checked before any step, so the second call itself must reset position, alpha and text.
        Assert.Equal((Vector3.Zero, 1f, "second"), (text.Transform.LocalPosition, text.Alpha, text.Text));

        // The first toast's hide, due at 1.05 s, was cut off: the text stays until 1.05 s after the second.
        Assert.InRange(HiddenAt(game, text) - secondAt, 1.05 - 1e-4, 1.05 + AdsGame.FrameSeconds + 1e-6);
    }

    [Fact]
    public void Without_a_live_toast_a_text_goes_nowhere()
    {
        // The bare scene holds no objects, hence no toast; the call must neither throw nor raise
        // an event.
        var game = new AdsGame(scenes: new DelegateSceneSource().Add("bare", _ => { }));
        Assert.Empty(game.During(() => BubbleInfo.s_ShowText(game.Host, "hello")));
    }
}

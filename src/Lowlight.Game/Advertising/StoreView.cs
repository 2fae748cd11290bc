using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// Opens this app's page in the app store so that the player can rate the game. Made on the first rating request
/// of a game's run on an object of its own, which survives scene loads.
/// </summary>
public sealed class StoreView : Component
{
    public const string GooglePlay = "gp";
    const string ObjectName = "#StoreView";
    /// <summary>The toast when the machine could not open the store page.</summary>
    public const string NotOpened = "The store page could not be opened here";

    /// <summary>Opens the store page of the app's own package identifier (a build setting) in Google Play.</summary>
    public static void RateGame(GameHost host)
    {
        var run = GameRun.Of(host);
        var view = run.Store;
        if (view == null || view.SceneObject.IsDestroyed)
        {
            var obj = host.Scene.CreateObject(ObjectName);
            view = obj.AddComponent<StoreView>();
            host.Scene.SurviveSceneLoads(obj);
            run.Store = view;
        }
        view.Rate();
    }

    void Rate() => Open(Scene.Host, Scene.Host.Ads.Settings.AppPackageId, GooglePlay);

    /// <summary>
    /// Opens the page of <paramref name="appId"/> in the store that <paramref name="storename"/> names ("gp" Google
    /// Play, anything else the Amazon app store). The id goes into the link escaped; an empty id or store does nothing.
    /// </summary>
    public static void RateGame(GameHost host, string appId, string storename) => Open(host, appId, storename);

    static void Open(GameHost host, string appId, string storename)
    {
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(storename)) return;
        var url = StoreLink(appId, storename);
        if (host.Device.OpenLink(url))
        {
            host.Events.Add($"storePageOpened {url}");
            return;
        }
        // Nothing on screen would change: the player is told, where a toast can say it.
        host.Events.Add($"storePageNotOpened {url}");
        BubbleInfo.s_ShowText(host, NotOpened);
    }

    public static string StoreLink(string appId, string storename)
    {
        var id = Uri.EscapeDataString(appId);
        return storename == GooglePlay
            ? $"https://play.google.com/store/apps/details?id={id}"
            : $"https://www.amazon.com/gp/mas/dl/android?p={id}";
    }

    protected override void OnDestroyed()
    {
        var run = GameRun.Of(Scene.Host);
        if (run.Store == this) run.Store = null;
    }
}

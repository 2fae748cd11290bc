using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// Opens this app's page in the app store so that the player can rate the game. Made on the first rating request
/// on an object of its own, which survives scene loads.
/// </summary>
public sealed class StoreView : Component
{
    public const string GooglePlay = "gp";
    const string ObjectName = "#StoreView";

    static StoreView? Instance;
    /// <summary>The run that rating requests open pages for; set as each app run starts.</summary>
    static GameHost? host;

    internal static void ResetForNewRun(GameHost runHost)
    {
        Instance = null;
        host = runHost;
    }

    /// <summary>Opens the store page of the app's own package identifier (a build setting) in Google Play.</summary>
    public static void RateGame()
    {
        if (host != null) RateGame(host);
    }

    /// <summary>
    /// The rating request of a component of <paramref name="runHost"/>'s game: it reaches that game's store view
    /// even while other games run in this process (tests), which the run-wide host alone cannot tell apart.
    /// </summary>
    internal static void RateGame(GameHost runHost)
    {
        // Read once: a new run (another game in this process) may reset the class-wide instance meanwhile.
        var view = Instance;
        if (view == null || view.SceneObject.IsDestroyed || view.Scene.Host != runHost)
        {
            var obj = runHost.Scene.CreateObject(ObjectName);
            view = obj.AddComponent<StoreView>();
            runHost.Scene.SurviveSceneLoads(obj);
            Instance = view;
        }
        view.Rate();
    }

    void Rate() => Open(Scene.Host, Scene.Host.Ads.Settings.AppPackageId, GooglePlay);

    /// <summary>
    /// Opens the page of <paramref name="appId"/> in the store that <paramref name="storename"/> names ("gp" Google
    /// Play, anything else the Amazon app store). The id goes into the link escaped; an empty id or store does nothing.
    /// </summary>
    public static void RateGame(string appId, string storename)
    {
        if (host != null) Open(host, appId, storename);
    }

    static void Open(GameHost runHost, string appId, string storename)
    {
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(storename)) return;
        var url = StoreLink(appId, storename);
        runHost.Device.OpenLink(url);
        runHost.Events.Add($"storePageOpened {url}");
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
        if (Instance == this) Instance = null;
    }
}

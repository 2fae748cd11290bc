using Lowlight.Engine.Platform;
using Lowlight.Game.Advertising;

namespace Lowlight.Game;

/// <summary>
/// The game's state that lives as long as its host, across scene loads: the advertising facade and mediation, the
/// toast, the store view and where the partner calls go. One per host, so two games in one process never see each
/// other's requests. Made when the game module installs itself; reached through a component's scene's host.
/// </summary>
public sealed class GameRun
{
    GameRun(GameHost host)
    {
        Host = host;
        Partners = new HostPartnerServices(host);
    }

    /// <summary>The run of <paramref name="host"/>, made on first use (the game module makes it as it installs itself).</summary>
    public static GameRun Of(GameHost host) => host.Modules.GetOrAdd(() => new GameRun(host));

    public GameHost Host { get; }

    /// <summary>The live advertising facade, or none: requests then answer at once as if nothing were shown.</summary>
    public IAdsFacade? Facade { get; private set; }
    /// <summary>The mediation, started by the first facade of the run; null before.</summary>
    public AdMediation? Mediation { get; internal set; }
    /// <summary>The mediation's configuration step has run; banners are refused until then.</summary>
    public bool s_bRequireFinsihed { get; internal set; }
    /// <summary>The run's toast: the first one made lives, later copies take themselves away.</summary>
    public BubbleInfo? Toast { get; internal set; }
    internal bool ToastMade { get; set; }
    internal StoreView? Store { get; set; }
    /// <summary>Where the pause button's and the lift's partner calls go: the host's simulated services unless replaced.</summary>
    public IPartnerServices Partners { get; set; }

    /// <summary>The facade requests go to while it is live.</summary>
    public IAdsFacade? LiveFacade => Facade is { IsLive: true } facade ? facade : null;

    /// <summary>Makes <paramref name="facade"/> the run's facade (null: none); a test may plug in its own.</summary>
    public void UseFacade(IAdsFacade? facade) => Facade = facade;
}

namespace Lowlight.Game.Advertising;

/// <summary>
/// The two outside services that the game calls directly, beside the advertising facade: the second advertising
/// network (asked to show an advertisement by the pause button and at the end of a level) and the rewards service
/// (told of each completed mission). Nothing comes back from either.
/// </summary>
public interface IPartnerServices
{
    /// <summary>The second network shows an advertisement if it has one.</summary>
    void ShowSecondNetworkAd();
    /// <summary>The rewards service records one more completed mission.</summary>
    void NotifyMissionCompleted();
}

/// <summary>
/// Where the game's calls to the partner services go. Class-wide, as the services' plug-ins are: until the simulated
/// services are plugged in, the calls are only counted by <see cref="RecordedPartnerCalls"/>.
/// </summary>
public static class PartnerCalls
{
    static IPartnerServices? services;

    public static IPartnerServices Services => services ??= new RecordedPartnerCalls();

    /// <summary>Plugs in the services (null: a fresh recorder). A new app run starts with a fresh recorder.</summary>
    public static void Use(IPartnerServices? partner) => services = partner;
}

/// <summary>Counts the calls that reach the partner services, and does nothing else.</summary>
public sealed class RecordedPartnerCalls : IPartnerServices
{
    public int SecondNetworkAds { get; private set; }
    public int MissionsCompleted { get; private set; }

    public void ShowSecondNetworkAd() => SecondNetworkAds++;
    public void NotifyMissionCompleted() => MissionsCompleted++;
}

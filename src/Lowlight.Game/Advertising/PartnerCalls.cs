namespace Lowlight.Game.Advertising;

/// <summary>
/// The two outside services that the game calls directly, beside the advertising facade: the second advertising
/// network (asked to show an advertisement by the pause button and at the end of a level) and the rewards service
/// (told of each completed mission). Nothing comes back from either. Each game's run holds its own
/// (<see cref="GameRun.Partners"/>).
/// </summary>
public interface IPartnerServices
{
    /// <summary>The second network shows an advertisement if it has one.</summary>
    void ShowSecondNetworkAd();
    /// <summary>The rewards service records one more completed mission.</summary>
    void NotifyMissionCompleted();
}

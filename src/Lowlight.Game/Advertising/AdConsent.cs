using Lowlight.Engine.Platform;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The player's answer to whether advertising may be shown: the "UserConsent" preference (1 yes, 2 no, absent not
/// asked) beside the build's advertising switch. The game never writes the answer itself; only the player's choice
/// on the desktop's consent screen does.
/// </summary>
public static class AdConsent
{
    public const string UserConsentKey = "UserConsent";
    public const string CcpaConsentKey = "CcpaConsent";
    public const int Given = 1;
    public const int Refused = 2;

    /// <summary>The stored answer, 0 when none was given.</summary>
    public static int Stored(GameHost host) => host.Preferences.HasKey(UserConsentKey) ? host.Preferences.GetInt(UserConsentKey) : 0;

    /// <summary>Whether any advertising network may be started: advertising is on and the player did not say no.</summary>
    public static bool AllowsNetworks(GameHost host) => host.Ads.Settings.Enabled && Stored(host) != Refused;

    /// <summary>Records the player's own answer.</summary>
    public static void Record(GameHost host, bool given) => host.Preferences.SetInt(UserConsentKey, given ? Given : Refused);
}

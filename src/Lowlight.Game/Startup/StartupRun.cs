using Lowlight.Engine.Platform;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Startup;

/// <summary>
/// The class-wide state of start-up and advertising (facade, mediation, toast, store view, consent flags) belongs to
/// one app run; a new run starts it afresh. One process plays one game at a time: a second host installed beside a
/// running one takes this state over, so tests that run whole games take turns (a non-parallel collection).
/// </summary>
internal static class StartupRun
{
    internal static void Begin(GameHost host)
    {
        AdsController.ResetForNewRun();
        AdMediation.ResetForNewRun();
        BubbleInfo.ResetForNewRun();
        StoreView.ResetForNewRun(host);
        ATTCheck.sIsATTDone = false;
        ATTScript.sIsATTDone = false;
        HostPartnerServices.Begin(host);
    }
}

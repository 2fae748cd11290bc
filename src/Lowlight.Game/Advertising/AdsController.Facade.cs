/*
 * A delayed request only stores a flag, a due time and a closing action; OnFrame compares the due
 * time with the real-time clock and hands the action to the mediation. Both delayed entry points
 * share the interstitial fields, so either can replace what the other left waiting. Reward videos,
 * banners and readiness queries skip those fields and go straight to the mediation. OnCreate has
 * to set the mediation before any of this works.
 */
using Lowlight.Engine.Ads;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The live facade: it holds one pending interstitial (and one pending video) request, due after a delay of real
/// time, and hands it to the mediation when it falls due. A newer request replaces a pending one, action and all.
/// The first facade of a game's run survives every scene load; later copies take themselves away.
/// </summary>
public sealed partial class AdsController : IAdsFacade
{
    public const string VideoNotReadyText = "The video is not ready!";

    bool bShowInterstitial;
    float fShowInterstitialTime;
    bool bShowVideo;
    float fShowVideoTime;
    Action<bool>? onVideoClosed;
    Action? m_InterstitialClosed;
    AdMediation mediation = null!;
    bool live;

    public bool IsLive => live && !SceneObject.IsDestroyed;

    float Now => (float)Time.RealTimeSeconds;

    protected override void OnCreate()
    {
        var run = GameRun.Of(Scene.Host);
        if (run.LiveFacade != null)
        {
            // This copy's live flag stays false, so its OnFrame does nothing.
            Scene.Destroy(SceneObject);
            return;
        }
        live = true;
        run.UseFacade(this);
        Scene.SurviveSceneLoads(SceneObject);
        mediation = AdMediation.Initialize(run);
        fShowInterstitialTime = 0f;
        bShowInterstitial = false;
    }

    protected override void OnDestroyed()
    {
        var run = GameRun.Of(Scene.Host);
        // A rejected copy is destroyed too, and must not unregister the facade that is in use.
        if (ReferenceEquals(run.Facade, this)) run.UseFacade(null);
        live = false;
    }

    protected override void OnFrame()
    {
        if (!live) return;
        if (bShowInterstitial && Now >= fShowInterstitialTime)
        {
            bShowInterstitial = false;
            // When both are due the interstitial wins, and the waiting video is dropped rather
            // than shown right after it.
            bShowVideo = false;
            var closed = m_InterstitialClosed;
            // Emptied before the call, so a request made during it keeps its own action.
            m_InterstitialClosed = null;
            mediation.ShowInterstitial(closed);
        }
        else if (bShowVideo && Now >= fShowVideoTime)
        {
            bShowInterstitial = false;
            bShowVideo = false;
            var closed = onVideoClosed ?? DoNothing;
            onVideoClosed = null;
            mediation.ShowVideo(closed);
        }
    }

    public void _ShowInterstitial(float delay, Action? InterstitialClosed)
    {
        m_InterstitialClosed = InterstitialClosed;
        bShowInterstitial = true;
        // At 12 s a delay of 0.5 falls due in the first frame at or after 12.5 s; even a delay of
        // 0 waits for OnFrame.
        fShowInterstitialTime = Now + delay;
        Scene.Host.Events.Add($"interstitialRequested {Seconds(delay)}");
    }

    public void ShowInterstitialOrVideo(Action<bool> onVideoClosed, float delay)
    {
        // The draw is made only when a video is ready; 0 to 9 of 0 to 99 choose it.
        if (mediation.IsVideoReady && Scene.Host.Random.Range(0, 100) < s_showVideo)
        {
            this.onVideoClosed = onVideoClosed;
            bShowVideo = true;
            fShowVideoTime = Now + delay;
            Scene.Host.Events.Add($"videoRequested {Seconds(delay)}");
            return;
        }
        // An interstitial has no watched result, so its close reports true.
        m_InterstitialClosed = onVideoClosed == null ? null : () => onVideoClosed(true);
        bShowInterstitial = true;
        fShowInterstitialTime = Now + delay;
        Scene.Host.Events.Add($"interstitialRequested {Seconds(delay)}");
    }

    /// <summary>
    /// The invariant culture logs 0.5 with a point on every machine.
    /// </summary>
    static string Seconds(float delay) => delay.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void _ShowRewardVideo(Action<bool> onReward)
    {
        // Without a ready video only the toast appears; onReward is not called.
        if (mediation.IsVideoReady) mediation.ShowVideo(onReward);
        else BubbleInfo.s_ShowText(Scene.Host, VideoNotReadyText);
    }

    /// <summary>
    /// Converted by number, so both enums must keep equal values: TopCenter passes as 6.
    /// </summary>
    public void _ShowBannerView(BannerPosition pos) => mediation.ShowBanner((AdPosition)(int)pos);

    public void _HideBannerView() => mediation.HideBanners();

    public bool IsInterstitialAvailable() => mediation.IsInterstitialReady;

    public bool _IsVideoReady() => mediation.IsVideoReady;
}

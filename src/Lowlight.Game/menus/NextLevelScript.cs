using Lowlight.Engine;

namespace Lowlight.Game;

/// <summary>
/// The next-level button of the level-complete screen: loads <see cref="nextLevelToLoad"/> once the interstitial it
/// asks for is over or was not shown.
/// </summary>
public sealed class NextLevelScript : Component
{
    const float LeaveInterstitialDelay = 0.1f;

    /// <summary>Build index of the next level, read when the interstitial is done.</summary>
    public int nextLevelToLoad;

    AudioSource click = null!;
    Action nextLevel = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        ScreenPanel.CheckButton(check, SceneObject);
        check.BuildIndex(nextLevelToLoad, nameof(nextLevelToLoad));
    }

    protected override void OnCreate()
    {
        click = GetComponent<AudioSource>()!;
        var host = Scene.Host;
        nextLevel = () =>
        {
            host.Clock.TimeScale = 1f;
            host.Scenes.LoadScene(nextLevelToLoad);
        };
    }

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        AdsController.AdsBannerShow(false, BannerPosition.TopCenter);
        AdsController.s_ShowInterstitial(LeaveInterstitialDelay, nextLevel);
    }
}

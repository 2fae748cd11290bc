using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>
/// The pause button near the top-right corner of the view: a press (or the named button "Pause", which the desktop
/// feeds from Esc and a pad's start) brings up the pause panel and asks for the pause advertisements.
/// </summary>
public sealed class PauseButtonScript : Component
{
    /// <summary>Real seconds between the pause and the interstitial falling due.</summary>
    const float PauseInterstitialDelay = 0.1f;
    static readonly Vector3 ViewCorner = new(0.95f, 0.922f, 1f);

    Camera mainCamera = null!;
    PauseScreenScript pause = null!;
    AudioSource click = null!;
    /// <summary>The screen size the button was last put in the corner for: the view's shape decides where that is.</summary>
    ScreenSize placedFor;

    protected override void OnCheckScene(SceneCheck check)
    {
        mainCamera = ScreenPanel.CheckCamera(check);
        click = ScreenPanel.CheckButton(check, SceneObject);
        pause = check.Tagged<PauseScreenScript>("PauseScreen");
    }

    // Placed once for each shape of the view: it keeps its corner as the camera moves only as a child of the camera.
    protected override void OnCreate() => Place();

    internal void Place()
    {
        Transform.Position = mainCamera.ViewportToWorldPoint(ViewCorner);
        placedFor = Scene.Host.ScreenSize;
    }

    /// <summary>Where the button stands and the size it stood there for, to be put back by <see cref="PutBack"/>.</summary>
    internal (Vector3 At, ScreenSize For) Kept => (Transform.LocalPosition, placedFor);

    internal void PutBack((Vector3 At, ScreenSize For) kept) => (Transform.LocalPosition, placedFor) = kept;

    protected override void OnFrame()
    {
        // The window changed shape (a drag of its edge, a replay's recorded change): the corner moved.
        if (Scene.Host.ScreenSize != placedFor) Place();
        // The key does not pause under an advertisement's card (the key is the card's close), nor a frozen level (a
        // panel up), nor one resumed in this frame: Esc also works the panels' way back, so on the pause panel it resumes.
        if (Input.GetButtonDown(InputNames.Pause) && !Scene.Host.Ads.CardOnView && Time.TimeScale > 0f
            && Scene.FindWithTag("PauseScreen")?.GetComponent<PauseScreenScript>()?.ResumedFrame != Time.FrameCount)
            OnPress();
    }

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        GameRun.Of(Scene.Host).Partners.ShowSecondNetworkAd();
        pause.MoveToScreen();
        AdsController.AdsBannerShow(Scene.Host, true, BannerPosition.TopCenter);
        AdsController.s_ShowInterstitial(Scene.Host, PauseInterstitialDelay, null);
    }
}

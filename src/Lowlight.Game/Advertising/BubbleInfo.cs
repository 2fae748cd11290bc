using System.Numerics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Tweening;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The toast: a short text that rises from the middle of the screen, fades over a second and is hidden. It runs on
/// real time, so it also plays while the game is paused. Only the first toast of a game's run lives, across scenes.
/// </summary>
public sealed class BubbleInfo : Component
{
    /// <summary>Rise and fade, in real seconds; the text is hidden a little after both are done.</summary>
    const float ShowSeconds = 1f;
    const float HideMarginSeconds = 0.05f;
    static readonly Vector3 RiseTo = new(0f, 80f, 0f);

    /// <summary>The text that floats up and fades.</summary>
    public UiText? m_Text;

    bool hiding;
    double hideAtRealSeconds;

    protected override void OnCheckScene(SceneCheck check) =>
        check.Require(m_Text != null, "m_Text names no UiText: the toast has nothing to show");

    protected override void OnCreate()
    {
        var run = GameRun.Of(Scene.Host);
        if (run.ToastMade)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        run.Toast = this;
        run.ToastMade = true;
        Scene.SurviveSceneLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        var run = GameRun.Of(Scene.Host);
        if (run.Toast == this) run.Toast = null;
    }

    /// <summary>Shows <paramref name="str"/> as the toast of <paramref name="host"/>'s game; without a live toast, nothing happens.</summary>
    public static void s_ShowText(GameHost host, string str)
    {
        if (GameRun.Of(host).Toast is { } toast && !toast.SceneObject.IsDestroyed) toast.ShowText(str);
    }

    public void ShowText(string str)
    {
        if (m_Text == null) return;
        var text = m_Text.SceneObject;
        text.Transform.LocalPosition = Vector3.Zero;
        text.SetActive(true);
        // An earlier toast's hide is cut off: the new words get their full second.
        hiding = false;
        Scene.Tweens.Cancel(text);
        m_Text.Text = str;
        m_Text.Alpha = 1f;
        Scene.Tweens.MoveLocal(text, RiseTo, ShowSeconds, Ease.InCubic);
        Scene.Tweens.FadeAlpha(text, 0f, ShowSeconds);
        Scene.Host.Events.Add($"toastShown {str}");
        StartHide(ShowSeconds);
    }

    protected override void OnFrame() => CheckHide();

    void StartHide(float seconds)
    {
        hiding = true;
        hideAtRealSeconds = Time.RealTimeSeconds + seconds + HideMarginSeconds;
        CheckHide();
    }

    void CheckHide()
    {
        if (!hiding || Time.RealTimeSeconds < hideAtRealSeconds) return;
        hiding = false;
        m_Text?.SceneObject.SetActive(false);
    }
}

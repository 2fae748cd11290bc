using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Tweening;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The toast: a short text that rises from the middle of the screen, fades over a second and is hidden. It runs on
/// real time, so it also plays while the game is paused. Only the first toast of an app run lives, across scenes.
/// </summary>
public sealed class BubbleInfo : Component
{
    /// <summary>Rise and fade, in real seconds; the text is hidden a little after both are done.</summary>
    const float ShowSeconds = 1f;
    const float HideMarginSeconds = 0.05f;
    static readonly Vector3 RiseTo = new(0f, 80f, 0f);

    /// <summary>The text that floats up and fades.</summary>
    public UiText? m_Text;
    public static BubbleInfo? Instance { get; private set; }
    static bool bInit;

    bool hiding;
    double hideAtRealSeconds;

    /// <summary>A new app run has no toast yet.</summary>
    internal static void ResetForNewRun()
    {
        Instance = null;
        bInit = false;
    }

    protected override void OnCheckScene(SceneCheck check) =>
        check.Require(m_Text != null, "m_Text names no UiText: the toast has nothing to show");

    protected override void OnCreate()
    {
        if (bInit)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        Instance = this;
        bInit = true;
        Scene.SurviveSceneLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="str"/> as a toast; without a live toast, nothing happens.</summary>
    public static void s_ShowText(string str)
    {
        if (Instance is { } toast && !toast.SceneObject.IsDestroyed) toast.ShowText(str);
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

using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Ads;

/// <summary>
/// A banner advertisement as a simulated network shows it: a strip at one of the eight positions with a line of
/// text. The smart size spans the whole width at the top and bottom and stands a leaderboard's width elsewhere.
/// </summary>
public sealed class AdBannerView : Component
{
    const float LeaderboardWidth = 728f;

    ScreenTexture strip = null!;
    UiText label = null!;

    public AdPosition Position { get; private set; }

    public static AdBannerView Show(Scene scene, AdPosition position, string text)
    {
        scene.BeginBuild();
        AdBannerView view;
        try
        {
            var root = scene.CreateObject("#AdBanner");
            var strip = root.AddComponent<ScreenTexture>();
            strip.Color = new Vector4(0.95f, 0.85f, 0.3f, 0.95f);
            var label = scene.CreateObject("label", root).AddComponent<UiText>();
            label.Text = text;
            label.FontSize = 20f;
            label.Color = new Vector4(0.1f, 0.1f, 0.1f, 1f);
            view = root.AddComponent<AdBannerView>();
            view.strip = strip;
            view.label = label;
            view.Position = position;
            view.Layout(scene.Host.ScreenSize);
            scene.SurviveSceneLoads(root);
        }
        finally
        {
            scene.EndBuild();
        }
        return view;
    }

    public PixelRect Rect => strip.PixelInset;

    protected internal override void OnFrame() => Layout(Scene.Host.ScreenSize);

    void Layout(ScreenSize screen)
    {
        var rect = RectAt(Position, screen);
        strip.PixelInset = rect;
        label.Transform.LocalPosition = new Vector3(rect.X + rect.Width / 2f - screen.Width / 2f, screen.Height / 2f - (rect.Y + rect.Height / 2f), 0f);
    }

    /// <summary>Where a smart banner at <paramref name="position"/> stands on a screen of that size.</summary>
    public static PixelRect RectAt(AdPosition position, ScreenSize screen)
    {
        var height = screen.Height <= 400 ? 32f : screen.Height <= 720 ? 50f : 90f;
        var fullWidth = position is AdPosition.Top or AdPosition.Bottom;
        var width = fullWidth ? screen.Width : MathF.Min(screen.Width, LeaderboardWidth);
        var top = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight or AdPosition.TopCenter;
        var x = position switch
        {
            AdPosition.BottomLeft or AdPosition.TopLeft => 0f,
            AdPosition.BottomRight or AdPosition.TopRight => screen.Width - width,
            _ => (screen.Width - width) / 2f,
        };
        return new PixelRect(x, top ? 0f : screen.Height - height, width, height);
    }
}

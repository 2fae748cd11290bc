using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Player;

/// <summary>
/// The full-screen fader: sets the time scale to 1 at creation, fades the level in from the texture's starting
/// colour, and on request fades to black and loads the scene <see cref="levelToLoad"/>.
/// </summary>
public sealed class SceneFadeInOut : Component
{
    /// <summary>The start fade ends at or below this alpha.</summary>
    const float ClearEnough = 0.05f;
    /// <summary>The end fade loads the next scene at or above this alpha.</summary>
    const float BlackEnough = 0.95f;
    static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);
    static readonly Vector4 Black = new(0f, 0f, 0f, 1f);

    [Range(0f, 1000f)]
    public float fadeSpeed = 1.5f;
    bool sceneStarting = true;
    /// <summary>Build index of the scene the end fade loads; a level that restarts on death names its own.</summary>
    // Any number is taken here: the scene check holds it to the build list, naming the list\'s bounds.
    [Range(int.MinValue, int.MaxValue)]
    public int levelToLoad;

    ScreenTexture texture = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        texture = check.Own<ScreenTexture>();
        check.BuildIndex(levelToLoad, nameof(levelToLoad));
    }

    protected override void OnCreate()
    {
        FitScreen();
        // A level loaded from a paused screen starts at normal speed.
        Time.TimeScale = 1f;
    }

    protected override void OnFrame()
    {
        // A window resized during play: the fade still covers all of it.
        FitScreen();
        if (sceneStarting) StartScene();
    }

    void FitScreen()
    {
        var screen = Scene.Host.ScreenSize;
        var whole = new PixelRect(0f, 0f, screen.Width, screen.Height);
        if (texture.PixelInset != whole) texture.PixelInset = whole;
    }

    void StartScene()
    {
        FadeToClear();
        if (texture.Color.W > ClearEnough) return;
        texture.Color = Clear;
        texture.Enabled = false;
        sceneStarting = false;
    }

    /// <summary>One frame of the fade to black; the caller calls it every frame until the scene is replaced.</summary>
    public void EndScene()
    {
        // A death wait shorter than the start fade would otherwise have both fades pull the one colour towards
        // their own target each frame until they balance short of black, and the level would never reload.
        sceneStarting = false;
        texture.Enabled = true;
        FitScreen();
        FadeToBlack();
        if (texture.Color.W >= BlackEnough) Scene.Host.Scenes.LoadScene(levelToLoad);
    }

    void FadeToClear() => texture.Color = FadeStep(texture.Color, Clear);

    void FadeToBlack() => texture.Color = FadeStep(texture.Color, Black);

    Vector4 FadeStep(Vector4 from, Vector4 to) => Vector4.Lerp(from, to, MathUtil.Clamp01(fadeSpeed * Time.DeltaTime));
}

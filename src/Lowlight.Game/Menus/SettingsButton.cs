using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// Plays the click and asks the front end for its settings screen (window, sound, keys, advertising, assist view):
/// those settings belong to the device the game runs on, so the front end shows and keeps them.
/// </summary>
public sealed class SettingsButton : Component
{
    /// <summary>The frame event the trace shows for a press.</summary>
    public const string RequestEvent = "settingsRequested";

    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check) => click = MenuPress.Check(check, this);

    protected override void OnPress()
    {
        MenuPress.Click(this, click);
        Scene.Host.Events.Add(RequestEvent);
        Scene.Host.RequestSettings();
    }
}

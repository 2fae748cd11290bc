using System.Text.Json;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>The headless trace's key of the main menu: the screen the menu camera stands at ("menuScreen").</summary>
public sealed class MenusTrace : ITraceContributor
{
    public void Write(Utf8JsonWriter json, Scene scene)
    {
        if (scene.FindWithTag(Tags.menuCamera)?.GetComponent<MenuCameraMovement>() is { } camera)
            json.WriteString("menuScreen", Name(camera.Screen));
    }

    static string Name(MenuScreen screen) => screen switch
    {
        MenuScreen.Title => "title",
        MenuScreen.FirstLevelSelect => "levelSelect",
        MenuScreen.SecondLevelSelect => "levelSelect2",
        _ => "instructions",
    };
}

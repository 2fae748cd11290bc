using Raylib_cs;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Input;

/// <summary>
/// "Press any key to try again" on the fail screen means any key, also those bound to nothing in the game. Esc is
/// left alone: it still pauses, as it always did.
/// </summary>
public static class FailScreenKeys
{
    /// <summary>Call once per frame while the game takes input; reads the key queue only while a press can restart.</summary>
    public static void Feed(Scene scene)
    {
        if (scene.FindWithTag(Tags.fader)?.GetComponent<FailScreen>() is not { CanSkip: true } fail) return;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (key != KeyboardKey.Escape && fail.Skip()) return;
    }
}

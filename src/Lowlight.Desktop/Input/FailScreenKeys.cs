using Raylib_cs;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>
/// "Press any key to try again" on the fail screen means any key, also those bound to nothing in the game: each is
/// fed as the named button "Retry". Esc is left alone: it still pauses, as it always did.
/// </summary>
public static class FailScreenKeys
{
    /// <summary>Call once per frame while the game takes input; reads the key queue only while a press can restart.</summary>
    public static void Feed(PlayView view, VirtualInput input)
    {
        if (!view.CanRetry) return;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (key != KeyboardKey.Escape)
            {
                input.Tap(InputNames.Retry);
                return;
            }
    }
}

using Raylib_cs;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>
/// "Press any key to try again" on the fail screen means any key, also those bound to nothing in the game: each is
/// fed as the named button "Retry". Esc is left alone: it still pauses, as it always did; so are the keys that move
/// the focus between the fail screen's buttons (the arrows, Tab), which would otherwise restart before WATCH REPLAY
/// could be reached. Enter and Space press the focused button (TRY AGAIN unless moved).
/// </summary>
public static class FailScreenKeys
{
    /// <summary>Call once per frame while the game takes input; reads the key queue only while a press can restart.</summary>
    public static void Feed(PlayView view, VirtualInput input)
    {
        if (!view.CanRetry) return;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (key != KeyboardKey.Escape && !MovesFocus(key))
            {
                input.Tap(InputNames.Retry);
                return;
            }
    }

    static bool MovesFocus(KeyboardKey key) =>
        MenuBindings.Keys.Any(k => k.Key == key && k.Button is InputNames.MenuUp or InputNames.MenuDown or InputNames.MenuLeft or InputNames.MenuRight or InputNames.MenuNext);
}

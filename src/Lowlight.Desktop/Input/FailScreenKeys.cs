using Raylib_cs;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>
/// "Press any key to try again" on the fail screen means any key, also those bound to nothing in the game: each is
/// fed as the named button "Retry". Esc is left alone: it still pauses, as it always did. The keys that work the
/// screens' focus (the arrows, Tab, Enter, Space) work the fail screen's buttons instead (TRY AGAIN, WATCH REPLAY),
/// also when pressed and let go between two frames, which the menu keys' own polling misses on a slow frame: else
/// such a tap would restart the level where the player chose WATCH REPLAY.
/// </summary>
public static class FailScreenKeys
{
    /// <summary>Call once per frame while the game takes input; reads the key queue only while a press can restart.</summary>
    public static void Feed(PlayView view, VirtualInput input)
    {
        if (!view.CanRetry) return;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape) continue;
            // A press already seen by the menu keys this frame is the same press: a button reads pressed once a frame.
            if (MenuButtonOf(key) is { } button) input.Tap(button);
            else input.Tap(InputNames.Retry);
        }
    }

    /// <summary>The screens' button a key works (MenuNext for Tab, Submit for Enter), or null.</summary>
    public static string? MenuButtonOf(KeyboardKey key)
    {
        foreach (var (menuKey, button) in MenuBindings.Keys)
            if (menuKey == key && button != InputNames.Cancel) return button;
        return null;
    }
}

using Lowlight.Desktop.Input;
using Lowlight.Game.Core;
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// The fail screen's keys: the ones that work the screens' focus work its buttons, also when tapped between two
/// frames (read from the key queue); any other key but Esc restarts.
/// </summary>
public class FailScreenKeysTests
{
    [Theory]
    [InlineData(KeyboardKey.Tab, InputNames.MenuNext)]
    [InlineData(KeyboardKey.Left, InputNames.MenuLeft)]
    [InlineData(KeyboardKey.Right, InputNames.MenuRight)]
    [InlineData(KeyboardKey.Enter, InputNames.Submit)]
    [InlineData(KeyboardKey.Space, InputNames.Submit)]
    [InlineData(KeyboardKey.Escape, null)] // pauses, as it always did
    [InlineData(KeyboardKey.W, null)]
    [InlineData(KeyboardKey.F1, null)]
    public void A_queued_key_works_the_button_it_works_on_every_screen_or_is_a_retry(KeyboardKey key, string? button)
    {
        Assert.Equal(button, FailScreenKeys.MenuButtonOf(key));
    }
}

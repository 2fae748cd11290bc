/*
 * Checks how keys, pad buttons and the stick become the axes and named buttons the game reads.
 * Axis values are worked out from a key test and a stick value passed in, so no window or real
 * device is needed. The button tests look for pairs in the binding tables and check that the
 * button's name is also among the listed names.
 */
using Lowlight.Desktop.Input;
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

public class KeyBindingsTests
{
    /// <summary>
    /// Opposite keys cancel, and two keys for the same direction still give 1, not 2. A stick at
    /// 0.1 lies in the dead zone and counts as 0, while -0.6 passes through unscaled. Keys and
    /// stick are added and then limited: D with the stick at -1 gives 0, and D with 0.5 gives 1,
    /// not 1.5.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { KeyboardKey.D }, 0f, 1f)]
    [InlineData("Horizontal", new[] { KeyboardKey.A }, 0f, -1f)]
    [InlineData("Horizontal", new[] { KeyboardKey.Left }, 0f, -1f)]
    [InlineData("Horizontal", new[] { KeyboardKey.A, KeyboardKey.D }, 0f, 0f)]
    [InlineData("Horizontal", new[] { KeyboardKey.D, KeyboardKey.Right }, 0f, 1f)]
    [InlineData("Vertical", new[] { KeyboardKey.W }, 0f, 1f)]
    [InlineData("Vertical", new[] { KeyboardKey.Down }, 0f, -1f)]
    [InlineData("Vertical", new[] { KeyboardKey.D }, 0f, 0f)]
    [InlineData("Horizontal", new KeyboardKey[0], 0.1f, 0f)]
    [InlineData("Horizontal", new KeyboardKey[0], -0.6f, -0.6f)]
    [InlineData("Horizontal", new[] { KeyboardKey.D }, -1f, 0f)]
    [InlineData("Horizontal", new[] { KeyboardKey.D }, 0.5f, 1f)]
    public void Axes_add_keys_and_the_stick_beyond_its_dead_zone(string axis, KeyboardKey[] down, float stick, float expected)
    {
        // The array's own Contains stands in for the keyboard: a key is down if the case lists it.
        Assert.Equal(expected, KeyBindings.AxisValue(axis, down.Contains, stick), 4);
    }

    [Theory]
    [InlineData(KeyboardKey.LeftShift, "Sneak")]
    [InlineData(KeyboardKey.RightShift, "Sneak")]
    [InlineData(KeyboardKey.Space, "Shout")]
    [InlineData(KeyboardKey.F, "Shoot")]
    [InlineData(KeyboardKey.E, "Use")]
    [InlineData(KeyboardKey.Escape, "Pause")]
    public void Keys_feed_the_named_buttons_of_the_game(KeyboardKey key, string button)
    {
        Assert.Contains((key, button), KeyBindings.Buttons);
        Assert.Contains(button, KeyBindings.ButtonNames());
    }

    [Theory]
    [InlineData(GamepadButton.MiddleRight, "Pause")] // the pad's start
    [InlineData(GamepadButton.RightFaceRight, "Use")]
    public void Pad_buttons_feed_the_named_buttons_of_the_game(GamepadButton pad, string button)
    {
        Assert.Contains((pad, button), KeyBindings.PadButtons);
        Assert.Contains(button, KeyBindings.ButtonNames());
    }
}

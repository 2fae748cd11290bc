using Lowlight.Desktop.Input;
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>The keys as the instructions name them, by default and after a rebinding.</summary>
public class KeyNamesTests
{
    static string LabelOf(KeyMap keys, string name) => KeyNames.Labels(keys).Single(l => l.Name == name).Label;

    [Theory]
    [InlineData(KeyNames.Move, "W A S D or arrows")]
    [InlineData("Sneak", "Shift")]
    [InlineData("Shout", "Space")]
    [InlineData("Pause", "Esc")]
    [InlineData("Use", "E")]
    public void The_default_keys_read_as_a_player_knows_them(string name, string label) =>
        Assert.Equal(label, LabelOf(KeyMap.Default, name));

    [Theory]
    [InlineData("Shout", new[] { KeyboardKey.G }, "Shout", "G")]
    [InlineData("Sneak", new[] { KeyboardKey.LeftControl, KeyboardKey.C }, "Sneak", "Ctrl or C")]
    [InlineData(KeyMap.MoveForward, new[] { KeyboardKey.I }, KeyNames.Move, "I A S D")]
    [InlineData(KeyMap.MoveLeft, new[] { KeyboardKey.J, KeyboardKey.Kp4 }, KeyNames.Move, "W J S D or Up Kp4 Down Right")]
    [InlineData("Use", new KeyboardKey[0], "Use", "(no key)")]
    public void A_rebinding_shows_in_the_labels(string action, KeyboardKey[] keys, string name, string label) =>
        Assert.Equal(label, LabelOf(KeyMap.Default.With(action, keys), name));
}

/// <summary>A flick of the pad's stick moves the screens' focus one step, however long it is held.</summary>
public class StickFlickTests
{
    [Theory]
    [InlineData(new[] { 0.7f }, new[] { 1 })]
    [InlineData(new[] { 0.5f, 0.9f }, new[] { 0, 1 })]
    [InlineData(new[] { 0.8f, 0.9f, 0.7f }, new[] { 1, 0, 0 })]           // held over: one step
    [InlineData(new[] { 0.8f, 0.4f, 0.8f }, new[] { 1, 0, 0 })]           // not back at rest: still one step
    [InlineData(new[] { 0.8f, 0.1f, 0.8f }, new[] { 1, 0, 1 })]           // back at rest: a second flick
    [InlineData(new[] { -0.9f, 0f, 0.9f }, new[] { -1, 0, 1 })]
    [InlineData(new[] { 0.2f, -0.25f }, new[] { 0, 0 })]                  // a worn stick's drift is no flick
    public void Steps_come_from_flicks_past_the_threshold_from_rest(float[] values, int[] steps)
    {
        var held = 0;
        Assert.Equal(steps, values.Select(v => MenuBindings.Flick(v, ref held)).ToArray());
    }
}

/*
 * Checks how KeyNamesText.Fill swaps each {name|fallback} for the label its lookup returns, with
 * "Shout" as the one name the lookup knows.
 */
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Menu;

public class KeyNamesTextTests
{
    /// <summary>
    /// Without a label the text after the bar is used, or else the name itself; a brace left open
    /// makes the whole result null.
    /// </summary>
    [Theory]
    [InlineData("{Shout|Space}: shout", null, "Space: shout")]
    [InlineData("{Shout|Space}: shout", "G", "G: shout")]
    [InlineData("{Shout}: shout", null, "Shout: shout")]
    [InlineData("no keys here", "G", "no keys here")]
    [InlineData("{Shout|Space} or {Shout|Space}", "G", "G or G")]
    [InlineData("{Shout|Space", "G", null)]
    [InlineData("", "G", "")]
    public void Each_name_in_braces_becomes_its_label_or_the_fallback(string template, string? label, string? expected) =>
        Assert.Equal(expected, KeyNamesText.Fill(template, name => name == "Shout" ? label : null));
}

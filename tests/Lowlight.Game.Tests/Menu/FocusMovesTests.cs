using System.Numerics;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Menu;

/// <summary>The focus's steps over button places on screen (pixels, y up).</summary>
public class FocusMovesTests
{
    // A column of three, and a grid of two rows of three above two wide buttons.
    static readonly Vector2[] Column = [new(100, 300), new(100, 200), new(100, 100)];
    static readonly Vector2[] Grid =
    [
        new(100, 400), new(200, 400), new(300, 400),
        new(100, 300), new(200, 300), new(300, 300),
        new(120, 100), new(280, 100),
    ];

    [Theory]
    [InlineData("column", 0, 0, -1, 1)]   // down
    [InlineData("column", 1, 0, 1, 0)]    // up
    [InlineData("column", 2, 0, -1, 0)]   // down from the last goes round to the top
    [InlineData("column", 0, 0, 1, 2)]    // up from the top goes round to the bottom
    [InlineData("column", 1, 1, 0, 1)]    // nothing sideways: the focus stays
    [InlineData("grid", 0, 1, 0, 1)]      // right along a row
    [InlineData("grid", 2, 1, 0, 0)]      // right from the row's end goes round to its start
    [InlineData("grid", 1, 0, -1, 4)]     // down keeps the column
    [InlineData("grid", 3, 0, -1, 6)]     // down to the nearer of the wide buttons
    [InlineData("grid", 5, 0, -1, 7)]
    [InlineData("grid", 7, 0, 1, 5)]      // and back up to the column above it
    [InlineData("grid", 0, 0, 1, 6)]      // up from the top row goes round to the bottom, best in line
    public void A_step_goes_to_the_nearest_button_that_way_or_round_to_the_far_side(string layout, int from, int dx, int dy, int expected)
    {
        var points = layout == "column" ? Column : Grid;
        Assert.Equal(expected, FocusMoves.Step(points, from, new Vector2(dx, dy)));
    }

    [Fact]
    public void Reading_order_is_rows_top_to_bottom_each_left_to_right_with_slightly_uneven_rows_kept_together()
    {
        Vector2[] points = [new(300, 98), new(100, 400), new(300, 404), new(200, 396), new(120, 100)];
        Assert.Equal([1, 3, 2, 4, 0], FocusMoves.ReadingOrder(points));
    }

    [Fact]
    public void A_single_button_keeps_the_focus_whichever_way()
    {
        Vector2[] one = [new(50, 50)];
        Assert.Equal(0, FocusMoves.Step(one, 0, Vector2.UnitX));
        Assert.Equal([0], FocusMoves.ReadingOrder(one));
    }
}

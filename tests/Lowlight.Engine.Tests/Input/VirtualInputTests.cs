/*
 * Pins down when fed input becomes visible to a game. The tests write to a VirtualInput between
 * frames, step a TestGame and read the result back, so a written value shows only once the next
 * frame has run. Press, release and pointer reports last for that one frame, while held buttons
 * and axes keep their state until they are written again.
 */
using System.Numerics;
using Lowlight.Engine.Input;

namespace Lowlight.Engine.Tests.Input;

public class VirtualInputTests
{
    static (bool Held, bool Down, bool Up) Read(VirtualInput input, string name) =>
        (input.GetButton(name), input.GetButtonDown(name), input.GetButtonUp(name));

    [Fact]
    public void A_press_and_release_within_one_frame_report_both_in_that_frame_and_nothing_after()
    {
        var game = new TestGame(_ => { });
        game.Input.SetButton("Shout", true);
        game.Input.SetButton("Shout", false);
        game.Step();
        // The release came last, so the button is not held, yet both edges are kept: a tap shorter
        // than a frame is not lost.
        Assert.Equal((false, true, true), Read(game.Input, "Shout"));
        game.Step();
        Assert.Equal((false, false, false), Read(game.Input, "Shout"));
    }

    [Fact]
    public void A_held_button_reports_its_press_once_then_holds_until_released()
    {
        var game = new TestGame(_ => { });
        game.Input.SetButton("Sneak", true);
        game.Step();
        Assert.Equal((true, true, false), Read(game.Input, "Sneak"));
        game.Step(3);
        // After three more frames only the held state remains, because the press edge belonged to
        // the first frame alone.
        Assert.Equal((true, false, false), Read(game.Input, "Sneak"));
        game.Input.SetButton("Sneak", false);
        game.Step();
        Assert.Equal((false, false, true), Read(game.Input, "Sneak"));
    }

    [Fact]
    public void Axes_hold_their_value_and_unfed_names_read_at_rest()
    {
        var game = new TestGame(_ => { });
        game.Input.SetAxis("Horizontal", -0.5f);
        Assert.Equal(0f, game.Input.GetAxis("Horizontal")); // not before the next frame
        game.Step(5);
        Assert.Equal(-0.5f, game.Input.GetAxis("Horizontal"));
        // Names that were never written read as 0 and false instead of throwing.
        Assert.Equal((0f, false), (game.Input.GetAxis("Vertical"), game.Input.GetButton("Use")));
    }
    [Fact]
    public void A_pointer_move_is_reported_in_the_next_frame_only_at_its_last_point()
    {
        var game = new TestGame(_ => { });
        game.Input.MovePointer(new Vector2(10f, 20f));
        game.Input.MovePointer(new Vector2(30f, 40f));
        Assert.Null(game.Input.PointerMovedTo);

        game.Step();
        // Of two moves before one frame the later wins; (10, 20) is never reported.
        Assert.Equal(new Vector2(30f, 40f), game.Input.PointerMovedTo);
        game.Step();
        Assert.Null(game.Input.PointerMovedTo);
    }

    [Fact]
    public void A_label_names_the_controls_of_an_input_until_it_is_named_again()
    {
        var input = new VirtualInput();
        Assert.Null(input.LabelOf("Shout"));
        input.SetLabel("Shout", "Space");
        input.SetLabel("Shout", "G");
        Assert.Equal("G", input.LabelOf("Shout"));
        Assert.Null(input.LabelOf("Sneak"));
    }
}

/*
 * Verifies that clock and input snapshots carry enough state for a second game to continue exactly
 * like the first. Two hosts are brought to the same point through Snapshot and Restore, then given
 * identical frames and compared. The last test covers the listener side of input, which must
 * report real changes only.
 */
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Tests.Replays;

/// <summary>A replay starts a second game where the first stood: the clock and input put back from a snapshot go on alike.</summary>
public class ClockAndInputStateTests
{
    [Fact]
    public void A_clock_put_back_from_a_snapshot_runs_the_same_steps_and_times_as_the_original()
    {
        var time = new ManualRealTime();
        var original = new GameHost(new HostOptions { RealTime = time });
        // Uneven lengths, including a long half second, leave the clock part-way between fixed
        // steps, so the leftover has to be restored too.
        double[] lengths = [0.013, 0.031, 0.5, 0.0071, 1.0 / 60.0];
        foreach (var d in lengths) { time.Advance(d); original.Frame(); }
        original.Clock.TimeScale = 0.5f;

        var copyTime = new ManualRealTime();
        var copy = new GameHost(new HostOptions { RealTime = copyTime });
        var state = original.Clock.Snapshot();
        // The copy's time source must read what the original's did before the restore; otherwise
        // its next frame would measure a different elapsed time.
        copyTime.Advance(state.SourceSeconds);
        copy.Clock.Restore(state);

        foreach (var d in new[] { 0.007, 0.033, 0.0191 })
        {
            time.Advance(d);
            copyTime.Advance(d);
            original.Frame();
            copy.Frame();
            // Compared exactly, without tolerance, since the smallest drift could later make one
            // game run a step more than the other.
            Assert.Equal(original.Clock.Snapshot(), copy.Clock.Snapshot());
            Assert.Equal(original.Clock.StepFraction, copy.Clock.StepFraction);
        }
    }

    [Fact]
    public void A_button_held_into_a_snapshot_reads_held_and_not_pressed_after_it_is_put_back()
    {
        var live = new GameHost();
        live.Input.SetButton("Shout", true);
        // This frame uses up the button's initial press, so by the snapshot it is merely held. The
        // axis and click set afterwards are still waiting for the next frame and must travel in
        // the snapshot.
        live.Frame();
        live.Input.SetAxis("Horizontal", 0.5f);
        live.Input.PressAt(new System.Numerics.Vector2(3, 4));

        var copy = new GameHost();
        copy.Input.Restore(live.Input.Snapshot());
        live.Frame();
        copy.Frame();

        foreach (var input in new[] { live.Input, copy.Input })
        {
            Assert.True(input.GetButton("Shout"));
            // A restore that replayed the button as newly pressed would trigger the shout a second
            // time in the copy.
            Assert.False(input.GetButtonDown("Shout"));
            Assert.Equal(0.5f, input.GetAxis("Horizontal"));
            Assert.Single(input.PointerPresses);
        }
    }

    sealed class Heard : IInputListener
    {
        public List<string> Lines { get; } = new();
        public void Axis(string name, float value) => Lines.Add($"{name} {value}");
        public void Button(string name, bool down) => Lines.Add($"{name} {(down ? "down" : "up")}");
        public void Press(System.Numerics.Vector2 p) => Lines.Add($"click {p.X} {p.Y}");
        public void Pointer(System.Numerics.Vector2 p) => Lines.Add($"pointer {p.X} {p.Y}");
    }

    [Fact]
    public void A_listener_hears_each_change_once_and_not_what_changes_nothing()
    {
        var input = new VirtualInput();
        var heard = new Heard();
        input.Listener = heard;

        input.SetAxis("Horizontal", 1f);
        input.SetAxis("Horizontal", 1f);
        // Axis values are limited to 1, and the listener hears the limited value, not the 7 passed
        // in.
        input.SetAxis("Vertical", 7f);
        input.Tap("Shout");
        // Sneak was not down, so letting it go changes nothing and is not reported.
        input.SetButton("Sneak", false);
        input.MovePointer(new System.Numerics.Vector2(5, 6));
        // Shout is already up after the tap, so only the two axes are left to return to zero.
        input.ReleaseAll();

        Assert.Equal(["Horizontal 1", "Vertical 1", "Shout down", "Shout up", "pointer 5 6", "Horizontal 0", "Vertical 0"], heard.Lines);
    }
}

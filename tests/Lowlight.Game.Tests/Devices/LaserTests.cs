/*
 * Covers laser beams in two settings. The first class places a single beam in a plain room and
 * checks when it reports the player to the alarm and how its blinking shows and hides it. The
 * second loads a corridor level where a wall switch turns the beam off for good. In both, Room
 * sets the player's place and the blink times while the scene is built, and the tests then move
 * the player, advance the game and read the alarm, the renderer, the sounds and the events.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;

namespace Lowlight.Game.Tests.Devices;

public class LaserDetectionTests
{
    // The beam runs along x at hip height across z = 0; the player stands in it at the origin.
    static readonly Vector3 InBeam = Vector3.Zero;
    /// <summary>
    /// Two metres off the beam's line, so the player can be moved in at a chosen moment.
    /// </summary>
    static readonly Vector3 BesideBeam = new(0f, 0f, 2f);

    // The same beam drawn by a line and by a mesh (a glowing bar): whichever renderer draws it is its visible state.
    const string Line = "laser_beam";
    const string Bar = "laser_bar";

    /// <summary>
    /// Blink times are set before the first frame. Both default to zero, which keeps the beam drawn
    /// all the time, so tests that don't mention blinking get a steady beam.
    /// </summary>
    static GameFixture Room(Vector3 playerAt, float onTime = 0f, float offTime = 0f, Action<Scene>? extra = null, string template = Line) =>
        DeviceRoom.Level(playerAt, scene =>
        {
            var beam = DeviceRoom.Place(scene, template, "laser_1", new Vector3(0f, 1f, 0f));
            var blinking = beam.GetComponent<LaserBlinking>()!;
            blinking.onTime = onTime;
            blinking.offTime = offTime;
            extra?.Invoke(scene);
        });

    [Theory]
    [InlineData(Line)]
    [InlineData(Bar)]
    public void A_visible_beam_reports_the_player_inside_it_from_the_first_step(string template)
    {
        var game = Room(InBeam, template: template);
        game.Steps();
        Assert.Equal(InBeam, game.Alarm().position);
        Assert.Contains("alarmRaised laser_1", game.Events);

        // A second position inside the beam must replace the first within one step: the report
        // follows the player and is not made just once on entry.
        game.MoveTo("player", new Vector3(1.2f, 0f, 0.05f));
        game.Steps();
        Assert.Equal(new Vector3(1.2f, 0f, 0.05f), game.Alarm().position);
    }

    [Fact]
    public void The_line_is_drawn_where_the_beam_detects()
    {
        var game = Room(BesideBeam);
        var line = game.Get<LineRenderer>("laser_1");
        // The beam is placed at (0, 1, 0) and is 4 m long, so the ends are expected in world space
        // at x = -2 and x = 2.
        Assert.Equal(new Vector3(-2f, 1f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(2f, 1f, 0f), line.GetPosition(1));
    }

    /// <summary>
    /// Neither a guard's capsule nor an untagged box may raise the alarm, even though both stand in
    /// the beam from the start.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "capsule")]
    [InlineData("Untagged", "box")]
    public void Another_collider_in_the_beam_is_not_reported(string tag, string collider)
    {
        var game = Room(DeviceRoom.Away, extra: scene => DeviceRoom.Body(scene, "intruder", tag, collider, InBeam));
        game.Steps(10);
        Assert.False(game.Alarm().AlarmIsOn);
    }

    [Theory]
    [InlineData(Line)]
    [InlineData(Bar)]
    public void No_report_in_the_hidden_phase_and_a_report_in_the_first_step_after_it_shows_again(string template)
    {
        var game = Room(BesideBeam, onTime: 0.5f, offTime: 0.5f, template: template);
        var beam = game.Get<Renderer>("laser_1");
        while (beam.Enabled) game.Steps();
        // The player enters while the beam is hidden, so the entry itself goes unreported. The
        // later report has to come from the player still being inside once the beam shows.
        game.MoveTo("player", InBeam);

        var hiddenSteps = 0;
        while (!beam.Enabled)
        {
            game.Steps();
            hiddenSteps++;
            // The flip to visible happens in the frame's own call, after that frame's physics step.
            Assert.False(game.Alarm().AlarmIsOn, $"reported in hidden step {hiddenSteps}");
        }
        // An off time of 0.5 s at about 0.02 s a step is 25 steps, with one to spare either way
        // for rounding and frame order.
        Assert.InRange(hiddenSteps, 24, 26);
        // The trigger volume was there all along: the first step after the beam shows reports.
        game.Steps();
        Assert.Equal(InBeam, game.Alarm().position);
    }

    /// <summary>
    /// With 0.25 on and 0.25 off, the time is used up at every second frame, so the beam flips in
    /// frames 2, 4, 6, 8 and 10. With 0 on and 0.25 off it hides in frame 1, shows in frame 3,
    /// hides again in frame 4, and so repeats every three frames.
    /// </summary>
    [Theory]
    // The beam's state after each of ten frames of 1/8 s: 1 drawn, 0 hidden.
    [InlineData(0f, 0f, "1111111111")]
    [InlineData(0.25f, 0.25f, "1001100110")]
    // Off time 0 or less: hidden and shown again in the frame the on time ends, so it is never drawn hidden.
    [InlineData(0.25f, 0f, "1111111111")]
    [InlineData(0.25f, -1f, "1111111111")]
    // On time 0 or less: drawn for a single frame at the end of each hidden period.
    [InlineData(0f, 0.25f, "0010010010")]
    [InlineData(-1f, 0.25f, "0010010010")]
    public void Blinks_by_its_on_and_off_times(float onTime, float offTime, string pattern)
    {
        foreach (var template in new[] { Line, Bar })
        {
            var game = Room(DeviceRoom.Away, onTime, offTime, template: template);
            var beam = game.Get<Renderer>("laser_1");
            var seen = "";
            for (var i = 0; i < pattern.Length; i++)
            {
                // The state is read after each single frame. 0.125 is exact in binary, so two
                // frames add up to exactly 0.25 and the flips don't drift.
                game.Step(1, 0.125);
                seen += beam.Enabled ? '1' : '0';
            }
            Assert.Equal(pattern, seen);
        }
    }

    [Fact]
    public void A_beam_with_both_times_zero_detects_in_every_step()
    {
        var game = Room(InBeam);
        for (var i = 0; i < 10; i++)
        {
            // Walks along the beam from x = -1 to x = 0.8. Each step has a new position, so a step
            // without detection would leave the previous one in the alarm.
            var at = new Vector3(-1f + 0.2f * i, 0f, 0f);
            game.MoveTo("player", at);
            game.Steps();
            Assert.Equal(at, game.Alarm().position);
        }
    }

    [Fact]
    public void A_beam_drawn_twice_warns_that_only_its_first_renderer_blinks()
    {
        // The template already brings a LineRenderer, so this makes two. The test advances nothing
        // before reading the log: the warning has to come with the load.
        var game = Room(DeviceRoom.Away, extra: scene => scene.Find("laser_1")!.AddComponent<MeshRenderer>());
        Assert.Contains(game.Log.Lines, l => l.Contains("LaserBlinking on 'laser_1': has 2 renderers; only the first, its LineRenderer, shows and hides the beam", StringComparison.Ordinal));
    }

    [Fact]
    public void A_paused_beam_does_not_blink()
    {
        var game = Room(DeviceRoom.Away, 0.25f, 0.25f);
        game.TimeScale = 0f;
        game.Step(20, 0.125);
        Assert.True(game.Get<LineRenderer>("laser_1").Enabled);
    }
}

/// <summary>
/// Checks the switch in a level that already holds the player, laser_1 and switch_1 under those
/// names; Room and the assertions look them up by name.
/// </summary>
public class LaserSwitchTests
{
    // The fixture's corridor runs north along z; the switch hangs on its west wall, the beam crosses it at z = 5.
    static readonly Vector3 Start = new(0f, 0f, -6f);
    static readonly Vector3 AtSwitch = new(-1.2f, 0f, 1f);
    static readonly Vector3 InBeam = new(0f, 0f, 5f);

    /// <summary>
    /// Only the player's place and the blink times differ from the level as loaded. A missing
    /// object or component makes the lookup fail at once with a null reference.
    /// </summary>
    static GameFixture Room(Vector3 playerAt, float onTime = 0f, float offTime = 0f, Action<Scene>? extra = null) =>
        DeviceFixtures.Load("devices_laser_switch", scene =>
        {
            scene.Find("player")!.Transform.Position = playerAt;
            var blinking = scene.Find("laser_1")!.GetComponent<LaserBlinking>()!;
            blinking.onTime = onTime;
            blinking.offTime = offTime;
            extra?.Invoke(scene);
        });

    /// <summary>
    /// Switching off has four effects: the beam object inactive, the screen's material changed, the
    /// click heard and the event raised. The sound is only required to have played at all; tests
    /// that care how often count it themselves.
    /// </summary>
    static void AssertSwitchedOff(GameFixture game)
    {
        Assert.False(game.Object("laser_1").ActiveSelf);
        Assert.Equal("switch_screen_unlocked", game.Get<MeshRenderer>("switch_1/prop_switchUnit_screen").Material?.Name);
        Assert.True(game.Audio.CountOf("switch") > 0);
        Assert.Contains("beamSwitchedOff laser_1", game.Events);
    }

    [Fact]
    public void Use_held_before_stepping_in_turns_the_beam_off_in_the_first_step_inside()
    {
        var game = Room(Start);
        // Use is held for five steps away from the switch, which must do nothing. Stepping in with
        // it still held then has to count as a press.
        game.HoldButton(InputNames.Use);
        game.Steps(5);
        Assert.True(game.Object("laser_1").ActiveSelf);

        game.MoveTo("player", AtSwitch);
        game.Steps();
        AssertSwitchedOff(game);
    }

    [Fact]
    public void Standing_at_the_switch_without_use_does_nothing()
    {
        var game = Room(AtSwitch);
        game.Steps(10);
        Assert.True(game.Object("laser_1").ActiveSelf);
        Assert.Equal("switch_screen_locked", game.Get<MeshRenderer>("switch_1/prop_switchUnit_screen").Material?.Name);
        Assert.Equal(0, game.Audio.CountOf("switch"));
    }

    [Fact]
    public void A_guard_at_the_switch_with_use_held_does_nothing()
    {
        // The held button would work for the player, so only the identity of the body at the
        // switch stops it here.
        var game = Room(Start, extra: scene => DeviceRoom.Body(scene, "guard_body", Tags.enemy, "capsule", AtSwitch));
        game.HoldButton(InputNames.Use);
        game.Steps(10);
        Assert.True(game.Object("laser_1").ActiveSelf);
    }

    [Fact]
    public void Holding_use_at_the_switch_sounds_it_once_and_the_beam_stays_off()
    {
        var game = Room(AtSwitch);
        game.HoldButton(InputNames.Use);
        // About two seconds of holding, long enough for a repeated click to show in the count.
        game.Steps(100);
        AssertSwitchedOff(game);
        // The click plays through instead of restarting in every physics step.
        Assert.Equal(1, game.Audio.CountOf("switch"));
        Assert.Single(game.Events, e => e.StartsWith("beamSwitchedOff", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_new_press_of_use_works_the_switch_again_and_the_beam_stays_off()
    {
        var game = Room(AtSwitch);
        game.HoldButton(InputNames.Use);
        game.Steps(10);
        // The release lasts for two steps so that the next hold is seen as a new press.
        game.ReleaseButton(InputNames.Use);
        game.Steps(2);
        game.HoldButton(InputNames.Use);
        game.Steps(10);
        Assert.Equal(2, game.Audio.CountOf("switch"));

        // Released and pressed again away from the panel: walking back in with it held is a new press too.
        game.MoveTo("player", Start);
        game.Steps();
        game.ReleaseButton(InputNames.Use);
        game.Steps();
        // This press starts away from the switch and has not been used there yet, so carrying it
        // in works the switch a third time.
        game.HoldButton(InputNames.Use);
        game.Steps();
        game.MoveTo("player", AtSwitch);
        game.Steps(10);

        Assert.Equal(3, game.Audio.CountOf("switch"));
        AssertSwitchedOff(game);
        // The switch clicked three times, but the beam was switched off only once: later presses
        // find it already off.
        Assert.Single(game.Events, e => e.StartsWith("beamSwitchedOff", StringComparison.Ordinal));
    }

    [Fact]
    public void A_switched_off_beam_never_comes_back_detects_nothing_and_keeps_a_raised_alarm()
    {
        var game = Room(InBeam, onTime: 0.2f, offTime: 0.2f);
        while (!game.Alarm().AlarmIsOn) game.Steps();
        // Remembered so that the end of the test can show that no newer report has overwritten it.
        var reported = game.Alarm().position;

        game.MoveTo("player", AtSwitch);
        game.HoldButton(InputNames.Use);
        game.Steps();
        game.ReleaseButton(InputNames.Use);
        // One metre along the beam from the first report, so a new detection would give a
        // different position.
        game.MoveTo("player", InBeam + new Vector3(1f, 0f, 0f));
        // About 4 s, or ten blink cycles of 0.4 s: a blink that still ran would have had many
        // chances to bring the beam back.
        game.Steps(200);

        Assert.False(game.Object("laser_1").ActiveSelf);
        Assert.True(game.Alarm().AlarmIsOn);
        Assert.Equal(reported, game.Alarm().position);
    }

    [Fact]
    public void A_beam_in_its_hidden_phase_is_switched_off_all_the_same()
    {
        // The short on time hides the beam quickly, and the long off time keeps it hidden while
        // the player reaches the switch.
        var game = Room(Start, onTime: 0.1f, offTime: 10f);
        var beam = game.Get<LineRenderer>("laser_1");
        while (beam.Enabled) game.Steps();

        game.MoveTo("player", AtSwitch);
        game.HoldButton(InputNames.Use);
        game.Steps();
        AssertSwitchedOff(game);
        game.ReleaseButton(InputNames.Use);
        game.MoveTo("player", InBeam);
        // Twelve seconds outlast the 10 s hidden phase, so a blink timer that survived the switch
        // would show the beam and report the player standing in it.
        game.Step(60 * 12, 1.0 / 60);
        Assert.False(game.Object("laser_1").ActiveSelf);
        Assert.False(game.Alarm().AlarmIsOn);
    }
}

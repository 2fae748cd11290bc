/*
 * Checks how played sounds become caption lines with a side and a fading strength. HeardSounds
 * stands between the player of sounds and a silent output, and Captions.Update reads it once a
 * frame together with the listener's position and the time passed. One test plays a whole room
 * through the host; the others play clips into HeardSounds directly, so that distance and timing
 * are exact.
 */
using System.Numerics;
using Lowlight.Desktop.Audio;
using Lowlight.Desktop.Hud;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests.Hud;

/// <summary>Captions taken from what the game plays, in a small room played headless without a sound card.</summary>
public sealed class CaptionTests
{
    static readonly string Room = Path.Combine(AppContext.BaseDirectory, "Scenes", "captions_room.json");

    [Fact]
    public void A_guard_walking_near_then_the_alarm_and_the_shot_are_captioned_with_their_sides()
    {
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var heard = new HeardSounds(new SilentAudioOutput());
        Assert.True(HostFactory.TryStart(new RunOptions { SceneFile = Room }, clock, log, null, heard, new StringWriter(), out var host), string.Join("\n", log.Lines));
        var captions = new Captions();
        var seen = new List<(int Frame, string Line)>();
        var most = 0;
        // At 1/60 s a frame this is at most 15 seconds of play, cut short when the player dies.
        for (var frame = 0; frame < 900 && !host.View.Dead; frame++)
        {
            clock.Advance(1.0 / 60.0);
            host.Frame();
            captions.Update(heard, host.View.PlayerPosition, 1f / 60f);
            most = Math.Max(most, captions.Shown.Count);
            // A line is noted only at its first showing, so the order of the list is the order in
            // which the captions first came up.
            foreach (var c in captions.Shown)
                if (!seen.Exists(s => s.Line == c.Line)) seen.Add((frame, c.Line));
        }
        var lines = seen.Select(s => s.Line).ToList();
        // Gives a place in that order, not a frame number, and ignores the side. The lines are
        // asserted to be present first, since a missing one would give -1 and pass as earliest.
        var first = (string prefix) => seen.FindIndex(s => s.Line.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Contains("Footsteps, left", lines);
        Assert.Contains("Alarm, right", lines);
        Assert.Contains("Guard fires, left", lines);
        Assert.True(first("Footsteps") < first("Alarm") && first("Alarm") <= first("Guard fires"), string.Join("; ", seen));
        // One line a kind of sound, however often it plays.
        Assert.InRange(most, 1, 4);
    }

    [Fact]
    public void A_looping_sound_keeps_one_line_while_it_plays_and_it_fades_after_it_stops()
    {
        var heard = new HeardSounds(new SilentAudioOutput());
        // 2205 samples at 22050 a second last 0.1 s, so the ten seconds of updates below span
        // about a hundred rounds of the loop.
        var steps = new AudioClip("guard_footsteps", new short[2205], 22050);
        var captions = new Captions();
        var voice = heard.Play(steps, 1f, loop: true, new Vector3(-5f, 0f, 0f), spatial: true);
        for (var i = 0; i < 600; i++) captions.Update(heard, Vector3.Zero, 1f / 60f);
        Assert.Equal(["Footsteps, left"], captions.Shown.Select(c => c.Line));
        Assert.Equal(1f, captions.Shown[0].Alpha);
        heard.Stop(voice);
        // This stops 0.3 s short of the full showing time, where the line is partly faded; the
        // next 0.5 s carries it past the end.
        captions.Update(heard, Vector3.Zero, Captions.ShowSeconds - 0.3f);
        Assert.InRange(captions.Shown.Single().Alpha, 0.01f, 0.99f);
        captions.Update(heard, Vector3.Zero, 0.5f);
        Assert.Empty(captions.Shown);
    }

    [Fact]
    public void Footsteps_far_off_are_not_captioned_but_a_far_shot_is()
    {
        var heard = new HeardSounds(new SilentAudioOutput());
        var captions = new Captions();
        // Both clips play 30 units straight ahead, so only the kind of sound can explain why one
        // is captioned.
        heard.Play(new AudioClip("guard_footsteps", new short[100], 22050), 1f, true, new Vector3(0f, 0f, 30f), true);
        heard.Play(new AudioClip("laser_shot_guard", new short[100], 22050), 1f, false, new Vector3(0f, 0f, 30f), true);
        captions.Update(heard, Vector3.Zero, 0f);
        Assert.Equal(["Guard fires, ahead"], captions.Shown.Select(c => c.Line));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 1f, "ahead")]
    [InlineData(0f, -5f, 0f, 1f, "behind")]
    [InlineData(5f, 0f, 0f, 1f, "right")]
    [InlineData(-5f, 0f, 0f, 1f, "left")]
    [InlineData(5f, 0f, 1f, 0f, "ahead")]   // the camera turned to look along +x
    [InlineData(0f, 5f, 1f, 0f, "left")]
    [InlineData(0.5f, 0.5f, 0f, 1f, null)]  // at the player
    public void The_side_is_seen_from_the_player_along_the_cameras_heading(float x, float z, float fx, float fz, string? side)
    {
        // The heading is tilted down by -0.7, as a camera looking at the floor would be, and the
        // expected sides depend on x and z alone.
        Assert.Equal(side, Captions.SideOf(new Vector3(x, 0f, z), new Vector3(fx, -0.7f, fz)));
    }
}

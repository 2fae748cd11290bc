/*
 * Plays the lift fixture through the command line with a short input script, then checks timing,
 * movement and pausing from the trace. Run writes the script, makes the headless run and returns
 * one JSON element per trace line; FrameOf finds an event's frame among them. Frames count from 1
 * and the array from 0, so frame n sits at index n - 1.
 */
using System.Text.Json;

namespace Lowlight.Desktop.Tests;

/// <summary>Headless runs of the lift fixture with input scripts, read through their traces.</summary>
public class LiftRunTests
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "fixtures", "lift.json");

    static JsonElement[] Run(string input, int frames)
    {
        using var folder = new ContentFolder().Write("run.input", input);
        var run = CliRun.Of("--headless", "--scene-file", Fixture, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", folder.PathOf("run.input"), "--trace", "-");
        Assert.True(run.ExitCode == 0, run.Err);
        // The documents are left undisposed, since a JsonElement cannot be read once its document
        // is disposed.
        return run.OutLines.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    /// <summary>
    /// Takes the first line that carries the event; First throws when none does, so a missing event
    /// fails the test here.
    /// </summary>
    static int FrameOf(JsonElement[] lines, string evt) =>
        lines.First(l => l.GetProperty("events").EnumerateArray().Any(e => e.GetString() == evt)).GetProperty("frame").GetInt32();

    [Fact]
    public void Walking_into_the_car_starts_the_lift_three_seconds_later_and_completes_the_level_three_after_that()
    {
        var lines = Run("1 Vertical 1\n150 Vertical 0\n", 600);

        var started = FrameOf(lines, "liftStarted lift_car");
        var completed = FrameOf(lines, "levelCompleted lvl3");
        Assert.InRange(completed - started, 179, 181); // 3 s at 60 frames a second
        Assert.Equal(0f, lines[^1].GetProperty("timeScale").GetSingle());
        // Index completed - 2 is the frame just before completion, where time must still run at
        // full speed.
        Assert.Equal(1f, lines[completed - 2].GetProperty("timeScale").GetSingle());
        Assert.InRange(lines[^1].GetProperty("player").GetProperty("position")[1].GetSingle(), 8.9f, 9.1f); // risen 3 s at 3 units a second
    }

    [Fact]
    public void The_named_button_Pause_freezes_the_level_behind_the_pause_panel()
    {
        var lines = Run("1 Vertical 1\n30 Pause press\n", 90);

        Assert.Equal(30, FrameOf(lines, "paused"));
        Assert.Equal(30, FrameOf(lines, "panelShown pause_panel"));
        // Positions are compared as raw JSON text, so even the smallest printed drift during the
        // pause fails.
        var atPause = lines[29].GetProperty("player").GetProperty("position").GetRawText();
        Assert.All(lines.Skip(30), l =>
        {
            Assert.Equal(0f, l.GetProperty("timeScale").GetSingle());
            Assert.Equal(atPause, l.GetProperty("player").GetProperty("position").GetRawText());
        });
    }
}

using System.Numerics;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>A guard's stand with a lead, fed frame by frame: when it presses on, when it gives up, and when neither.</summary>
public class StandWatchTests
{
    const float Frame = 1f / 60f;

    /// <summary>Runs 12 s of a stand and returns each verdict with the second it came at.</summary>
    static List<(StandVerdict Verdict, float At)> Stand(string how)
    {
        var watch = new StandWatch();
        var verdicts = new List<(StandVerdict, float)>();
        var position = Vector3.Zero;
        var shots = 0;
        for (var frame = 1; frame <= 12 * 60; frame++)
        {
            var t = frame * Frame;
            var glimpse = how.Contains("glimpse") && frame % 3 == 0;
            if (how == "walking") position.X += 2f * Frame;
            if (how == "firing" && frame % 60 == 0) shots++;
            // Pressing on gets somewhere only where the way is open.
            if (watch.PressingOn && how == "glimpse, then a way round") position.X += 3f * Frame;
            var verdict = watch.Step(Frame, position, shots, glimpse, chasing: true, waitingAtLead: how == "waiting at the lead",
                standLimit: 3f, pressOnTime: 2f, giveUpAfter: 5f);
            if (verdict != StandVerdict.None) verdicts.Add((verdict, MathF.Round(t, 1)));
        }
        return verdicts;
    }

    [Theory]
    [InlineData("walking", "")]
    [InlineData("firing", "")]
    [InlineData("waiting at the lead", "")] // the search's own wait ends that
    [InlineData("seeing nothing", "GiveUp@5 GiveUp@10")]
    [InlineData("glimpse, stuck", "PressOn@3 GiveUp@10")]
    [InlineData("glimpse, then a way round", "PressOn@3 PressOn@8")]
    public void A_guard_that_stands_with_a_lead_presses_on_once_then_gives_up(string how, string expected)
    {
        var shown = string.Join(" ", Stand(how).Select(v => $"{v.Verdict}@{v.At:0.#}"));
        Assert.Equal(expected, shown);
    }
}

/*
 * Checks the consent question in two ways. The first tests drive a ConsentPrompt directly: keys go
 * in through Act, the pointer through Point, and Focus and Answer are read back, with Answer null
 * until a choice is taken. The pointer tests take their coordinates from the same
 * ConsentPrompt.Layout whose geometry another test checks. The last test goes through Headless,
 * which runs the command line on a preferences file in a temporary folder and returns the printed
 * trace with the file's final text, so both the networks started and the consent recorded can be
 * checked.
 */
using System.Numerics;
using Lowlight.Desktop.Settings;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Tests.Settings;

public class ConsentTests
{
    /// <summary>
    /// The window size the pointer tests pass both to Layout and to Point. The two must agree, or
    /// the computed middle of a choice would miss it.
    /// </summary>
    static readonly ScreenSize Screen = new(1280, 720);

    /// <summary>
    /// Each row is a run of keys and the answer left at the end, null meaning still unanswered. Yes
    /// is the first choice and No the last, so Next, Next, Next, Press goes Yes, No, Yes and
    /// answers true.
    /// </summary>
    [Theory]
    [InlineData(new[] { ConsentAction.Press }, null)] // nothing focused yet: Enter takes nothing
    [InlineData(new[] { ConsentAction.Press, ConsentAction.Press, ConsentAction.Press }, null)]
    [InlineData(new[] { ConsentAction.Next, ConsentAction.Press }, true)] // the first Next focuses the first choice
    [InlineData(new[] { ConsentAction.Previous, ConsentAction.Press }, false)] // the first Previous the last
    [InlineData(new[] { ConsentAction.Next, ConsentAction.Next, ConsentAction.Press }, false)]
    [InlineData(new[] { ConsentAction.Next, ConsentAction.Next, ConsentAction.Next, ConsentAction.Press }, true)] // round from the last to the first
    [InlineData(new[] { ConsentAction.Previous, ConsentAction.Previous, ConsentAction.Press }, true)]
    [InlineData(new[] { ConsentAction.Back }, false)]
    [InlineData(new[] { ConsentAction.Press, ConsentAction.Back }, false)]
    [InlineData(new[] { ConsentAction.Next, ConsentAction.Press, ConsentAction.Next, ConsentAction.Press }, true)] // the first answer stands
    [InlineData(new[] { ConsentAction.Next, ConsentAction.Previous }, null)]
    public void Keys_move_the_focus_between_the_choices_and_take_one_and_back_answers_no(ConsentAction[] actions, bool? answer)
    {
        var prompt = new ConsentPrompt();
        foreach (var action in actions) prompt.Act(action);
        Assert.Equal(answer, prompt.Answer);
    }

    [Fact]
    public void The_question_comes_up_with_neither_answer_focused()
    {
        var prompt = new ConsentPrompt();
        Assert.Null(prompt.Focus);
        prompt.Act(ConsentAction.Press);
        Assert.Equal((null, null), (prompt.Focus, prompt.Answer));
        prompt.Point(new Vector2(1f, 1f), clicked: false, Screen); // the pointer off both choices focuses neither
        Assert.Null(prompt.Focus);
    }

    [Theory]
    [InlineData(ConsentPrompt.Yes, true)]
    [InlineData(ConsentPrompt.No, false)]
    public void The_pointer_over_a_choice_focuses_it_and_a_click_takes_it(int choice, bool answer)
    {
        var prompt = new ConsentPrompt();
        // The target comes from the layout rather than from fixed pixels, so the test holds when
        // the panel is moved or resized.
        var r = ConsentPrompt.Layout(Screen).Choice(choice);
        var middle = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);

        prompt.Point(middle, clicked: false, Screen);
        Assert.Equal(((int?)choice, (bool?)null), (prompt.Focus, prompt.Answer));
        prompt.Point(new Vector2(1f, 1f), clicked: true, Screen); // a click beside the choices takes nothing
        Assert.Null(prompt.Answer);
        // This one call both brings the pointer back over the choice and clicks, so a click needs
        // no earlier call that only hovers.
        prompt.Point(middle, clicked: true, Screen);
        Assert.Equal(answer, prompt.Answer);
    }

    /// <summary>
    /// The 200 by 200 row is the tight one: the panel has to shrink with the window, since a panel
    /// of fixed width above 200 would break the last assertion.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(200, 200)]
    public void The_choices_lie_side_by_side_inside_the_panel_at_every_window_size(int width, int height)
    {
        var l = ConsentPrompt.Layout(new ScreenSize(width, height));
        Assert.True(l.First.X >= l.Panel.X && l.Second.X + l.Second.Width <= l.Panel.X + l.Panel.Width);
        // The first choice may touch the second but not overlap it, or one click could fall on
        // both.
        Assert.True(l.First.X + l.First.Width <= l.Second.X);
        Assert.True(l.First.Y + l.First.Height <= l.Panel.Y + l.Panel.Height);
        Assert.True(l.Panel.X >= 0 && l.Panel.Y >= 0 && l.Panel.X + l.Panel.Width <= width && l.Panel.Y + l.Panel.Height <= height);
    }

    /// <summary>A headless run of the shipped start-up on a preferences file of the test's own; the trace's text.</summary>
    static (string Trace, string Prefs) Headless(string? prefsText, params string[] more)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var prefs = Path.Combine(folder, "prefs.json");
            // With null no file is written, so the run starts as it would for a player without
            // preferences.
            if (prefsText != null) File.WriteAllText(prefs, prefsText);
            // The trace goes to standard output through "-", which is why run.Out can be returned
            // as the trace.
            var run = CliRun.Of(["--headless", "--frames", "200", "--prefs", prefs, "--trace", "-", .. more]);
            Assert.True(run.ExitCode == 0, run.Err);
            // The file is read here because the finally block deletes the folder before the caller
            // gets the result. A run that left no file gives an empty string.
            return (run.Out, File.Exists(prefs) ? File.ReadAllText(prefs) : "");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, new string[0], true)]  // not asked: the setting's answer, yes
    [InlineData("""{ "UserConsent": 1 }""", new string[0], true)]
    [InlineData("""{ "UserConsent": 2 }""", new string[0], false)] // the player said no
    [InlineData(null, new[] { "--ads", "off" }, false)]
    public void A_headless_run_asks_nothing_starts_networks_only_when_allowed_and_records_no_consent_of_its_own(string? prefs, string[] more, bool networks)
    {
        var (trace, after) = Headless(prefs, more);

        // A load started on simnet_a is the sign that networks were started. Both a recorded no
        // and "--ads off" must keep it out of the trace.
        Assert.Equal(networks, trace.Contains("adLoadStarted simnet_a", StringComparison.Ordinal));
        // Without a preferences file the key must be missing altogether, since a headless run has
        // asked nobody. With one, the value given (1 for yes, 2 for no) must still be there after
        // the run.
        if (prefs == null) Assert.DoesNotContain("UserConsent", after, StringComparison.Ordinal);
        else Assert.Contains(prefs.Contains('2') ? "\"UserConsent\": 2" : "\"UserConsent\": 1", after, StringComparison.Ordinal);
    }
}

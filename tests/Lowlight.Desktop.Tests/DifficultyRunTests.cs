using System.Globalization;
using System.Text.Json;

namespace Lowlight.Desktop.Tests;

/// <summary>The command line's difficulty reaching the guards of a level played headless, and its own best times.</summary>
public class DifficultyRunTests
{
    /// <summary>
    /// Level 1's route started nine seconds late: the guard is back at his west end as the player makes for the lift,
    /// and his shots kill at full damage and are survived at half.
    /// </summary>
    static string LateRoute()
    {
        var route = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "routes", "level01.txt"));
        return string.Join('\n', route.Where(l => l.Length > 0 && l[0] != '#').Select(l =>
        {
            var space = l.IndexOf(' ');
            return (int.Parse(l[..space], CultureInfo.InvariantCulture) + 540).ToString(CultureInfo.InvariantCulture) + l[space..];
        })) + "\n";
    }

    [Theory]
    [InlineData(null, false, null)] // normal by default: shot dead at the lift
    [InlineData("normal", false, null)]
    [InlineData("hard", false, null)]
    [InlineData("easy", true, "bestEasy1")]
    public void Easy_guards_deal_half_damage_and_an_easy_run_keeps_its_own_best_time(string? difficulty, bool completes, string? bestKey)
    {
        using var folder = new ContentFolder().Write("late.input", LateRoute());
        var prefs = folder.PathOf("prefs.json");
        var args = new List<string> { "--headless", "--scene", "2", "--frames", "2000", "--input", folder.PathOf("late.input"), "--prefs", prefs };
        if (difficulty != null) args.AddRange(["--difficulty", difficulty]);

        var run = CliRun.Of(args.ToArray());

        Assert.True(run.ExitCode == 0, run.Err);
        var saved = File.Exists(prefs) ? JsonDocument.Parse(File.ReadAllText(prefs)).RootElement.EnumerateObject().Select(p => p.Name).ToList() : [];
        Assert.Equal(completes, saved.Contains("lvl2"));
        Assert.Equal(bestKey == null ? [] : new[] { bestKey }, saved.Where(k => k.StartsWith("best", StringComparison.Ordinal)));
    }
}

using System.Globalization;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Progress;

/// <summary>
/// The completion screen's numbers, written when the screen first comes up and final from then on: the level's
/// time, how often the player was spotted, how many guards are down, and the best time (offered the run's time).
/// </summary>
public sealed class CompletionStats : Component
{
    public UiText? timeText;
    public UiText? spottedText;
    public UiText? downedText;
    public UiText? bestText;

    CompletedScript screen = null!;
    LevelTimer timer = null!;
    SpottedCounter spotted = null!;
    BestTimeRecord best = null!;
    // The four texts as the scene names them, kept by the check.
    UiText timeLabel = null!;
    UiText spottedLabel = null!;
    UiText downedLabel = null!;
    UiText bestLabel = null!;
    readonly List<EnemyAI> guards = new();

    protected override void OnCheckScene(SceneCheck check)
    {
        screen = check.Own<CompletedScript>();
        timer = check.Own<LevelTimer>();
        spotted = check.Own<SpottedCounter>();
        best = check.Own<BestTimeRecord>();
        if (timeText is { } t && spottedText is { } s && downedText is { } d && bestText is { } b)
            (timeLabel, spottedLabel, downedLabel, bestLabel) = (t, s, d, b);
        else check.Fail("timeText, spottedText, downedText and bestText must all name a text");
    }

    protected override void OnCreate() => screen.Shown += Show;

    void Show()
    {
        var milliseconds = BestTimeRecord.Milliseconds(timer.seconds);
        timeLabel.Text = "Time  " + Clock(milliseconds);
        spottedLabel.Text = SpottedLine(spotted.timesSpotted);
        downedLabel.Text = DownedLine(GuardsDown());
        var (bestMilliseconds, isNew) = best.Offer(milliseconds);
        bestLabel.Text = BestLine(best.KeepsBest, isNew, bestMilliseconds, best.Difficulty);
    }

    /// <summary>Normal's line names no difficulty; the others say whose best it is.</summary>
    public static string BestLine(bool keepsBest, bool isNew, int bestMilliseconds, Difficulty difficulty)
    {
        if (!keepsBest) return "";
        var on = difficulty == Difficulty.Normal ? "" : " on " + GameDifficulty.Name(difficulty);
        return isNew ? $"New best time{on}!" : $"Best{on}  {Clock(bestMilliseconds)}";
    }

    int GuardsDown()
    {
        Scene.FindComponents(guards);
        var down = guards.Count(g => g.isShot);
        guards.Clear();
        return down;
    }

    /// <summary>Minutes, seconds and tenths: "1:05.3".</summary>
    public static string Clock(int milliseconds)
    {
        var tenths = (milliseconds + 50L) / 100;
        var minutes = tenths / 600;
        var rest = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 10:00}.{rest % 10}");
    }

    public static string SpottedLine(int times) => times switch
    {
        0 => "Never spotted",
        1 => "Spotted once",
        _ => $"Spotted {times} times",
    };

    public static string DownedLine(int guards) => guards switch
    {
        0 => "No guard downed",
        1 => "1 guard downed",
        _ => $"{guards} guards downed",
    };
}

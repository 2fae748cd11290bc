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
    readonly List<EnemyAI> guards = new();

    protected override void OnCheckScene(SceneCheck check)
    {
        check.On<CompletedScript>(SceneObject);
        check.On<LevelTimer>(SceneObject);
        check.On<SpottedCounter>(SceneObject);
        check.On<BestTimeRecord>(SceneObject);
        check.Require(timeText != null && spottedText != null && downedText != null && bestText != null,
            "timeText, spottedText, downedText and bestText must all name a text");
    }

    protected override void OnCreate()
    {
        screen = GetComponent<CompletedScript>()!;
        timer = GetComponent<LevelTimer>()!;
        spotted = GetComponent<SpottedCounter>()!;
        best = GetComponent<BestTimeRecord>()!;
        screen.Shown += Show;
    }

    void Show()
    {
        var milliseconds = BestTimeRecord.Milliseconds(timer.seconds);
        timeText!.Text = "Time  " + Clock(milliseconds);
        spottedText!.Text = SpottedLine(spotted.timesSpotted);
        downedText!.Text = DownedLine(GuardsDown());
        var (bestMilliseconds, isNew) = best.Offer(milliseconds);
        bestText!.Text = BestLine(best.KeepsBest, isNew, bestMilliseconds, best.Difficulty);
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

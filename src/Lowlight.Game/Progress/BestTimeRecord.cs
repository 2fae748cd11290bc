using System.Globalization;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Progress;

/// <summary>
/// Keeps a level's best time in the preferences, in milliseconds under "best" + the level's number ("best3"),
/// beside the unlock flags; each difficulty keeps its own ("bestEasy3", "bestHard3"; normal keeps "best3"). A time is kept only when it beats the stored one; a stored value that cannot be a time
/// (0 or less, written by hand or by something else) counts as none, and the new time replaces it.
/// These keys are our own, beside the unlock flags that progression reads: players of the desktop game asked to see
/// their best run per level on the completion screen, and nothing else reads or unlocks by them.
/// </summary>
public sealed class BestTimeRecord : Component
{
    public const string KeyPrefix = "best";

    /// <summary>The level's number (1 to 15); 0 for a scene that is no numbered level, which keeps no best time.</summary>
    public int level;

    public static string KeyOf(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string KeyOf(int level, Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => KeyPrefix + "Easy" + level.ToString(CultureInfo.InvariantCulture),
        Difficulty.Hard => KeyPrefix + "Hard" + level.ToString(CultureInfo.InvariantCulture),
        _ => KeyOf(level),
    };

    /// <summary>The difficulty the level was built with, whose best time this run competes for.</summary>
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    protected override void OnCreate() => Difficulty = GameDifficulty.Of(Scene.Host);

    public bool KeepsBest => level >= 1;

    protected override void OnCheckScene(SceneCheck check) =>
        check.Require(level >= 0, $"level is {level}: a level's number is 1 or more (0 keeps no best time)");

    /// <summary>
    /// Offers a finished run's time. Returns the best time after the offer and whether this run set it; a scene
    /// that keeps no best time returns the run's own time, not new.
    /// </summary>
    public (int BestMilliseconds, bool IsNew) Offer(int milliseconds)
    {
        if (!KeepsBest || milliseconds <= 0) return (milliseconds, false);
        var prefs = Scene.Host.Preferences;
        var key = KeyOf(level, Difficulty);
        var stored = prefs.GetInt(key);
        if (stored > 0 && stored <= milliseconds) return (stored, false);
        prefs.SetInt(key, milliseconds);
        return (milliseconds, true);
    }

    /// <summary>Game seconds as whole milliseconds, at least 1 and at most what a preference holds.</summary>
    public static int Milliseconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 1;
        return (int)Math.Clamp(Math.Round(seconds * 1000.0), 1.0, int.MaxValue);
    }
}

using System.Runtime.CompilerServices;
using Lowlight.Engine.Platform;

namespace Lowlight.Game.Core;

/// <summary>How hard the guards are. Normal is the game as designed; the others change only the guards' reach and damage.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>
/// The difficulty a run plays at, chosen by the player before or between levels; a level takes it over when it is
/// built. Kept per host, so two games in one process (tests) do not share it.
/// </summary>
public static class GameDifficulty
{
    sealed class Holder
    {
        public Difficulty value = Difficulty.Normal;
    }

    static readonly ConditionalWeakTable<GameHost, Holder> chosen = new();

    public static Difficulty Of(GameHost host) => chosen.TryGetValue(host, out var h) ? h.value : Difficulty.Normal;

    /// <summary>Takes effect from the next level built; the level being played keeps what it was built with.</summary>
    public static void Set(GameHost host, Difficulty difficulty) => chosen.GetOrCreateValue(host).value = difficulty;

    /// <summary>The name used on the command line, in the settings file and on screen: "easy", "normal", "hard".</summary>
    public static string Name(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Hard => "hard",
        _ => "normal",
    };

    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        difficulty = Difficulty.Normal;
        switch (text?.ToLowerInvariant())
        {
            case "easy": difficulty = Difficulty.Easy; return true;
            case "normal": difficulty = Difficulty.Normal; return true;
            case "hard": difficulty = Difficulty.Hard; return true;
            default: return false;
        }
    }

    /// <summary>How far guards see, as a share of the level's reach (10 m in every level): 8 m on easy, 12 m on hard.</summary>
    public static float SightScale(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => 0.8f,
        Difficulty.Hard => 1.2f,
        _ => 1f,
    };

    /// <summary>How far guards hear, as a share of the level's reach: 12 m on hard, as designed otherwise.</summary>
    public static float HearingScale(Difficulty difficulty) => difficulty == Difficulty.Hard ? 1.2f : 1f;

    /// <summary>The share of a shot's damage that lands: half on easy.</summary>
    public static float DamageScale(Difficulty difficulty) => difficulty == Difficulty.Easy ? 0.5f : 1f;
}

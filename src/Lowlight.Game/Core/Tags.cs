namespace Lowlight.Game.Core;

/// <summary>
/// The tags that components look objects up by. Compared by exact, case-sensitive equality.
/// "WinScreen", "PauseScreen", "LevelPos" and "InstructPos" are written where they are looked up.
/// </summary>
public static class Tags
{
    public const string player = "Player";
    public const string alarm = "AlarmLight";
    public const string siren = "Siren";
    public const string gameController = "GameController";
    public const string mainLight = "MainLight";
    public const string fader = "Fader";
    public const string enemy = "Enemy";
    public const string menuCamera = "MenuCamera";
}

using Lowlight.Desktop.Settings;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop;

/// <summary>What the command line asked for, checked for consistency.</summary>
public sealed record RunOptions
{
    public RunMode Mode { get; init; } = RunMode.Window;
    /// <summary>Build index to start at; null for the start-up scene (or the scene file).</summary>
    public int? Scene { get; init; }
    public string? SceneFile { get; init; }
    public int? Frames { get; init; }
    public string? InputFile { get; init; }
    /// <summary>JSON Lines trace file; "-" for standard output.</summary>
    public string? TraceFile { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Real seconds each headless frame advances the clock; null for the fixed 1/60 s.</summary>
    public double? FrameSeconds { get; init; }
    /// <summary>Preferences file; null for the default one (the window) or none (headless and screenshot runs).</summary>
    public string? PrefsFile { get; init; }
    /// <summary>Content folder; null for the one beside the game.</summary>
    public string? ContentFolder { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>--window-size: the window's size in pixels; null for 1280 x 720 (--screenshot only).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public string? SoundsFolder { get; init; }
    /// <summary>The level files --level-report measures; none for every level of the build list.</summary>
    public IReadOnlyList<string> LevelReportFiles { get; init; } = [];
    /// <summary>Where --record-route writes the input script of the level's route.</summary>
    public string? RouteFile { get; init; }
    /// <summary>Simulated minutes --soak plays each scene.</summary>
    public double? SoakMinutes { get; init; }
    /// <summary>--watch: reload the scene in the window when its files are saved.</summary>
    public bool Watch { get; init; }
    /// <summary>--replay: the replay file to play back.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>Settings given on the command line, over those of the settings file.</summary>
    public Settings.SettingOverrides Settings { get; init; } = new();
}

public enum RunMode { Window, Headless, Screenshot, CheckContent, ExportSounds, PrefsStress, RecordRoute, Soak, BenchRender, LevelReport }

/// <summary>Exit codes of the executable.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>Something went wrong while running (a file could not be written, no window could be opened).</summary>
    public const int Failed = 1;
    /// <summary>A wrong option or value, or bad content.</summary>
    public const int BadInput = 2;
}

using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Replays;

/// <summary>How an attempt ended.</summary>
public enum ReplayOutcome { Completed, Failed }

/// <summary>
/// Where the player stood and which way it faced (degrees clockwise from north) at a frame of the attempt, and the
/// level's game seconds then (the level timer's count, which stands still while paused).
/// </summary>
public readonly record struct GhostSample(Vector3 Position, float Heading, double Seconds);

/// <summary>The window's size from a frame of the attempt on.</summary>
public readonly record struct ScreenChange(int Frame, ScreenSize Size);

/// <summary>
/// One attempt at a level, enough to play it again exactly: the scene, the seed, the clock and the input as they stood
/// when the level went live, then every frame's real length and every input fed before it. The engine repeats a frame
/// to the byte for the same scene, state, input and length. <see cref="ContentHash"/> names the content the attempt was
/// played with; <see cref="Ghost"/> is where the player went, for drawing without a second game.
/// </summary>
public sealed record Replay
{
    /// <summary>The level's build index; -1 when it was a scene file outside the build list (<see cref="SceneFile"/>).</summary>
    public int BuildIndex { get; init; } = -1;
    public string? SceneFile { get; init; }
    /// <summary>The level's name as the player knows it, for messages.</summary>
    public string LevelName { get; init; } = "";
    public int Seed { get; init; } = 1;
    /// <summary>The difficulty the level was built at, by its name ("normal").</summary>
    public string Difficulty { get; init; } = "normal";
    /// <summary>The SHA-256 of the level file and every content file it reads, in hex.</summary>
    public string ContentHash { get; init; } = "";
    public ReplayOutcome Outcome { get; init; }
    /// <summary>Game seconds from the level's start to its end (the level timer's count).</summary>
    public double Seconds { get; init; }
    /// <summary>When the attempt ended, UTC, in ISO 8601; empty when not known.</summary>
    public string Recorded { get; init; } = "";
    public ClockState Clock { get; init; }
    public InputState StartInput { get; init; } = InputState.Empty;
    /// <summary>Each frame's real seconds, from the level's first frame to the one the attempt ended in.</summary>
    public IReadOnlyList<double> FrameSeconds { get; init; } = [];
    /// <summary>Fed just before their frame, counting from 1, the level's first frame.</summary>
    public IReadOnlyList<InputCommand> Input { get; init; } = [];
    /// <summary>The window's size from frame 1 on, and each change.</summary>
    public IReadOnlyList<ScreenChange> Screens { get; init; } = [];
    /// <summary>Frames between two <see cref="Ghost"/> samples; the first is after frame 1, the last after the last frame.</summary>
    public int GhostEvery { get; init; } = 4;
    public IReadOnlyList<GhostSample> Ghost { get; init; } = [];

    /// <summary>The frame the attempt ended in: its last.</summary>
    public int Frames => FrameSeconds.Count;

    /// <summary>"level 3" for a level of the build list, else the scene file's name, with the level's own name.</summary>
    public string Describe()
    {
        var place = BuildIndex >= 0 ? $"scene {BuildIndex}" : Path.GetFileName(SceneFile ?? "");
        return LevelName.Length > 0 ? $"{LevelName} ({place})" : place;
    }

    /// <summary>Where the player was <paramref name="seconds"/> of level time into the attempt, between the two samples around then.</summary>
    public GhostSample? GhostAt(double seconds)
    {
        if (Ghost.Count == 0) return null;
        // The last sample at or before that time.
        int lo = 0, hi = Ghost.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Ghost[mid].Seconds <= seconds) lo = mid;
            else hi = mid - 1;
        }
        var a = Ghost[lo];
        if (lo == Ghost.Count - 1 || seconds <= a.Seconds) return a;
        var b = Ghost[lo + 1];
        var t = b.Seconds > a.Seconds ? (float)((seconds - a.Seconds) / (b.Seconds - a.Seconds)) : 1f;
        var turn = ((b.Heading - a.Heading) % 360f + 540f) % 360f - 180f;
        return new GhostSample(Vector3.Lerp(a.Position, b.Position, t), a.Heading + turn * t, seconds);
    }
}

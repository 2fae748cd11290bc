using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;
using Lowlight.Game.Core;

namespace Lowlight.Bench;

/// <summary>
/// One frame of content/scenes/fixtures/player_room.json (its floor, walls, sirens, sound clips and templates as the
/// game loads them) with the player running round the room along its walls during an alarm: the alarm presentation,
/// the player's movement against the room's colliders, footsteps and the follow camera. Per-frame work should not
/// allocate. `--player-room-trace` prints where the player runs, to check that it really circles.
/// </summary>
[MemoryDiagnoser]
public class PlayerRoomBench
{
    /// <summary>
    /// The circle the player is steered round: the walls' inner faces stand 7.8 m from the middle, so a 7.5 m circle
    /// brings the body against each wall as it passes (sliding along it) and between the south wall and the screen.
    /// </summary>
    public const float CircleRadius = 7.5f;

    readonly ManualRealTime clock = new();
    GameHost host = null!;
    Transform player = null!;

    public Vector3 PlayerPosition => player.Position;

    [GlobalSetup]
    public void SetUp()
    {
        var content = new ContentLibrary(BenchContent.Folder());
        host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = new JsonSceneSource(content),
            Content = content,
            Log = new MemoryLog(),
        });
        GameModule.Install(host);
        host.Scenes.LoadFileNow(content.PathOf("scenes/fixtures/player_room.json"));
        host.Scene.FindWithTag(Tags.gameController)!.GetComponent<LastPlayerSighting>()!.position = new Vector3(1f, 0f, 1f);
        player = host.Scene.FindWithTag(Tags.player)!.Transform;
        for (var i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        SteerRoundTheRoom();
        clock.Advance(1.0 / 60.0);
        host.Frame();
    }

    /// <summary>
    /// Heads along the circle's tangent (anticlockwise seen from above), pulled back onto the circle by how far the
    /// player is off it, so the run neither spirals into the middle nor settles in a corner.
    /// </summary>
    void SteerRoundTheRoom()
    {
        var flat = new Vector2(player.Position.X, player.Position.Z);
        var radius = flat.Length();
        var outward = radius > 0.01f ? flat / radius : Vector2.UnitX;
        var tangent = new Vector2(-outward.Y, outward.X);
        var steer = Vector2.Normalize(tangent + outward * Math.Clamp((CircleRadius - radius) * 0.8f, -1f, 1f));
        host.Input.SetAxis("Horizontal", steer.X);
        host.Input.SetAxis("Vertical", steer.Y);
    }

    /// <summary>Runs the benchmark's frames for <paramref name="seconds"/> and prints the player's way round the room.</summary>
    public static void Trace(double seconds)
    {
        var bench = new PlayerRoomBench();
        bench.SetUp();
        var angle = 0.0;
        var last = MathF.Atan2(bench.PlayerPosition.Z, bench.PlayerPosition.X);
        float nearest = float.MaxValue, farthest = 0f;
        for (var frame = 1; frame <= seconds * 60; frame++)
        {
            bench.Frame();
            var at = bench.PlayerPosition;
            var now = MathF.Atan2(at.Z, at.X);
            angle += Math.IEEERemainder(now - last, 2 * Math.PI);
            last = now;
            var radius = new Vector2(at.X, at.Z).Length();
            nearest = MathF.Min(nearest, radius);
            farthest = MathF.Max(farthest, radius);
            if (frame % 60 == 0) Console.WriteLine($"{frame / 60,4} s  player at ({at.X,6:0.00}, {at.Z,6:0.00}), {radius:0.00} m from the middle");
        }
        Console.WriteLine($"laps {angle / (2 * Math.PI):0.00}; distance from the middle {nearest:0.00} to {farthest:0.00} m");
    }
}

/// <summary>The content folder beside the solution the benchmarks were built from.</summary>
static class BenchContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Lowlight.sln above " + AppContext.BaseDirectory);
    }
}

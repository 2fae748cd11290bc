using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;
using Lowlight.Game.Core;

namespace Lowlight.Bench;

/// <summary>
/// One frame of content/scenes/fixtures/player_room.json (its floor, walls, sirens, sound clips and templates as the
/// game loads them) with the player running during an alarm: the alarm presentation, the player's movement against
/// the room's colliders, footsteps and the follow camera. Per-frame work should not allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayerRoomBench
{
    readonly ManualRealTime clock = new();
    GameHost host = null!;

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
        // Running in a wide circle, so the body keeps meeting the walls and the footsteps never stop.
        host.Input.SetAxis("Horizontal", 1f);
        host.Input.SetAxis("Vertical", 0.5f);
        for (var i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        clock.Advance(1.0 / 60.0);
        host.Frame();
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

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;
using Lowlight.Game.Replays;

namespace Lowlight.Bench.Replays;

/// <summary>
/// What keeping replays costs the window: the content hash of level 1 (a second build of the level on a thread of
/// its own, once per level and run), and writing and reading a minute's attempt at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    ContentLibrary content = null!;
    Replay minute = null!;
    string text = "";

    [GlobalSetup]
    public void SetUp()
    {
        content = new ContentLibrary(BenchContent.Folder());
        var host = new GameHost(new HostOptions { Content = content, Scenes = new JsonSceneSource(content), Log = new MemoryLog() });
        GameModule.Install(host);
        var random = new Random(1);
        minute = new Replay
        {
            BuildIndex = 2,
            ContentHash = new string('a', 64),
            FrameSeconds = Enumerable.Range(0, 3600).Select(_ => (17400 + random.Next(200)) / StopwatchRealTime.TicksPerSecond).ToList(),
            Input = Enumerable.Range(1, 600).Select(i => (InputCommand)new AxisCommand(i * 6, 0, "Horizontal", (float)random.NextDouble())).ToList(),
            Screens = [new ScreenChange(1, new ScreenSize(1280, 720))],
            Ghost = Enumerable.Range(0, 900).Select(i => new GhostSample(new Vector3(i * 0.01f, 0f, i * 0.02f), i % 360, i / 15.0)).ToList(),
        };
        text = ReplayFile.Write(minute);
    }

    [Benchmark]
    public string Level1ContentHash() => LevelFingerprint.Of(content, 2, null);

    [Benchmark]
    public string WriteAMinute() => ReplayFile.Write(minute);

    [Benchmark]
    public Replay ReadAMinute() => ReplayFile.Parse(text, "minute.replay");
}

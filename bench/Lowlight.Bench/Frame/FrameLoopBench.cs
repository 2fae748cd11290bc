using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Bench.Frame;

/// <summary>
/// One frame of a scene of 1,000 objects with three components each: one that works every frame, one that works
/// every physics step, one with no hooks. Goal: under 20 us and no allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    public sealed class Ticker : Component
    {
        public float elapsed;
        protected internal override void OnFrame() => elapsed += Time.DeltaTime;
    }

    public sealed class Stepper : Component
    {
        public float elapsed;
        protected internal override void OnPhysicsStep() => elapsed += Time.DeltaTime;
    }

    public sealed class Inert : Component
    {
        public float value;
    }

    const int Objects = 1000;
    readonly ManualRealTime clock = new();
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new DelegateSceneSource().Add("thousand", scene =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var obj = scene.CreateObject($"object{i}");
                obj.AddComponent<Ticker>();
                obj.AddComponent<Stepper>();
                obj.AddComponent<Inert>();
            }
        });
        host = new GameHost(new HostOptions { RealTime = clock, Scenes = scenes, Log = new MemoryLog() });
        host.Scenes.LoadNow(0);
        // Past the start calls and the first lists' growth: steady state.
        for (var i = 0; i < 120; i++) Frame();
    }

    /// <summary>A 1/60 s frame: five of six frames run one 0.02 s physics step.</summary>
    [Benchmark]
    public void Frame()
    {
        clock.Advance(1.0 / 60.0);
        host.Frame();
    }
}

/*
 * Checks how real time turns into frame time and physics steps under time scales, long frames and
 * a pause. A watcher component records the delta it reads in each hook, so one run shows both the
 * number of calls and the time each saw.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Tests.Scenes;

public class FrameTimeTests
{
    sealed class Clockwatcher : Component
    {
        public readonly List<float> StepDeltas = new();
        public readonly List<float> FrameDeltas = new();
        protected internal override void OnPhysicsStep() => StepDeltas.Add(Time.DeltaTime);
        protected internal override void OnFrame() => FrameDeltas.Add(Time.DeltaTime);
    }

    [Theory]
    // time scale, real seconds per frame, frames, physics steps expected, frame time seen in the last frame
    [InlineData(1f, 1 / 60.0, 60, 50, 1 / 60f)]
    [InlineData(2f, 1 / 60.0, 60, 100, 2 / 60f)]
    [InlineData(0f, 1 / 60.0, 60, 0, 0f)]
    [InlineData(1f, 2.0, 1, 16, FrameClock.MaxFrameSeconds)]
    [InlineData(0.5f, 2.0, 1, 16, FrameClock.MaxFrameSeconds)]
    [InlineData(1f, 0.05, 3, 7, 0.05f)]
    public void Frame_time_is_scaled_and_capped_and_reads_as_the_fixed_step_inside_every_physics_step(
        float timeScale, double seconds, int frames, int steps, float lastFrameDelta)
    {
        Clockwatcher watcher = null!;
        var game = new TestGame(scene => watcher = scene.CreateObject("w").AddComponent<Clockwatcher>());
        game.Host.Clock.TimeScale = timeScale;
        // Scaling comes before the cap: 2 s at scale 0.5 is 1 s, still over the cap, so 16 steps
        // run as at full scale. Time too short for a step carries over: three frames of 0.05 s
        // make 0.15 s, or 7 steps with 0.01 s left.
        game.Step(frames, seconds);

        Assert.Equal(steps, watcher.StepDeltas.Count);
        Assert.All(watcher.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(frames, watcher.FrameDeltas.Count);
        Assert.Equal(lastFrameDelta, watcher.FrameDeltas[^1], 5);
        // Real time ignores the time scale and the cap.
        Assert.Equal(seconds * frames, game.Host.Clock.RealTimeSeconds, 6);
    }

    [Fact]
    public void Steps_held_back_at_time_scale_zero_do_not_burst_out_when_play_resumes()
    {
        Clockwatcher watcher = null!;
        var game = new TestGame(scene => watcher = scene.CreateObject("w").AddComponent<Clockwatcher>());
        game.Host.Clock.TimeScale = 0f;
        game.Step(120);
        game.Host.Clock.TimeScale = 1f;
        game.Step(6);
        // Five steps of 0.02 s cover the six resumed frames alone; the 120 stopped frames leave
        // nothing to catch up.
        Assert.Equal(5, watcher.StepDeltas.Count);
    }
}

/*
 * Checks that one failing component neither floods the log nor stops its neighbours. The host is
 * built without setting its error policy, so the test also pins down that catching is the default.
 */
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

public class ComponentErrorTests
{
    sealed class Faulty : Component
    {
        int frames;
        /// <summary>
        /// The number makes the text differ from call to call, so a single log line cannot come
        /// from merging equal messages.
        /// </summary>
        protected internal override void OnFrame() => throw new InvalidOperationException($"broken in frame {++frames}");
    }

    sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_component_that_throws_every_frame_is_logged_once_and_the_rest_of_the_game_goes_on()
    {
        var log = new MemoryLog();
        var clock = new ManualRealTime();
        Counter counter = null!;
        var source = new DelegateSceneSource().Add("room", scene =>
        {
            // The faulty object comes first, so an escaping exception would keep the counter from
            // its frame.
            scene.CreateObject("faulty").AddComponent<Faulty>();
            counter = scene.CreateObject("counter").AddComponent<Counter>();
        });
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = source, Log = log });
        host.Scenes.LoadNow(0);

        for (var i = 0; i < 30; i++)
        {
            clock.Advance(1 / 60.0);
            host.Frame();
        }

        Assert.Equal(30, counter.Frames);
        var error = Assert.Single(log.Lines);
        Assert.StartsWith("error: Faulty on 'faulty' failed:", error);
    }
}

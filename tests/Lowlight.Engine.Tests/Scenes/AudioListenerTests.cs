/*
 * Checks when the host tells the audio output where the listener is. A recording output keeps each
 * position it is given, and a hand-driven clock decides how much time a frame covers. The test
 * runs one silent frame, starts a clip, then runs a second frame and looks at what was recorded.
 */
using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

/// <summary>The frame loop places the listener at the main camera only while something sounds.</summary>
public class AudioListenerTests
{
    sealed class ListenerLog : IAudioOutput
    {
        public readonly List<Vector3> Listener = new();
        int next;
        /// <summary>
        /// Numbers count up from 1, so two plays on one output get different voices.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial) => ++next;
        public void SetVolume(int voice, float volume) { }
        public void SetPosition(int voice, Vector3 position) { }
        public void Stop(int voice) { }
        public void SetListener(Vector3 position, Vector3 forward) => Listener.Add(position);
    }

    [Fact]
    public void The_listener_follows_the_main_camera_while_a_sound_plays_and_is_not_sought_in_silence()
    {
        var output = new ListenerLog();
        var clock = new ManualRealTime();
        var scenes = new DelegateSceneSource().Add("room", scene =>
        {
            var camera = scene.CreateObject("camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0, 5, -10);
            camera.AddComponent<Camera>();
        });
        // With error catching off, an exception in a component leaves the frame and fails the test
        // instead of going to the log.
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = scenes, Audio = output, CatchComponentErrors = false });
        host.Scenes.LoadNow(0);

        clock.Advance(1 / 60.0);
        host.Frame();
        Assert.Empty(output.Listener);

        host.Scene.Audio.PlayClipAtPoint(new AudioClip("beep", new short[44100], 44100), Vector3.Zero);
        clock.Advance(1 / 60.0);
        host.Frame();
        Assert.Equal([new Vector3(0, 5, -10)], output.Listener);
    }
}

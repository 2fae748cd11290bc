/*
 * Follows the voices a game host starts on its audio output and checks that none is left sounding
 * once its source or scene has gone. Host builds a game over a recording output and a manual
 * clock, Speaker adds sources to its scenes, and Step moves clock and host on together. The tests
 * then compare the engine's own IsPlaying with the voices the output still holds.
 */
using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Audio;

/// <summary>Voices on the device end with what started them: a source that goes away, a scene that is left.</summary>
public sealed class VoiceLifetimeTests
{
    static readonly AudioClip OneSecond = new("one_second", new short[22050], 22050);

    /// <summary>
    /// Hands out voice ids from 1 upwards and keeps those started but not yet stopped. It never
    /// ends a voice by itself, so even a clip that has run out stays in Sounding until the engine
    /// calls Stop.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        int next;
        public readonly HashSet<int> Sounding = new();
        public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial)
        {
            Sounding.Add(++next);
            return next;
        }
        public void Stop(int voice) => Sounding.Remove(voice);
        public void SetVolume(int voice, float volume) { }
        public void SetPosition(int voice, Vector3 position) { }
        public void SetListener(Vector3 position, Vector3 forward) { }
    }

    static AudioSource Speaker(Scene scene, string name, bool loop)
    {
        var source = scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = OneSecond;
        source.Loop = loop;
        source.PlayOnCreate = true;
        return source;
    }

    static (GameHost Host, ManualRealTime Clock, RecordingOutput Output) Host(DelegateSceneSource scenes)
    {
        var clock = new ManualRealTime();
        var output = new RecordingOutput();
        // With CatchComponentErrors off, an exception in a component reaches the test instead of
        // being swallowed by the host.
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = scenes, Audio = output, CatchComponentErrors = false });
        // Loads the scene added first before returning, so the sources its callback assigns are
        // ready for the test to use.
        host.Scenes.LoadNow(0);
        return (host, clock, output);
    }

    static void Step(GameHost host, ManualRealTime clock, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock has to move before the frame runs, so that the frame sees a sixtieth of a
            // second gone by.
            clock.Advance(1 / 60.0);
            host.Frame();
        }
    }

    [Fact]
    public void A_source_whose_object_is_switched_off_or_destroyed_stops_its_voice()
    {
        AudioSource off = null!, gone = null!, dormant = null!;
        var (host, clock, output) = Host(new DelegateSceneSource().Add("room", scene =>
        {
            off = Speaker(scene, "off", loop: true);
            gone = Speaker(scene, "gone", loop: true);
            // Never switched on, so never created: it gets no destroy call, yet was told to play.
            dormant = Speaker(scene, "dormant", loop: true);
            dormant.SceneObject.SetActive(false);
        }));
        // Its object was switched off while the scene was being built, so PlayOnCreate has not
        // started it; this explicit call makes it the third voice.
        dormant.Play();
        Assert.Equal(3, output.Sounding.Count);
        off.SceneObject.SetActive(false);
        host.Scene.Destroy(gone.SceneObject);
        host.Scene.Destroy(dormant.SceneObject);
        Step(host, clock, 2);
        Assert.Empty(output.Sounding);
    }

    [Fact]
    public void Leaving_a_scene_stops_its_sources_and_one_shots_while_a_surviving_source_plays_on_to_its_end()
    {
        AudioSource local = null!, keeper = null!;
        var (host, clock, output) = Host(new DelegateSceneSource()
            .Add("first", scene =>
            {
                local = Speaker(scene, "local", loop: true);
                keeper = Speaker(scene, "keeper", loop: false);
                scene.SurviveSceneLoads(keeper.SceneObject);
            })
            .Add("second", _ => { }));
        // The one-shot joins the two sources, which makes three voices before the scene is left.
        host.Scene.Audio.PlayClipAtPoint(OneSecond, Vector3.Zero);
        Assert.Equal(3, output.Sounding.Count);

        host.Scenes.LoadScene(1);
        Step(host, clock);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.False(local.IsPlaying);
        Assert.True(keeper.IsPlaying);
        Assert.Single(output.Sounding);

        // With the frame above this makes 61 sixtieths, about 1.017 s, just past the end of the
        // clip. The position must rest at exactly 1 s and not run over.
        Step(host, clock, 60);
        Assert.False(keeper.IsPlaying);
        Assert.Equal(1f, keeper.PlaybackSeconds);
        Assert.Empty(output.Sounding);
    }
}

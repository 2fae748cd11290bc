/*
 * Checks when audio sources and one-shots start, stop and start again. Each test builds a game
 * whose scene callback sets up the sources, moves time on with AdvanceSeconds or Step, and reads
 * the playback state back. All of them play the same one-second clip, so 0.95 s and then 0.1 s
 * more fall on either side of its end.
 */
using System.Numerics;
using Lowlight.Engine.Audio;

namespace Lowlight.Engine.Tests.Audio;

public sealed class AudioPlaybackTests
{
    // A clip of exactly one second of silence is enough: playback state is kept by the engine, not the device.
    static readonly AudioClip OneSecond = new("one_second", new short[22050], 22050);

    static (TestGame Game, AudioSource Source) Game(bool loop = false)
    {
        // Filled in by the scene callback, so the helper relies on TestGame having run that
        // callback by the time its constructor returns; otherwise the tuple would carry null.
        AudioSource source = null!;
        var game = new TestGame(scene =>
        {
            source = scene.CreateObject("speaker").AddComponent<AudioSource>();
            source.Clip = OneSecond;
            source.Loop = loop;
        });
        return (game, source);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_clip_that_does_not_loop_stops_at_its_end_on_real_time_whatever_the_time_scale(float timeScale)
    {
        var (game, source) = Game();
        // At scale 0 game time stands still, so the clip can end only if playback follows real
        // time.
        game.Host.Clock.TimeScale = timeScale;
        source.Play();
        game.AdvanceSeconds(0.95);
        Assert.True(source.IsPlaying);
        game.AdvanceSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_play_starts_it_again_from_the_start()
    {
        var (game, source) = Game(loop: true);
        source.Play();
        game.AdvanceSeconds(2.5);
        Assert.True(source.IsPlaying);
        // The position wraps at the clip's length: 2.5 s is two full passes and half of a third.
        Assert.Equal(0.5f, source.PlaybackSeconds, 0.02f);
        source.Play();
        Assert.Equal(0f, source.PlaybackSeconds);
        source.Stop();
        game.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_does_not_play_and_one_whose_object_goes_inactive_stops()
    {
        var (game, source) = Game(loop: true);
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = OneSecond;
        source.Play();
        // No step follows, so the source has to stop within SetActive itself and not at the next
        // frame.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_create_starts_with_the_scene()
    {
        AudioSource source = null!;
        var game = new TestGame(scene =>
        {
            source = scene.CreateObject("music").AddComponent<AudioSource>();
            source.Clip = OneSecond;
            source.PlayOnCreate = true;
            source.Loop = true;
        });
        // Neither Play nor Step was called: building the game is enough to start the source.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_at_their_point_until_their_clip_ends_also_while_paused()
    {
        var (game, _) = Game();
        game.Host.Clock.TimeScale = 0f;
        game.Scene.Audio.PlayClipAtPoint(OneSecond, new Vector3(1, 2, 3));
        game.Scene.Audio.PlayClipAtPoint(OneSecond, new Vector3(1, 2, 3), 0.5f);
        // OneShotsPlayed counts starts, while OneShots lists what still sounds and is empty once
        // both clips have ended.
        Assert.Equal(2, game.Scene.Audio.OneShotsPlayed);
        Assert.Equal(new Vector3(1, 2, 3), game.Scene.Audio.OneShots[0].Position);
        game.AdvanceSeconds(0.95);
        Assert.Equal(2, game.Scene.Audio.OneShots.Count);
        game.AdvanceSeconds(0.1);
        Assert.Empty(game.Scene.Audio.OneShots);
    }
}

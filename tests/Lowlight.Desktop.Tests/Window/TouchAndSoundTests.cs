/*
 * Checks how TouchControls turns a pointer into held buttons and stick axes, how loud voices play,
 * and how OverlayRenderer tells advertisement cards from other pictures. SceneWith loads a scene
 * built in code into a GameHost; the alarm test instead loads the facility file through
 * HostFactory and listens through RecordingAudio. Time comes from a manual clock, so it moves only
 * when a test advances it. TouchControls remembers a taken stick between calls to Read, so the
 * order of reads within a test matters.
 */
using System.Numerics;
using Lowlight.Desktop.Audio;
using Lowlight.Desktop.Input;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Ads;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>The mouse on the on-screen controls, how loud each voice plays, and advertisement cards above all.</summary>
public sealed class TouchAndSoundTests
{
    static readonly ScreenSize Screen = new(1280, 720);

    static Scene SceneWith(Action<Scene> build)
    {
        // With CatchComponentErrors off, an exception in a component reaches the test instead of
        // being caught by the host.
        var host = new GameHost(new HostOptions
        {
            RealTime = new ManualRealTime(),
            Scenes = new DelegateSceneSource().Add("test", build),
            Content = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        return host.Scene;
    }

    /// <summary>
    /// The button covers x 1100 to 1200 and y 500 to 600. The stick covers x 100 to 300 and y 500
    /// to 700, so its centre is (200, 600) and full tilt is 100 pixels away.
    /// </summary>
    static Scene Controls() => SceneWith(s =>
    {
        var shoot = s.CreateObject("shoot");
        shoot.AddComponent<ScreenTexture>().PixelInset = new PixelRect(1100, 500, 100, 100);
        shoot.AddComponent<TouchButton>().ButtonName = "Shoot";
        var stick = s.CreateObject("stick");
        stick.AddComponent<ScreenTexture>().PixelInset = new PixelRect(100, 500, 200, 200);
        stick.AddComponent<TouchJoystick>();
    });

    /// <summary>
    /// The second row lies one pixel left of the button's edge at 1100, and the third is far from
    /// both controls.
    /// </summary>
    [Theory]
    [InlineData(1150f, 550f, true)]
    [InlineData(1099f, 550f, false)]
    [InlineData(600f, 300f, false)]
    public void A_held_mouse_over_a_button_holds_it(float x, float y, bool held)
    {
        var touch = new TouchControls();
        touch.Read(Controls(), Screen, new Vector2(x, y), pressedNow: true);
        Assert.Equal(held, touch.HeldButtons.Contains("Shoot"));
    }

    /// <summary>
    /// Screen y grows downwards but the vertical axis grows upwards: (250, 650) is 50 right of and
    /// 50 below the centre, which gives 0.5 and -0.5. At x = 600 the offset of 400 pixels would
    /// give 4 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(200f, 600f, 0f, 0f)]     // the centre: rest
    [InlineData(300f, 600f, 1f, 0f)]     // the right edge
    [InlineData(200f, 500f, 0f, 1f)]     // the top edge: forward
    [InlineData(250f, 650f, 0.5f, -0.5f)]
    [InlineData(600f, 600f, 1f, 0f)]     // dragged far outside: still held, at full tilt
    public void A_stick_taken_by_a_press_follows_the_pointer(float x, float y, float h, float v)
    {
        var scene = Controls();
        var touch = new TouchControls();
        // The press at the centre takes the stick; the second read is the same hold moved
        // elsewhere.
        touch.Read(scene, Screen, new Vector2(200f, 600f), pressedNow: true);
        touch.Read(scene, Screen, new Vector2(x, y), pressedNow: false);
        Assert.Equal(h, touch.Axes["Horizontal"], 3);
        Assert.Equal(v, touch.Axes["Vertical"], 3);
    }

    [Fact]
    public void A_press_that_starts_off_the_stick_does_not_take_it_and_letting_go_frees_it()
    {
        var scene = Controls();
        var touch = new TouchControls();
        touch.Read(scene, Screen, new Vector2(600f, 300f), pressedNow: true);
        // The pointer is now over the stick, but its press began outside, so the stick stays free
        // until a new press starts on it.
        touch.Read(scene, Screen, new Vector2(250f, 600f), pressedNow: false);
        Assert.Empty(touch.Axes);
        touch.Read(scene, Screen, new Vector2(250f, 600f), pressedNow: true);
        Assert.NotEmpty(touch.Axes);
        // A null pointer means that nothing is held, which lets go of the stick.
        touch.Read(scene, Screen, null, pressedNow: false);
        Assert.Empty(touch.Axes);
    }

    /// <summary>
    /// The factors are multiplied: in the third row 1 x 0.25 x 0.5 (master) x 0.5 (effects) =
    /// 0.0625. Music takes the music volume in place of the effects volume.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f, true, 1f, 0.5f, 1f, 0.4f)]   // music: master times music volume
    [InlineData(0.8f, 1f, false, 1f, 0.5f, 1f, 0.8f)]  // an effect ignores the music volume
    [InlineData(1f, 0.25f, false, 0.5f, 1f, 0.5f, 0.0625f)]
    [InlineData(1f, 1f, true, 0f, 1f, 1f, 0f)]         // master at 0 silences all
    [InlineData(2f, 1f, false, 1f, 1f, 1f, 1f)]        // never above full
    public void Voices_play_at_their_volume_times_distance_master_and_kind(float volume, float distance, bool music, float master, float musicVolume, float effects, float expected) =>
        Assert.Equal(expected, RaylibAudioOutput.Loudness(volume, distance, music, master, musicVolume, effects), 4);

    [Fact]
    public void The_alarm_cross_fade_is_heard_at_the_default_volumes()
    {
        var recording = new RecordingAudio();
        var facility = Path.Combine(AppContext.BaseDirectory, "Scenes", "facility.json");
        var clock = new ManualRealTime();
        var (host, _) = HostFactory.Create(new RunOptions { SceneFile = facility }, clock, new MemoryLog(), null, recording);
        host.Scenes.LoadFileNow(facility);
        // The clock has to move before the frame runs, or the frame would see no time pass. 120
        // frames are 2 seconds and 150 are 2.5.
        void Run(int frames) { for (var i = 0; i < frames; i++) { clock.Advance(1.0 / 60.0); host.Frame(); } }
        Run(120);
        var sighting = host.Scene.FindWithTag(Lowlight.Game.Core.Tags.gameController)!.GetComponent<Lowlight.Game.Core.LastPlayerSighting>()!;
        // MusicVolumes returns a new list, so these calm values stay as they are while the voices
        // change later.
        var calm = recording.MusicVolumes();
        // Moving the last sighting to a place in the facility is what sets off the alarm.
        sighting.position = new Vector3(-11f, 0f, 11f);
        Run(150); // the tracks move 1 a second towards their targets

        var alarm = recording.MusicVolumes();
        // Two looping tracks that play everywhere alike: the main one fades out, the panic one in.
        Assert.Equal(2, calm.Count);
        // The limits leave some room, since the test is about which track is heard and not about
        // exact volumes.
        Assert.True(calm[0] > 0.5f && calm[1] < 0.05f, $"calm: {string.Join(", ", calm)}");
        Assert.True(alarm[0] < 0.15f && alarm[1] > 0.6f, $"alarm: {string.Join(", ", alarm)}");
    }

    /// <summary>
    /// Stands in for the sound device and keeps each playing voice's latest volume. Voice numbers
    /// only go up, so sorting by number gives the order in which voices started.
    /// </summary>
    sealed class RecordingAudio : IAudioOutput
    {
        readonly Dictionary<int, (float Volume, bool Music)> voices = new();
        int next;

        /// <summary>The volumes of the voices that count as music, in the order they started.</summary>
        public List<float> MusicVolumes() => voices.OrderBy(v => v.Key).Where(v => v.Value.Music).Select(v => v.Value.Volume).ToList();

        public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial)
        {
            // A looping voice without a place in the world counts as music; the music volumes are
            // picked out by this flag.
            voices[++next] = (volume, loop && !spatial);
            return next;
        }

        public void SetVolume(int voice, float volume)
        {
            // A number that is not playing is ignored, so setting a volume cannot bring a stopped
            // voice back.
            if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
        }

        public void SetPosition(int voice, Vector3 position) { }
        public void Stop(int voice) => voices.Remove(voice);
        public void SetListener(Vector3 position, Vector3 forward) { }
    }

    [Fact]
    public void An_advertisement_card_is_told_apart_from_the_games_pictures()
    {
        var scene = SceneWith(s => s.CreateObject("fader").AddComponent<ScreenTexture>());
        var card = AdCard.Show(scene, "An advertisement", 5f, skippable: false, _ => { });
        // The title is a child of the card, so the check must hold for the card's parts as well as
        // for the card itself.
        var title = card.SceneObject.FindChild("title")!;
        Assert.True(OverlayRenderer.IsAdvert(card.SceneObject));
        Assert.True(OverlayRenderer.IsAdvert(title));
        Assert.False(OverlayRenderer.IsAdvert(scene.Find("fader")!));
    }
}

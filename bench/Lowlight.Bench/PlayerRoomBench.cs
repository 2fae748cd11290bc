using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine;
using Lowlight.Game;

namespace Lowlight.Bench;

/// <summary>
/// One frame of a room with the level frame and a running player during an alarm: the alarm presentation, the
/// player's movement, footsteps and the follow camera. Per-frame work should not allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayerRoomBench
{
    readonly ManualRealTime clock = new();
    GameHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = new DelegateSceneSource().Add("room", Build),
            Content = new ContentLibrary(FindContent()),
            Log = new MemoryLog(),
        });
        GameModule.Install(host);
        host.Scenes.LoadNow(0);
        host.Scene.FindWithTag(Tags.gameController)!.GetComponent<LastPlayerSighting>()!.position = new Vector3(1f, 0f, 1f);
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

    static void Build(Scene scene)
    {
        var controller = scene.CreateObject("controller");
        controller.Tag = Tags.gameController;
        controller.AddComponent<HashIDs>();
        controller.AddComponent<LastPlayerSighting>();
        controller.AddComponent<AudioSource>();
        scene.CreateObject("secondaryMusic", controller).AddComponent<AudioSource>();

        var main = scene.CreateObject("main_light");
        main.Tag = Tags.mainLight;
        main.AddComponent<Light>();
        var alarm = scene.CreateObject("alarm_light");
        alarm.Tag = Tags.alarm;
        alarm.AddComponent<Light>();
        alarm.AddComponent<AlarmLight>();
        for (var i = 0; i < 4; i++)
        {
            var siren = scene.CreateObject($"siren_{i}");
            siren.Tag = Tags.siren;
            siren.AddComponent<AudioSource>();
        }

        var fader = scene.CreateObject("fader");
        fader.Tag = Tags.fader;
        fader.AddComponent<ScreenTexture>();
        fader.AddComponent<SceneFadeInOut>();

        var player = scene.CreateObject("player");
        player.Tag = Tags.player;
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<CharacterBody>();
        player.AddComponent<Animator>().Controller = "player";
        player.AddComponent<AudioSource>();
        player.AddComponent<PlayerMovement>();
        player.AddComponent<PlayerHealth>();

        var camera = scene.CreateObject("main_camera");
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.AddComponent<CameraMovement>();
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Lowlight.sln above " + AppContext.BaseDirectory);
    }
}

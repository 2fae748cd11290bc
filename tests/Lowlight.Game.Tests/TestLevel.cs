using System.Numerics;
using Lowlight.Engine;

namespace Lowlight.Game.Tests;

/// <summary>
/// Builds the level frame by code, object for object as the content templates lay it out: the controller with its
/// music, the main and alarm lights, sirens, the player, the fader and the follow camera. Each part can be left out
/// or changed through the options.
/// </summary>
public sealed class TestLevel
{
    public int Sirens { get; init; } = 2;
    /// <summary>The player carries <see cref="PlayerMovement1"/> (with the weapon) instead of <see cref="PlayerMovement"/>.</summary>
    public bool Weapon { get; init; }
    /// <summary>The player carries neither controller: health only.</summary>
    public bool NoController { get; init; }
    public bool Player { get; init; } = true;
    public bool Camera { get; init; }
    public Vector3 PlayerPosition { get; init; }
    /// <summary>Plays this controller on the player instead of content's "player".</summary>
    public AnimatorController? PlayerAnimator { get; init; }
    public Vector3 CameraPosition { get; init; } = new(0f, 10f, -10f);
    /// <summary>Runs last, on the built scene, before it goes live: extra walls, changed fields.</summary>
    public Action<Scene>? Extra { get; init; }

    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new short[(int)(8000 * seconds)], 8000);

    public void Build(Scene scene)
    {
        Controller(scene);
        var mainLight = scene.CreateObject("main_light");
        mainLight.Tag = Tags.mainLight;
        var light = mainLight.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.25f;

        var alarm = scene.CreateObject("alarm_light");
        alarm.Tag = Tags.alarm;
        alarm.AddComponent<Light>();
        alarm.AddComponent<AlarmLight>();

        for (var i = 0; i < Sirens; i++)
        {
            var siren = scene.CreateObject($"siren_{i}");
            siren.Tag = Tags.siren;
            siren.AddComponent<AudioSource>().Clip = Clip("siren");
        }

        Fader(scene);
        if (Player) PlayerObject(scene);
        if (Camera) CameraObject(scene);
        Extra?.Invoke(scene);
    }

    static void Controller(Scene scene)
    {
        var controller = scene.CreateObject("controller");
        controller.Tag = Tags.gameController;
        controller.AddComponent<HashIDs>();
        controller.AddComponent<LastPlayerSighting>();
        var main = controller.AddComponent<AudioSource>();
        main.Clip = Clip("music_main", 4f);
        main.Loop = true;
        main.Volume = 0.8f;
        main.PlayOnCreate = true;
        var secondary = scene.CreateObject("secondaryMusic", controller);
        var panic = secondary.AddComponent<AudioSource>();
        panic.Clip = Clip("music_alarm", 4f);
        panic.Loop = true;
        panic.Volume = 0f;
        panic.PlayOnCreate = true;
    }

    static void Fader(Scene scene)
    {
        var fader = scene.CreateObject("fader");
        fader.Tag = Tags.fader;
        fader.AddComponent<ScreenTexture>().Color = new Vector4(0f, 0f, 0f, 1f);
        fader.AddComponent<SceneFadeInOut>();
    }

    void PlayerObject(Scene scene)
    {
        var player = scene.CreateObject("player");
        player.Tag = Tags.player;
        player.Transform.Position = PlayerPosition;
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<CharacterBody>();
        var animator = player.AddComponent<Animator>();
        animator.Controller = "player";
        if (PlayerAnimator != null) animator.ControllerAsset = PlayerAnimator;
        var footsteps = player.AddComponent<AudioSource>();
        footsteps.Clip = Clip("footsteps");
        footsteps.Loop = true;
        if (Weapon && !NoController)
        {
            var controller = player.AddComponent<PlayerMovement1>();
            controller.shoutingClip = Clip("shout");
            controller.laserShotClip = Clip("laser_shot_player");
        }
        else if (!NoController) player.AddComponent<PlayerMovement>().shoutingClip = Clip("shout");
        player.AddComponent<PlayerHealth>().deathClip = Clip("death");

        var gun = scene.CreateObject("gun", player);
        gun.Transform.LocalPosition = new Vector3(0.2f, 1.2f, 0.5f);
        gun.AddComponent<LineRenderer>();
        gun.AddComponent<Light>().Intensity = 0f;
    }

    void CameraObject(Scene scene)
    {
        var camera = scene.CreateObject("main_camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = CameraPosition;
        camera.AddComponent<CameraMovement>();
    }
}

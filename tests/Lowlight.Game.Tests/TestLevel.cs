using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests;

/// <summary>
/// A test level made of the content templates of the level frame: the controller with its music, the main and alarm
/// lights, sirens, the fader, the player and the follow camera. Parts can be left out, moved or changed through the
/// options; <see cref="Extra"/> adds walls or sets scene values before the creation calls.
/// </summary>
public sealed class TestLevel
{
    public int Sirens { get; init; } = 2;
    /// <summary>The player carries <see cref="PlayerMovement1"/> (the armed template) instead of <see cref="PlayerMovement"/>.</summary>
    public bool Weapon { get; init; }
    /// <summary>The player carries neither controller: health only.</summary>
    public bool NoController { get; init; }
    public bool Player { get; init; } = true;
    public bool Camera { get; init; }
    public Vector3 PlayerPosition { get; init; }
    /// <summary>Plays this controller on the player instead of content's "player".</summary>
    public AnimatorController? PlayerAnimator { get; init; }
    public Vector3 CameraPosition { get; init; } = new(0f, 10f, -10f);
    /// <summary>Runs last, on the built scene, before it goes live.</summary>
    public Action<Scene>? Extra { get; init; }

    public void Build(Scene scene)
    {
        Spawn(scene, "controller");
        Spawn(scene, "main_light");
        Spawn(scene, "alarm_light");
        for (var i = 0; i < Sirens; i++) Spawn(scene, "siren", new Vector3(4f * i, 3f, 0f)).Name = $"siren_{i}";
        Spawn(scene, "fader");
        if (Player) PlayerObject(scene);
        if (Camera) Spawn(scene, "main_camera", CameraPosition);
        Extra?.Invoke(scene);
    }

    void PlayerObject(Scene scene)
    {
        var player = NoController ? BarePlayer(scene) : Spawn(scene, Weapon ? "player_armed" : "player", PlayerPosition);
        if (PlayerAnimator != null) player.GetComponent<Animator>()!.ControllerAsset = PlayerAnimator;
    }

    /// <summary>The player's body, animator, footsteps and health, without a controller.</summary>
    SceneObject BarePlayer(Scene scene)
    {
        var player = scene.CreateObject("player");
        player.Tag = Tags.player;
        player.Transform.Position = PlayerPosition;
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<CharacterBody>();
        player.AddComponent<Animator>().Controller = "player";
        player.AddComponent<AudioSource>().Clip = scene.Host.Content.Resolve<AudioClip>("footsteps");
        player.AddComponent<PlayerHealth>().deathClip = scene.Host.Content.Resolve<AudioClip>("death");
        return player;
    }

    static SceneObject Spawn(Scene scene, string template, Vector3? position = null)
    {
        var asset = scene.Host.Content.Resolve<ObjectTemplate>(template);
        var obj = scene.Spawn(asset, Vector3.Zero, Quaternion.Identity);
        // At the origin unless the test places it; the templates' poses only matter to the eye.
        if (position is { } at) obj.Transform.Position = at;
        return obj;
    }
}

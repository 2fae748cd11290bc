using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Devices;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Core;

/// <summary>
/// Publishes the level on the host's <see cref="PlayView"/> at the end of every frame, paused or not: the player's
/// health, charges and noise, the alarm, and every guard and camera with where it looks and how alert it is. Whatever
/// draws the level reads that, never the components themselves. Sits on the level's controller.
/// </summary>
public sealed class PlayViewPublisher : Component
{
    /// <summary>A guard's eyes stand this far above its feet, as its sight ray starts.</summary>
    const float EyeHeight = 1f;

    readonly record struct Guard(EnemySight Sight, EnemyAI Brain, NavAgent Nav);
    readonly record struct Lens(CCTVPlayerDetection Detection, float FieldOfView, float Reach);

    readonly List<Guard> guards = new();
    readonly List<Lens> lenses = new();
    readonly List<CCTVPlayerDetection> foundCameras = new();
    SceneObject? player;
    PlayerHealth? health;
    PlayerMovement1? gun;
    Animator? playerAnim;
    HashIDs? hash;
    LastPlayerSighting? sighting;
    Light? alarmLight;
    FailScreen? fail;

    protected override void OnStart()
    {
        player = Scene.FindWithTag(Tags.player);
        health = player?.GetComponent<PlayerHealth>();
        gun = player?.GetComponent<PlayerMovement1>();
        playerAnim = player?.GetComponent<Animator>();
        hash = GetComponent<HashIDs>();
        sighting = GetComponent<LastPlayerSighting>();
        alarmLight = Scene.FindWithTag(Tags.alarm)?.GetComponent<Light>();
        fail = Scene.FindWithTag(Tags.fader)?.GetComponent<FailScreen>();
        guards.Clear();
        foreach (var obj in Scene.FindAllWithTag(Tags.enemy))
            if (obj.GetComponent<EnemySight>() is { } sight && obj.GetComponent<EnemyAI>() is { } brain && obj.GetComponent<NavAgent>() is { } nav)
                guards.Add(new Guard(sight, brain, nav));
        lenses.Clear();
        Scene.FindComponents(foundCameras);
        foreach (var camera in foundCameras) lenses.Add(LensOf(camera));
    }

    protected override void OnAfterFrame()
    {
        var view = Scene.Host.View;
        if (player == null || health == null || player.IsDestroyed) return;
        var alive = health.health > 0f;
        var noisy = alive && playerAnim != null && hash != null && EnemySight.IsNoisy(playerAnim, hash);
        var alarmOn = sighting?.AlarmIsOn ?? false;
        var hearing = 0f;
        foreach (var g in guards)
            if (Watching(g)) hearing = MathF.Max(hearing, g.Sight.HearingReach);
        view.Begin(Scene.Title, player.Transform.Position, health.health, gun?.charges, alarmOn, alarmLight, noisy ? hearing : 0f);
        if (fail is { IsShown: true }) view.SetDeath(fail.Cause, fail.CanSkip);
        view.SetSneaking(alive && playerAnim != null && hash != null && playerAnim.GetBool(hash.sneakingBool));
        foreach (var g in guards)
        {
            if (!Watching(g)) continue;
            var t = g.Sight.Transform;
            var sees = alive && g.Sight.playerInSight;
            view.Add(new Watcher(WatcherKind.Guard, t.Position, t.Position + t.Up * EyeHeight, t.Forward, g.Sight.fieldOfViewAngle,
                g.Sight.SightReach, g.Sight.HearingReach, StateOf(g, sees, alarmOn), sees));
        }
        foreach (var lens in lenses)
        {
            var d = lens.Detection;
            if (d.SceneObject.IsDestroyed || !d.IsActiveAndEnabled) continue;
            var sees = alive && d.SeesPlayer;
            view.Add(new Watcher(WatcherKind.Camera, d.Transform.Position, d.Transform.Position, d.Transform.Forward, lens.FieldOfView,
                lens.Reach, 0f, sees ? WatchState.Alert : WatchState.Calm, sees));
        }
    }

    static bool Watching(Guard g) => !g.Sight.SceneObject.IsDestroyed && g.Sight.SceneObject.ActiveInHierarchy && g.Sight.Enabled && !g.Brain.isShot;

    /// <summary>"!" while it sees the player or runs to where the alarm says; "?" while it follows what it heard or searches its lead.</summary>
    static WatchState StateOf(Guard g, bool sees, bool alarmOn)
    {
        if (sees) return WatchState.Alert;
        if (g.Brain.Mode != "chase") return WatchState.Calm;
        var arrived = g.Nav.RemainingDistance < g.Nav.StoppingDistance;
        return alarmOn && !arrived ? WatchState.Alert : WatchState.Wary;
    }

    /// <summary>
    /// A camera's cone from its trigger spheres along its axis: as wide as the farthest sphere seen from the lens, and
    /// as long as that sphere reaches.
    /// </summary>
    static Lens LensOf(CCTVPlayerDetection camera)
    {
        var spheres = new List<SphereCollider>();
        camera.SceneObject.GetComponents(spheres);
        var far = 0f;
        var halfAngle = 0f;
        var reach = 0f;
        foreach (var s in spheres)
        {
            if (!s.IsTrigger) continue;
            var along = s.Center.Z;
            if (along <= 0f || along < far) continue;
            far = along;
            halfAngle = MathF.Atan2(s.Radius, along) * 180f / MathF.PI;
            reach = along + s.Radius;
        }
        return new Lens(camera, 2f * halfAngle, reach);
    }
}

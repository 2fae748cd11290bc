using Lowlight.Engine.Audio;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Enemies;

/// <summary>
/// A guard's footsteps: the guard's own looping steps sound while it walks or runs and fall silent while it stands,
/// so a player hears a guard coming round a corner before seeing it. It changes nothing the guard does.
/// </summary>
public sealed class GuardFootsteps : Component
{
    /// <summary>Slower than this (metres a second, along the floor) a guard is turning on the spot or standing.</summary>
    const float WalkingSpeed = 0.5f;

    AudioSource steps = null!;
    NavAgent nav = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        steps = check.Own<AudioSource>();
        nav = check.Own<NavAgent>();
    }

    protected override void OnFrame()
    {
        var v = nav.Velocity;
        var walking = Time.TimeScale > 0f && v.X * v.X + v.Z * v.Z > WalkingSpeed * WalkingSpeed;
        if (walking && !steps.IsPlaying) steps.Play();
        else if (!walking && steps.IsPlaying) steps.Stop();
    }
}

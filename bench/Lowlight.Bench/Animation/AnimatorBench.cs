/*
 * Times the animation system alone on a scene of guards that share one controller. Setup loads
 * that scene through a GameHost, gives the animators differing parameters and runs them for two
 * simulated seconds. The benchmark then calls Evaluate directly, so no host frame runs and the
 * parameters stay as Setup left them. AimAtPoint adds the work of an IK callback to each guard.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Bench.Animation;

/// <summary>One frame of animation for a level's worth of guards: 50 guard animators, half of them firing.</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    const int Guards = 50;
    Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        var controller = GuardController();
        var host = new GameHost(new HostOptions
        {
            Scenes = new DelegateSceneSource().Add("guards", s =>
            {
                for (var i = 0; i < Guards; i++)
                {
                    var guard = s.CreateObject($"guard_{i}");
                    guard.Tag = "Enemy";
                    guard.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                    guard.AddComponent<Animator>().ControllerAsset = controller;
                    guard.AddComponent<AimAtPoint>();
                }
            }),
            Log = new MemoryLog(),
        });
        // Index 0 is the one scene added above; loading it runs the delegate, so host.Scene is
        // read only afterwards.
        host.Scenes.LoadNow(0);
        scene = host.Scene;
        var speed = AnimatorId.Of("Speed");
        var angular = AnimatorId.Of("AngularSpeed");
        var inSight = AnimatorId.Of("PlayerInSight");
        for (var i = 0; i < Guards; i++)
        {
            // Indexing by i relies on the delegate creating nothing but guards.
            var animator = scene.Objects[i].GetComponent<Animator>()!;
            // The cycles of 3, 5 and 2 share no factor, so the first 30 guards cover every mix of
            // values. Guard 7, for example, gets speed 2, angular speed 0 and no player in sight.
            animator.SetFloat(speed, i % 3 == 0 ? 0f : i % 3 == 1 ? 2f : 5f);
            animator.SetFloat(angular, (i % 5 - 2) * 0.5f);
            animator.SetBool(inSight, i % 2 == 0);
        }
        // Settle into the firing and walking states before measuring.
        for (var f = 0; f < 120; f++) scene.Animation.Evaluate(1f / 60f);
    }

    [Benchmark]
    public void EvaluateFiftyGuards() => scene.Animation.Evaluate(1f / 60f);

    /// <summary>The guard controller, with the game's shot-following behaviour.</summary>
    static AnimatorController GuardController()
    {
        var content = new ContentLibrary(FindContent());
        // Registered before the controller is requested, because it uses a behaviour type from the
        // game's assembly.
        content.Types.Add(typeof(Lowlight.Game.GameModule).Assembly);
        return content.GetAnimatorController("guard");
    }

    /// <summary>
    /// Climbs from the binaries' folder to the nearest one holding the solution file; past the
    /// root, Parent is null and the loop ends in the throw.
    /// </summary>
    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Lowlight.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>Sets the right hand's goal in the IK pass, as the guards' weapon does.</summary>
public sealed class AimAtPoint : Component
{
    /// <summary>
    /// Looked up once, so the IK pass does no lookup by name.
    /// </summary>
    static readonly int aimWeight = AnimatorId.Of("AimWeight");

    protected internal override void OnAnimatorIK(int layer)
    {
        var animator = GetComponent<Animator>()!;
        animator.SetIKPosition(IKGoal.RightHand, new Vector3(0f, 1f, 10f));
        animator.SetIKPositionWeight(IKGoal.RightHand, animator.GetFloat(aimWeight));
    }
}

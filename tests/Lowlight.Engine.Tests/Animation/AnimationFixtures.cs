/*
 * Gives the animation tests what they share: the content folder, one animated object in a headless
 * game, and state behaviours whose effect can be read from outside. FromContent and FromJson each
 * turn a controller into an AnimatedObject, whose TestGame builds the scene and fills in Object
 * and Animator. A test then sets parameters, steps time and reads the state back through it.
 * RecordingBehaviour writes to the CallRecorder on the same object, and StateFollow to the
 * animator's "Shot" value.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Animation;

/// <summary>The repository's content folder, found by walking up from the test binaries to the solution.</summary>
public static class TestContent
{
    /// <summary>
    /// The search runs once, when the class is first set up; if it fails, the exception reaches the
    /// test wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    public static ContentLibrary Library() => TestTypes.Library(Root);

    static string Find()
    {
        // Parent is null above the root of the drive, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Lowlight.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>One animated object in a headless game; children may be added for curves to move.</summary>
public sealed class AnimatedObject
{
    public AnimatedObject(AnimatorController controller, Action<SceneObject>? dress = null)
    {
        Game = new TestGame(scene =>
        {
            Object = scene.CreateObject("subject");
            // The dressing comes before the Animator, so the children that curves move and any
            // CallRecorder are in place when it is added.
            dress?.Invoke(Object);
            Animator = Object.AddComponent<Animator>();
            Animator.ControllerAsset = controller;
        });
    }

    public TestGame Game { get; }
    public SceneObject Object { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;

    public static AnimatedObject FromContent(string controller, Action<SceneObject>? dress = null) =>
        new(TestContent.Library().GetAnimatorController(controller), dress);

    public static AnimatedObject FromJson(string json, Action<SceneObject>? dress = null) =>
        new(AnimatorControllerLoader.Parse(json, "test.json", TestTypes.Catalog()), dress);

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(double seconds) => Game.AdvanceSeconds(seconds);
    public int State(int layer = 0) => Animator.GetCurrentStateId(layer);
    /// <summary>
    /// Parameters are addressed by id, so the name goes through AnimatorId.Of, as it does in
    /// StateFollow.
    /// </summary>
    public void Set(string name, float value) => Animator.SetFloat(AnimatorId.Of(name), value);
    public void Set(string name, bool value) => Animator.SetBool(AnimatorId.Of(name), value);
    public float Float(string name) => Animator.GetFloat(AnimatorId.Of(name));
    public Vector3 Position => Object.Transform.Position;
}

/// <summary>Collects the calls of <see cref="RecordingBehaviour"/> on its object, in order.</summary>
public sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = new();
}

public sealed class RecordingBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => Record(animator, "enter", state);
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) => Record(animator, "update", state);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => Record(animator, "exit", state);

    /// <summary>
    /// An entry looks like "enter 0.00", the call and then the normalised time to two decimals. The
    /// object must have a CallRecorder, or this throws.
    /// </summary>
    static void Record(Animator animator, string call, AnimatorStateInfo state) =>
        animator.GetComponent<CallRecorder>()!.Calls.Add($"{call} {state.NormalizedTime:0.00}");
}

/// <summary>The guard's shot-following behaviour as the game defines it; the game assembly is not loaded in these tests.</summary>
public sealed class StateFollow : StateBehaviour
{
    readonly int shotFloat = AnimatorId.Of("Shot");
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => animator.SetFloat(shotFloat, 0f);
    /// <summary>
    /// Normalised time goes on counting past 1 when a state loops, so only the fraction is kept:
    /// 2.25 gives 0.25.
    /// </summary>
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) =>
        animator.SetFloat(shotFloat, state.NormalizedTime - MathF.Floor(state.NormalizedTime));
    /// <summary>
    /// The value stays at 1 after the state is left, until something sets it again, such as the
    /// next enter with 0.
    /// </summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => animator.SetFloat(shotFloat, 1f);
}

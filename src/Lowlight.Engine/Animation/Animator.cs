using System.Numerics;

namespace Lowlight.Engine;

public enum IKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>What a layer is playing now.</summary>
public readonly record struct AnimatorStateInfo(int FullNameId, float NormalizedTime, float LengthSeconds, bool Loop);

/// <summary>
/// Plays an animator controller: parameters by id, layers, states, transitions, root motion and IK goals.
/// Evaluated once per frame after the frame calls.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The controller's name in content/animators (without ".json").</summary>
    public string Controller { get; set; } = "";
    /// <summary>When off, the animation's motion is not applied to the object.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    public void SetFloat(int id, float value) { }
    /// <summary>Moves the float towards <paramref name="value"/>, critically damped over <paramref name="dampTime"/>.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaSeconds) { }
    public float GetFloat(int id) => 0f;
    public void SetBool(int id, bool value) { }
    public bool GetBool(int id) => false;

    public int LayerCount => 0;
    public void SetLayerWeight(int layer, float weight) { }
    public float GetLayerWeight(int layer) => 0f;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => default;
    /// <summary>The id of the "Layer.State" name that the layer is in now.</summary>
    public int GetCurrentStateId(int layer) => GetCurrentStateInfo(layer).FullNameId;
    public bool IsInTransition(int layer) => false;

    /// <summary>World displacement the animation produced in this evaluation.</summary>
    public Vector3 DeltaPosition { get; internal set; }
    public Quaternion DeltaRotation { get; internal set; } = Quaternion.Identity;
    /// <summary>The object's rotation with this evaluation's turn applied.</summary>
    public Quaternion RootRotation { get; internal set; } = Quaternion.Identity;

    public void SetIKPosition(IKGoal goal, Vector3 position) { }
    public void SetIKPositionWeight(IKGoal goal, float weight) { }
}

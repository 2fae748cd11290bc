using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Animation;

public enum IKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>What a layer is playing now.</summary>
public readonly record struct AnimatorStateInfo(int FullNameId, float NormalizedTime, float LengthSeconds, bool Loop);

/// <summary>
/// What a renderer needs to pose a body on one layer: the pose name of the clip that dominates the layer now
/// ("idle", "walk", "run", "aim" ...), how far through its cycle it is (0..1) and the layer's weight.
/// </summary>
public readonly record struct AnimatorPose(string Name, float Phase, float Weight);

/// <summary>
/// Plays an animator controller: parameters by id, layers, states, transitions, root motion and IK goals.
/// Evaluated once per frame after the frame calls.
/// </summary>
public sealed partial class Animator : Component
{
    readonly Vector3[] ikPositions = new Vector3[4];
    readonly float[] ikWeights = new float[4];
    AnimatorController? asset;
    float[] values = [];
    float[] velocities = [];
    LayerState[] layers = [];
    HashSet<int>? warnedIds;
    ContentException? loadError;

    /// <summary>The controller's name in content/animators (without ".json").</summary>
    public string Controller { get; set; } = "";
    /// <summary>When off, the animation's motion is not applied to the object.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>
    /// The loaded controller. Set it to play a controller that did not come from the content folder (tests, tools);
    /// otherwise it is loaded by <see cref="Controller"/> at creation or at the first use before that.
    /// </summary>
    public AnimatorController? ControllerAsset
    {
        get => asset;
        set
        {
            asset = value;
            if (value != null) Build(value);
        }
    }

    /// <summary>Loads the named controller before the scene goes live, so a bad name or file fails the load, not a frame.</summary>
    protected internal override void OnCheckScene(SceneCheck check)
    {
        if (asset == null)
        {
            if (string.IsNullOrEmpty(Controller))
            {
                check.Fail("names no controller (Controller)");
                return;
            }
            try { ControllerAsset = Scene.Host.Content.GetAnimatorController(Controller); }
            catch (ContentException e)
            {
                check.Fail($"Controller '{Controller}': {e.Message}");
                return;
            }
        }
        foreach (var binding in asset!.Bindings)
            if (CurveObject(binding.Path) == null)
                check.Fail($"controller '{asset.Name}' moves a child '{binding.Path}' that the object does not have");
    }

    protected internal override void OnCreate()
    {
        Scene.Animation.Add(this);
        EnsureLoaded();
        BindCurves();
    }

    protected internal override void OnDestroyed() => Scene.Animation.Remove(this);

    void EnsureLoaded()
    {
        if (asset != null) return;
        // A controller that failed to load fails every use the same way, without reading the file again.
        if (loadError != null) throw loadError;
        try
        {
            if (string.IsNullOrEmpty(Controller))
                throw new ContentException($"object '{Name}'", "Animator.Controller", "the animator names no controller");
            ControllerAsset = Scene.Host.Content.GetAnimatorController(Controller);
        }
        catch (ContentException e)
        {
            loadError = e;
            throw;
        }
    }

    // ---- parameters -------------------------------------------------------------------------

    public void SetFloat(int id, float value)
    {
        var i = ParameterIndex(id, AnimatorParameterKind.Float);
        if (i < 0) return;
        values[i] = value;
        velocities[i] = 0f;
    }

    /// <summary>Moves the float towards <paramref name="value"/>, critically damped over <paramref name="dampTime"/>.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaSeconds)
    {
        var i = ParameterIndex(id, AnimatorParameterKind.Float);
        if (i < 0) return;
        values[i] = MathUtil.SmoothDamp(values[i], value, ref velocities[i], dampTime, deltaSeconds);
    }

    public float GetFloat(int id)
    {
        var i = ParameterIndex(id, AnimatorParameterKind.Float);
        return i < 0 ? 0f : values[i];
    }

    public void SetBool(int id, bool value)
    {
        var i = ParameterIndex(id, AnimatorParameterKind.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(int id)
    {
        var i = ParameterIndex(id, AnimatorParameterKind.Bool);
        return i >= 0 && values[i] != 0f;
    }

    int ParameterIndex(int id, AnimatorParameterKind kind)
    {
        EnsureLoaded();
        var i = asset!.IndexOf(id);
        if (i >= 0 && asset.Parameters[i].Kind == kind) return i;
        // A wrong id is a mismatch between code and controller data: say so once, then carry on.
        if ((warnedIds ??= new()).Add(id))
            Scene.Host.Log.Warn(i < 0
                ? $"Animator on '{Name}': controller '{asset.Name}' has no parameter with id {id}"
                : $"Animator on '{Name}': parameter '{asset.Parameters[i].Name}' of controller '{asset.Name}' is not a {kind.ToString().ToLowerInvariant()}");
        return -1;
    }

    // ---- layers and states ------------------------------------------------------------------

    public int LayerCount { get { EnsureLoaded(); return layers.Length; } }

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) layers[layer].Weight = MathUtil.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) =>
        ValidLayer(layer) ? layers[layer].CurrentInfo() : default;

    /// <summary>The id of the "Layer.State" name that the layer is in now.</summary>
    public int GetCurrentStateId(int layer) => GetCurrentStateInfo(layer).FullNameId;

    /// <summary>The state the layer is moving into, while <see cref="IsInTransition"/>.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) =>
        ValidLayer(layer) && layers[layer].Next >= 0 ? layers[layer].NextInfo() : default;

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].Next >= 0;

    /// <summary>The layer's pose for the renderer.</summary>
    public AnimatorPose GetPose(int layer) => ValidLayer(layer) ? layers[layer].Pose : default;

    bool ValidLayer(int layer)
    {
        EnsureLoaded();
        return (uint)layer < (uint)layers.Length;
    }

    // ---- root motion and IK -----------------------------------------------------------------

    /// <summary>World displacement the animation produced in this evaluation.</summary>
    public Vector3 DeltaPosition { get; internal set; }
    public Quaternion DeltaRotation { get; internal set; } = Quaternion.Identity;
    /// <summary>The object's rotation with this evaluation's turn applied.</summary>
    public Quaternion RootRotation { get; internal set; } = Quaternion.Identity;
    /// <summary>The forward speed of the base layer's motion, metres per second (for stride length in the renderer).</summary>
    public float RootSpeed { get; private set; }

    public void SetIKPosition(IKGoal goal, Vector3 position) => ikPositions[(int)goal] = position;
    public void SetIKPositionWeight(IKGoal goal, float weight) => ikWeights[(int)goal] = MathUtil.Clamp01(weight);
    public Vector3 GetIKPosition(IKGoal goal) => ikPositions[(int)goal];
    public float GetIKPositionWeight(IKGoal goal) => ikWeights[(int)goal];

    /// <summary>Whether the layer has IK on, so its IK pass runs.</summary>
    public bool IsIKLayer(int layer) => ValidLayer(layer) && asset!.Layers[layer].IK;
}

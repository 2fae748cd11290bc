using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Animation;

public sealed partial class Animator
{
    // Child transforms moved by curves, with the local value each had when the animator was built.
    Transform?[] boundTransforms = [];
    float[] restValues = [];
    Quaternion[] restRotations = [];
    float[] bindingValues = [];
    float[] layerParameterSamples = [];
    float[] layerBindingSamples = [];
    bool bound = true;

    void Build(AnimatorController controller)
    {
        var parameters = controller.Parameters;
        values = new float[parameters.Length];
        velocities = new float[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) values[i] = parameters[i].Default;
        layers = new LayerState[controller.Layers.Length];
        for (var i = 0; i < layers.Length; i++) layers[i] = new LayerState(controller.Layers[i], controller.MaxClipsPerState);
        layerParameterSamples = new float[parameters.Length];

        var count = controller.Bindings.Length;
        boundTransforms = new Transform?[count];
        restValues = new float[count];
        restRotations = new Quaternion[count];
        bindingValues = new float[count];
        layerBindingSamples = new float[count];
        bound = count == 0;
    }

    /// <summary>
    /// Finds the children that curves move and notes where the scene placed them. Done at creation (or the first
    /// evaluation), once the object's whole tree exists.
    /// </summary>
    void BindCurves()
    {
        if (bound) return;
        bound = true;
        var bindings = asset!.Bindings;
        for (var i = 0; i < bindings.Length; i++)
        {
            var child = CurveObject(bindings[i].Path)
                ?? throw new ContentException($"animators/{asset.Name}.json", $"curve on '{bindings[i].Path}'",
                    $"object '{SceneObject.Name}' has no child '{bindings[i].Path}' for the controller to move");
            boundTransforms[i] = child.Transform;
            restValues[i] = Axis(child.Transform.LocalPosition, bindings[i].Axis);
            restRotations[i] = child.Transform.LocalRotation;
        }
    }

    /// <summary>One evaluation: transitions, state time, state behaviours, then curves and root motion.</summary>
    internal void Evaluate(float seconds)
    {
        EnsureLoaded();
        BindCurves();
        for (var i = 0; i < layers.Length; i++) StepLayer(i, layers[i], seconds);
        ApplyCurves();
        ComputeRootMotion(seconds);
    }

    void StepLayer(int index, LayerState layer, float seconds)
    {
        var states = layer.Data.States;
        if (!layer.Entered)
        {
            layer.Entered = true;
            layer.CurrentLength = StateLength(layer, layer.Current, layer.CurrentWeights);
            CallBehaviours(StateCall.Enter, index, layer, next: false);
        }

        // Weighed again after a first enter call too: it may have set the parameters the blend is weighed by.
        layer.CurrentLength = StateLength(layer, layer.Current, layer.CurrentWeights);
        layer.PreviousTime = layer.Time;
        layer.Time += seconds * states[layer.Current].Speed / layer.CurrentLength;
        if (layer.Next >= 0)
        {
            layer.NextLength = StateLength(layer, layer.Next, layer.NextWeights);
            layer.NextTime += seconds * states[layer.Next].Speed / layer.NextLength;
            layer.Elapsed += seconds;
            if (layer.Elapsed >= layer.Duration) FinishTransition(index, layer);
        }
        else
        {
            var transition = FindTransition(layer);
            if (transition != null) StartTransition(index, layer, transition);
        }

        // Every state that plays gets one update per evaluation, after its enter call when it started in this one.
        CallBehaviours(StateCall.Update, index, layer, next: false);
        if (layer.Next >= 0) CallBehaviours(StateCall.Update, index, layer, next: true);
        UpdatePose(layer);
    }

    /// <summary>Weighs the state's clips by the parameters now and returns its blended length in seconds.</summary>
    float StateLength(LayerState layer, int state, float[] weights)
    {
        var motion = layer.Data.States[state].Motion;
        motion.Weigh(values, weights);
        var length = 0f;
        var clips = motion.Clips;
        for (var i = 0; i < clips.Length; i++) length += weights[i] * clips[i].LengthSeconds;
        return MathF.Max(1e-4f, length);
    }

    AnimatorTransition? FindTransition(LayerState layer)
    {
        // Transitions from any state come first, as they do in the controller's order of priority.
        foreach (var t in layer.Data.AnyState)
            if (t.Destination != layer.Current && Allows(layer, t)) return t;
        foreach (var t in layer.Data.States[layer.Current].Transitions)
            if (Allows(layer, t)) return t;
        return null;
    }

    bool Allows(LayerState layer, AnimatorTransition t)
    {
        if (t.HasExitTime && !ExitTimeReached(layer, t.ExitTime)) return false;
        foreach (var c in t.Conditions)
        {
            var v = values[c.Parameter];
            var holds = c.Mode switch
            {
                ConditionMode.IsTrue => v != 0f,
                ConditionMode.IsFalse => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// A looping state passes an exit time below 1 once per loop (the transition may fire in the evaluation that
    /// crosses it); otherwise the exit time is reached once the state's time is at or past it.
    /// </summary>
    static bool ExitTimeReached(LayerState layer, float exitTime)
    {
        if (!layer.Data.States[layer.Current].Loop || exitTime >= 1f) return layer.Time >= exitTime;
        return MathF.Floor(layer.Time - exitTime) > MathF.Floor(layer.PreviousTime - exitTime);
    }

    void StartTransition(int index, LayerState layer, AnimatorTransition t)
    {
        layer.Next = t.Destination;
        layer.NextTime = 0f;
        layer.Elapsed = 0f;
        layer.Duration = t.DurationSeconds;
        layer.NextLength = StateLength(layer, layer.Next, layer.NextWeights);
        CallBehaviours(StateCall.Enter, index, layer, next: true);
        if (t.DurationSeconds <= 0f) FinishTransition(index, layer);
    }

    void FinishTransition(int index, LayerState layer)
    {
        CallBehaviours(StateCall.Exit, index, layer, next: false);
        layer.Current = layer.Next;
        layer.Time = layer.NextTime;
        layer.PreviousTime = layer.NextTime;
        layer.CurrentLength = layer.NextLength;
        Array.Copy(layer.NextWeights, layer.CurrentWeights, layer.NextWeights.Length);
        layer.Next = -1;
        layer.Elapsed = 0f;
    }

    enum StateCall { Enter, Update, Exit }

    /// <summary>Calls the behaviours of the layer's current state, or of the state its transition leads into.</summary>
    void CallBehaviours(StateCall call, int index, LayerState layer, bool next)
    {
        var behaviours = layer.Behaviours[next ? layer.Next : layer.Current];
        if (behaviours.Length == 0) return;
        var info = next ? layer.NextInfo() : layer.CurrentInfo();
        foreach (var b in behaviours) Scene.Guarded(this, new BehaviourCall(b, call, info, index));
    }

    /// <summary>A state behaviour's call, made behind the scene's error guard on behalf of this animator.</summary>
    readonly struct BehaviourCall(StateBehaviour behaviour, StateCall call, AnimatorStateInfo info, int layer) : IComponentCall
    {
        public void Call(Component animator)
        {
            switch (call)
            {
                case StateCall.Enter: behaviour.OnStateEnter((Animator)animator, info, layer); break;
                case StateCall.Update: behaviour.OnStateUpdate((Animator)animator, info, layer); break;
                default: behaviour.OnStateExit((Animator)animator, info, layer); break;
            }
        }
    }

    void UpdatePose(LayerState layer)
    {
        var useNext = layer.Next >= 0 && layer.Blend > 0.5f;
        var state = useNext ? layer.Next : layer.Current;
        var weights = useNext ? layer.NextWeights : layer.CurrentWeights;
        var clips = layer.Data.States[state].Motion.Clips;
        var best = 0;
        for (var i = 1; i < clips.Length; i++)
            if (weights[i] > weights[best]) best = i;
        layer.Pose = new AnimatorPose(clips[best].Pose, layer.Phase(state, useNext ? layer.NextTime : layer.Time), layer.Weight);
    }

    // ---- curves -------------------------------------------------------------------------------

    /// <summary>
    /// Writes the curve-driven parameters and child positions. Each layer that has curves for a target blends its
    /// value over the layers below by its weight; a playing clip without a curve for the target counts as 0.
    /// </summary>
    void ApplyCurves()
    {
        if (!asset!.HasCurves) return;
        var parameters = asset.Parameters;
        Array.Clear(bindingValues);
        var parameterValues = layerParameterSamples;
        for (var p = 0; p < parameters.Length; p++)
            if (parameters[p].CurveDriven) values[p] = 0f;

        for (var l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            Array.Clear(parameterValues);
            Array.Clear(layerBindingSamples);
            var blend = layer.Blend;
            SampleState(layer, layer.Current, layer.Time, layer.CurrentWeights, 1f - blend);
            if (layer.Next >= 0) SampleState(layer, layer.Next, layer.NextTime, layer.NextWeights, blend);
            var w = l == 0 ? 1f : layer.Weight;
            for (var p = 0; p < parameters.Length; p++)
                if (layer.Data.DrivesParameter[p]) values[p] += (parameterValues[p] - values[p]) * w;
            for (var b = 0; b < bindingValues.Length; b++)
                if (layer.Data.DrivesBinding[b]) bindingValues[b] += (layerBindingSamples[b] - bindingValues[b]) * w;
        }

        var bindings = asset.Bindings;
        for (var b = 0; b < boundTransforms.Length; b++)
        {
            // Null when binding failed (reported once, at creation): that curve moves nothing.
            if (boundTransforms[b] is not { } t) continue;
            if (bindings[b].Axis == CurveTarget.Yaw)
            {
                // Turned about the parent's up from where the scene placed it, so a tilted camera keeps its tilt.
                var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bindingValues[b] * (MathF.PI / 180f)) * restRotations[b];
                if (turned != t.LocalRotation) t.LocalRotation = turned;
                continue;
            }
            var local = t.LocalPosition;
            var moved = WithAxis(local, bindings[b].Axis, restValues[b] + bindingValues[b]);
            if (moved != local) t.LocalPosition = moved;
        }
    }

    void SampleState(LayerState layer, int state, float time, float[] weights, float share)
    {
        if (share <= 0f) return;
        var phase = layer.Phase(state, time);
        var clips = layer.Data.States[state].Motion.Clips;
        for (var c = 0; c < clips.Length; c++)
        {
            var w = weights[c] * share;
            if (w <= 0f) continue;
            var clip = clips[c];
            var seconds = phase * clip.LengthSeconds;
            foreach (var curve in clip.Curves)
            {
                var v = curve.Sample(seconds) * w;
                if (curve.DrivesParameter) layerParameterSamples[curve.Target] += v;
                else layerBindingSamples[curve.Target] += v;
            }
        }
    }

    /// <summary>The object a curve moves: a child by path, or "." for the animator's own object.</summary>
    internal SceneObject? CurveObject(string path) => path == "." ? SceneObject : SceneObject.FindPath(path);

    static float Axis(Vector3 v, CurveTarget axis) => axis switch
    {
        CurveTarget.LocalX => v.X,
        CurveTarget.LocalY => v.Y,
        CurveTarget.LocalZ => v.Z,
        _ => 0f,
    };

    static Vector3 WithAxis(Vector3 v, CurveTarget axis, float value) => axis switch
    {
        CurveTarget.LocalX => v with { X = value },
        CurveTarget.LocalY => v with { Y = value },
        _ => v with { Z = value },
    };

    // ---- root motion --------------------------------------------------------------------------

    /// <summary>The base layer's blended forward speed and turn rate, turned into this evaluation's deltas.</summary>
    void ComputeRootMotion(float seconds)
    {
        var layer = layers[0];
        var blend = layer.Blend;
        var (speed, turn) = StateMotion(layer, layer.Current, layer.CurrentWeights, 1f - blend);
        if (layer.Next >= 0)
        {
            var (s, t) = StateMotion(layer, layer.Next, layer.NextWeights, blend);
            speed += s;
            turn += t;
        }
        RootSpeed = speed;
        var rotation = Transform.Rotation;
        if (seconds <= 0f)
        {
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            RootRotation = rotation;
            return;
        }
        // Motion runs on the ground plane, whatever tilt the object has.
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Zero;
        DeltaPosition = forward * (speed * seconds);
        DeltaRotation = turn == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * seconds);
        RootRotation = Quaternion.Normalize(DeltaRotation * rotation);
    }

    static (float Speed, float Turn) StateMotion(LayerState layer, int state, float[] weights, float share)
    {
        if (share <= 0f) return (0f, 0f);
        var data = layer.Data.States[state];
        var clips = data.Motion.Clips;
        float speed = 0f, turn = 0f;
        for (var c = 0; c < clips.Length; c++)
        {
            speed += weights[c] * clips[c].ForwardSpeed;
            turn += weights[c] * clips[c].TurnRate;
        }
        var k = share * data.Speed;
        return (speed * k, turn * k);
    }
}

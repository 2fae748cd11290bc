using Lowlight.Engine.Maths;

namespace Lowlight.Engine.Animation;

/// <summary>The running state of one layer of one animator: its state, the transition under way, its weight and pose.</summary>
internal sealed class LayerState
{
    public LayerState(AnimatorLayerData data, int maxClips)
    {
        Data = data;
        Weight = data.DefaultWeight;
        Current = data.DefaultState;
        CurrentWeights = new float[maxClips];
        NextWeights = new float[maxClips];
        Behaviours = new StateBehaviour[data.States.Length][];
        for (var s = 0; s < data.States.Length; s++)
        {
            var types = data.States[s].Behaviours;
            Behaviours[s] = new StateBehaviour[types.Length];
            for (var b = 0; b < types.Length; b++) Behaviours[s][b] = (StateBehaviour)Activator.CreateInstance(types[b])!;
        }
        Pose = new AnimatorPose(data.States[Current].Motion.Clips[0].Pose, 0f, Weight);
    }

    public AnimatorLayerData Data { get; }
    public float Weight;
    public int Current;
    /// <summary>Normalised time of the current state: 0 at its start, 1 after one length, 2.5 halfway through its third loop.</summary>
    public float Time;
    public float PreviousTime;
    public float CurrentLength = 1f;
    /// <summary>The state a transition leads into, or -1 while none runs.</summary>
    public int Next = -1;
    public float NextTime;
    public float NextLength = 1f;
    public float Elapsed;
    public float Duration;
    public bool Entered;
    /// <summary>Per clip of the current (next) state's motion, its share this evaluation.</summary>
    public readonly float[] CurrentWeights;
    public readonly float[] NextWeights;
    /// <summary>Behaviour instances per state; each animator has its own.</summary>
    public readonly StateBehaviour[][] Behaviours;
    public AnimatorPose Pose;

    /// <summary>How far the transition has gone, 0..1; 0 without one.</summary>
    public float Blend => Next < 0 ? 0f : Duration <= 0f ? 1f : MathUtil.Clamp01(Elapsed / Duration);

    public AnimatorStateInfo CurrentInfo() => Info(Current, Time, CurrentLength);
    public AnimatorStateInfo NextInfo() => Info(Next, NextTime, NextLength);

    public AnimatorStateInfo Info(int state, float time, float length)
    {
        var s = Data.States[state];
        return new AnimatorStateInfo(s.FullNameId, time, length / MathF.Max(1e-6f, MathF.Abs(s.Speed)), s.Loop);
    }

    /// <summary>Where in its clip a state is: wrapped for a looping state, held at the end otherwise.</summary>
    public float Phase(int state, float time) =>
        Data.States[state].Loop ? time - MathF.Floor(time) : MathUtil.Clamp01(time);
}

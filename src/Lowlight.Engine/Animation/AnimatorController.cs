namespace Lowlight.Engine.Animation;

public enum AnimatorParameterKind { Float, Bool }

/// <summary>
/// A loaded animator controller (content/animators/NAME.json): parameters, layers, states, transitions and the
/// procedural clips they play. Immutable and shared by every animator that plays it.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<int, int> parameterById;
    readonly int[] parameterIds;
    const int ScanLimit = 16;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayerData[] layers, CurveBinding[] bindings)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Bindings = bindings;
        parameterById = new Dictionary<int, int>(parameters.Length);
        for (var i = 0; i < parameters.Length; i++) parameterById[parameters[i].Id] = i;
        parameterIds = Array.ConvertAll(parameters, static p => p.Id);
        var maxClips = 1;
        foreach (var layer in layers)
            foreach (var state in layer.States)
                maxClips = Math.Max(maxClips, state.Motion.Clips.Length);
        MaxClipsPerState = maxClips;
        HasCurves = bindings.Length > 0 || Array.Exists(parameters, static p => p.CurveDriven);
    }

    public string Name { get; }
    internal AnimatorParameter[] Parameters { get; }
    internal AnimatorLayerData[] Layers { get; }
    /// <summary>Child transforms that clip curves move, shared by index.</summary>
    internal CurveBinding[] Bindings { get; }
    internal int MaxClipsPerState { get; }
    /// <summary>Some clip moves a child or drives a parameter, so evaluation has curves to apply.</summary>
    internal bool HasCurves { get; }

    public int LayerCount => Layers.Length;
    public string LayerName(int layer) => Layers[layer].Name;

    /// <summary>The index of the parameter with that id, or -1.</summary>
    internal int IndexOf(int id)
    {
        // A controller has a handful of parameters, which every guard sets several times a frame: a look along them
        // beats the table. From the end, as the table keeps the last of two parameters of one id.
        var ids = parameterIds;
        if (ids.Length > ScanLimit) return parameterById.TryGetValue(id, out var index) ? index : -1;
        for (var i = ids.Length - 1; i >= 0; i--)
            if (ids[i] == id) return i;
        return -1;
    }

    public bool HasParameter(string name) => IndexOf(AnimatorId.Of(name)) >= 0;

    /// <summary>Whether some layer has a state of that "Layer.State" name.</summary>
    public bool HasState(string fullName)
    {
        var id = AnimatorId.Of(fullName);
        foreach (var layer in Layers)
            foreach (var state in layer.States)
                if (state.FullNameId == id) return true;
        return false;
    }
}

internal sealed class AnimatorParameter
{
    public required string Name { get; init; }
    public required int Id { get; init; }
    public required AnimatorParameterKind Kind { get; init; }
    public float Default { get; init; }
    /// <summary>Some clip has a curve of the same name, so evaluation writes the value.</summary>
    public bool CurveDriven { get; set; }
}

internal sealed class AnimatorLayerData
{
    public required string Name { get; init; }
    public required float DefaultWeight { get; init; }
    public required bool IK { get; init; }
    public required AnimatorStateData[] States { get; init; }
    public required int DefaultState { get; init; }
    public required AnimatorTransition[] AnyState { get; init; }
    /// <summary>For each parameter index: whether a clip of this layer has a curve for it.</summary>
    public required bool[] DrivesParameter { get; init; }
    /// <summary>For each binding index: whether a clip of this layer moves it.</summary>
    public required bool[] DrivesBinding { get; init; }
}

internal sealed class AnimatorStateData
{
    public required string Name { get; init; }
    public required int FullNameId { get; init; }
    public required Motion Motion { get; init; }
    public required float Speed { get; init; }
    public required bool Loop { get; init; }
    public required Type[] Behaviours { get; init; }
    public AnimatorTransition[] Transitions { get; set; } = [];
}

internal enum ConditionMode { IsTrue, IsFalse, Greater, Less }

internal readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

internal sealed class AnimatorTransition
{
    public required int Destination { get; init; }
    public required AnimatorCondition[] Conditions { get; init; }
    /// <summary>Normalised time from which the transition may fire; negative when it has none.</summary>
    public required float ExitTime { get; init; }
    public required float DurationSeconds { get; init; }
    public bool HasExitTime => ExitTime >= 0f;
}

/// <summary>What a curve drives: a parameter, one axis of a child's local position, or its turn (degrees) about its parent's up.</summary>
internal enum CurveTarget { Parameter, LocalX, LocalY, LocalZ, Yaw }

/// <summary>A child transform (by path from the animator's object, "." for the object itself) and what of it a curve moves.</summary>
internal readonly record struct CurveBinding(string Path, CurveTarget Axis);

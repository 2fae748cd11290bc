/*
 * Turns controller JSON into an AnimatorController in which names have become array indexes or
 * direct references, so playback need not look them up. Both public entry points parse to a
 * JsonElement and hand it to a Reader, whose fields gather parameters, clips and curve bindings as
 * it goes. The order is fixed: parameters first, because curves, blends and conditions refer to
 * them; clips next, because states refer to them and their curves fill the binding list; layers
 * last. A problem found on the way is thrown as a ContentException, so a caller gets a whole
 * controller or none.
 */
using System.Text.Json;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Animation;

/// <summary>
/// Reads an animator controller file. Every name it uses (parameter, clip, state, behaviour type) is checked here,
/// so a bad file fails at load with its JSON path, never while the game runs.
/// </summary>
public static class AnimatorControllerLoader
{
    /// <param name="types">The classes its behaviours may name; null takes the engine's own.</param>
    public static AnimatorController LoadFile(string path, TypeCatalog? types = null) => Read(JsonFiles.Read(path), path, types);

    /// <summary>Parses controller JSON; <paramref name="file"/> names the source in errors and gives the controller's name.</summary>
    public static AnimatorController Parse(string json, string file, TypeCatalog? types = null) => Read(JsonFiles.Parse(json, file), file, types);

    /// <summary>
    /// A new Reader for each call keeps the gathered lists of one file from leaking into the next.
    /// </summary>
    static AnimatorController Read(JsonElement root, string file, TypeCatalog? types) => new Reader(file, types ?? new TypeCatalog()).Controller(root);

    /// <summary>
    /// Holds the state of a single read. Indexes into its lists are handed out while they are still
    /// growing, so entries may only be appended; removing or sorting them would make stored indexes
    /// point at the wrong entry.
    /// </summary>
    sealed class Reader(string file, TypeCatalog types)
    {
        /// <summary>
        /// A parameter's position here is the index that conditions, blends and curves store, and
        /// it stays the same in the finished controller's Parameters array.
        /// </summary>
        readonly List<AnimatorParameter> parameters = new();
        readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
        /// <summary>
        /// One entry for each distinct pair of child path and axis, shared by all clips of the
        /// file.
        /// </summary>
        readonly List<CurveBinding> bindings = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so that it can be passed to the AssetJson
        /// helpers and also stand in throw expressions. The type matters: Animator catches only
        /// ContentException when it loads a controller.
        /// </summary>
        ContentException Error(string path, string problem) => new(file, path, problem);

        // Far beyond any walk, turn, curve or blend a controller drives; a value past them is damage, not design.
        const float MaxSpeed = 100f;
        /// <summary>
        /// Compared with the file's value in degrees, before ReadClip converts it to radians.
        /// </summary>
        const float MaxTurnDegrees = 3600f;
        /// <summary>
        /// Bounds parameter defaults, curve values and blend positions alike. Thresholds in
        /// transition conditions are not held to it; they only have to be finite.
        /// </summary>
        const float MaxCurveValue = 1e6f;
        /// <summary>
        /// Caps clip lengths, key times and transition durations in seconds, and serves as the
        /// upper bound of exitTime too, although that is in normalised time.
        /// </summary>
        const float MaxSeconds = 3600f;

        /// <summary>
        /// Fills the lists in dependency order, then copies them into arrays. The
        /// AnimatorController constructor works out HasCurves from the bindings and the CurveDriven
        /// flags, so it must run after the last clip has been read.
        /// </summary>
        public AnimatorController Controller(JsonElement root)
        {
            AssetJson.Keys(root, "$", Error, "parameters", "clips", "layers");
            ReadParameters(AssetJson.Array(root, "parameters", "$", Error), "$.parameters");
            if (root.TryGetProperty("clips", out var clipsElement))
            {
                // EnumerateObject throws InvalidOperationException on anything but an object,
                // which callers that expect ContentException would not catch, so the kind is
                // tested first.
                if (clipsElement.ValueKind != JsonValueKind.Object) throw Error("$.clips", "must be an object of clips by name");
                foreach (var clip in clipsElement.EnumerateObject())
                    clips[clip.Name] = ReadClip(clip.Name, clip.Value, $"$.clips.{clip.Name}");
            }
            var layersJson = AssetJson.Array(root, "layers", "$", Error);
            if (layersJson.Count == 0) throw Error("$.layers", "a controller needs at least one layer");
            var layers = new AnimatorLayerData[layersJson.Count];
            // Each layer sizes its DrivesBinding table by the number of bindings, so this loop
            // must not start before the clips are complete.
            for (var i = 0; i < layers.Length; i++) layers[i] = ReadLayer(layersJson[i], $"$.layers[{i}]");
            var name = Path.GetFileNameWithoutExtension(file);
            return new AnimatorController(name, parameters.ToArray(), layers, bindings.ToArray());
        }

        /// <summary>
        /// Keeps file order, since the position in the list becomes the parameter's index. Names
        /// must be unique because Parameter finds them by name and would only ever reach the first
        /// of two.
        /// </summary>
        void ReadParameters(List<JsonElement> list, string path)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i];
                var at = $"{path}[{i}]";
                AssetJson.Keys(p, at, Error, "name", "type", "default");
                var name = AssetJson.String(p, "name", at, Error);
                if (parameters.Exists(x => x.Name == name)) throw Error(at + ".name", $"parameter '{name}' is declared twice");
                var type = AssetJson.String(p, "type", at, Error);
                var kind = type switch
                {
                    "float" => AnimatorParameterKind.Float,
                    "bool" => AnimatorParameterKind.Bool,
                    _ => throw Error(at + ".type", $"'{type}' is not a parameter type (float or bool)"),
                };
                // Bools share the float storage as 1 and 0, which is how Animator's SetBool and
                // GetBool treat them. Without a "default" the value stays 0, meaning false for a
                // bool.
                var value = 0f;
                if (p.TryGetProperty("default", out var d))
                    value = kind == AnimatorParameterKind.Bool
                        ? (d.ValueKind == JsonValueKind.True ? 1f : d.ValueKind == JsonValueKind.False ? 0f : throw Error(at + ".default", "must be true or false"))
                        : AssetJson.Number(p, "default", at, Error, null, -MaxCurveValue, MaxCurveValue);
                parameters.Add(new AnimatorParameter { Name = name, Id = AnimatorId.Of(name), Kind = kind, Default = value });
            }
        }

        /// <summary>
        /// Resolves a name to its index by an ordinal, case-sensitive scan and throws if it is
        /// missing. When a kind is given, a parameter of the other kind is refused as well, so a
        /// bool cannot end up steering a blend or a float standing alone as a condition.
        /// </summary>
        int Parameter(string name, string path, AnimatorParameterKind? kind = null)
        {
            var index = parameters.FindIndex(p => p.Name == name);
            if (index < 0) throw Error(path, $"unknown parameter '{name}'");
            if (kind != null && parameters[index].Kind != kind)
                throw Error(path, $"parameter '{name}' is a {parameters[index].Kind.ToString().ToLowerInvariant()}, not a {kind.ToString()!.ToLowerInvariant()}");
            return index;
        }

        /// <summary>
        /// Reads one clip. Its curves may add to the bindings and mark parameters as curve-driven,
        /// even if no state goes on to play the clip.
        /// </summary>
        AnimationClip ReadClip(string name, JsonElement c, string path)
        {
            AssetJson.Keys(c, path, Error, "length", "forwardSpeed", "turnRate", "pose", "curves");
            var length = AssetJson.Number(c, "length", path, Error, null, 0f, MaxSeconds);
            // The range above lets 0 through, so it is refused here. Written as a negated
            // comparison, the test would refuse NaN too, which "length <= 0" would not.
            if (!(length > 0f)) throw Error(path + ".length", "must be above 0 seconds");
            var curvesJson = AssetJson.Array(c, "curves", path, Error);
            var curves = new ClipCurve[curvesJson.Count];
            for (var i = 0; i < curves.Length; i++) curves[i] = ReadCurve(curvesJson[i], $"{path}.curves[{i}]");
            // The pose falls back to the clip's own name. The turn rate is written in degrees and
            // stored in radians: 90 becomes about 1.571.
            return new AnimationClip
            {
                Name = name,
                LengthSeconds = length,
                ForwardSpeed = AssetJson.Number(c, "forwardSpeed", path, Error, 0f, 0f, MaxSpeed),
                TurnRate = AssetJson.Number(c, "turnRate", path, Error, 0f, -MaxTurnDegrees, MaxTurnDegrees) * (MathF.PI / 180f),
                Pose = AssetJson.String(c, "pose", path, Error, name),
                Curves = curves,
            };
        }

        /// <summary>
        /// Reads one curve, whose Target is an index into one of two lists: parameters when
        /// DrivesParameter is true, bindings otherwise. Code that uses Target must check that flag
        /// first.
        /// </summary>
        ClipCurve ReadCurve(JsonElement c, string path)
        {
            AssetJson.Keys(c, path, Error, "parameter", "child", "axis", "keys", "interpolation");
            bool drivesParameter;
            int target;
            if (c.TryGetProperty("parameter", out _))
            {
                target = Parameter(AssetJson.String(c, "parameter", path, Error), path + ".parameter", AnimatorParameterKind.Float);
                // Sets the flag on the parameter object that the controller will hold, which is
                // why AnimatorParameter.CurveDriven has a setter.
                parameters[target].CurveDriven = true;
                drivesParameter = true;
            }
            else if (c.TryGetProperty("child", out _))
            {
                var child = AssetJson.String(c, "child", path, Error);
                var axisName = AssetJson.String(c, "axis", path, Error);
                var axis = axisName switch
                {
                    "x" => CurveTarget.LocalX,
                    "y" => CurveTarget.LocalY,
                    "z" => CurveTarget.LocalZ,
                    "yaw" => CurveTarget.Yaw,
                    _ => throw Error(path + ".axis", $"'{axisName}' is not an axis (x, y, z or yaw)"),
                };
                // CurveBinding is a record struct, so IndexOf compares path and axis by value. If
                // "walk" moves "Door" on x and "run" does the same, both get one index; "Door" on
                // y gets another.
                var binding = new CurveBinding(child, axis);
                target = bindings.IndexOf(binding);
                if (target < 0) { target = bindings.Count; bindings.Add(binding); }
                drivesParameter = false;
            }
            else throw Error(path, "a curve names a \"parameter\" or a \"child\" and an \"axis\"");

            var keys = AssetJson.Array(c, "keys", path, Error);
            if (keys.Count == 0) throw Error(path + ".keys", "a curve needs at least one key");
            var times = new float[keys.Count];
            var values = new float[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                var at = $"{path}.keys[{i}]";
                // The array test has to come first, because GetArrayLength and the indexer throw
                // InvalidOperationException on other kinds of value.
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2
                    || key[0].ValueKind != JsonValueKind.Number || key[1].ValueKind != JsonValueKind.Number)
                    throw Error(at, "a key is [seconds, value]");
                times[i] = AssetJson.Number(key[0], at + "[0]", Error, 0f, MaxSeconds);
                values[i] = AssetJson.Number(key[1], at + "[1]", Error, -MaxCurveValue, MaxCurveValue);
                // Strictly rising times leave a gap above zero between neighbouring keys. Keys at
                // 0, 0.5 and 0.5 fail at keys[2].
                if (i > 0 && times[i] <= times[i - 1]) throw Error(at, "key times must rise");
            }
            var interpolation = AssetJson.String(c, "interpolation", path, Error, "smooth");
            if (interpolation is not ("smooth" or "linear")) throw Error(path + ".interpolation", "is \"smooth\" or \"linear\"");
            return new ClipCurve { DrivesParameter = drivesParameter, Target = target, Times = times, Values = values, Smooth = interpolation == "smooth" };
        }

        /// <summary>
        /// Works in passes: all states are read first, then transitions, which may name a state
        /// further down the list, and last the tables of what the layer's clips drive.
        /// </summary>
        AnimatorLayerData ReadLayer(JsonElement l, string path)
        {
            AssetJson.Keys(l, path, Error, "name", "weight", "ik", "defaultState", "states", "transitions");
            var name = AssetJson.String(l, "name", path, Error);
            var statesJson = AssetJson.Array(l, "states", path, Error);
            if (statesJson.Count == 0) throw Error(path + ".states", "a layer needs at least one state");
            var states = new AnimatorStateData[statesJson.Count];
            for (var i = 0; i < states.Length; i++)
            {
                states[i] = ReadState(name, statesJson[i], $"{path}.states[{i}]");
                // Compares with the earlier states only, which covers every pair once. Uniqueness
                // matters because StateIndex stops at the first match.
                for (var j = 0; j < i; j++)
                    if (states[j].Name == states[i].Name) throw Error($"{path}.states[{i}].name", $"state '{states[i].Name}' is declared twice");
            }
            // With no "defaultState" the first state in the file is used; its name goes through
            // the same lookup as a written one.
            var defaultName = AssetJson.String(l, "defaultState", path, Error, states[0].Name);
            var defaultState = StateIndex(states, defaultName, path + ".defaultState");

            // Collects transitions by source state, in file order within each list. They become
            // arrays on the states once all of them have been read.
            var outgoing = new List<AnimatorTransition>[states.Length];
            for (var i = 0; i < outgoing.Length; i++) outgoing[i] = new();
            var anyState = new List<AnimatorTransition>();
            var transitionsJson = AssetJson.Array(l, "transitions", path, Error);
            for (var i = 0; i < transitionsJson.Count; i++)
            {
                var t = transitionsJson[i];
                var at = $"{path}.transitions[{i}]";
                AssetJson.Keys(t, at, Error, "from", "to", "when", "exitTime", "duration");
                var from = AssetJson.String(t, "from", at, Error);
                var transition = new AnimatorTransition
                {
                    Destination = StateIndex(states, AssetJson.String(t, "to", at, Error), at + ".to"),
                    Conditions = ReadConditions(AssetJson.Array(t, "when", at, Error), at + ".when"),
                    ExitTime = t.TryGetProperty("exitTime", out _) ? AssetJson.Number(t, "exitTime", at, Error, null, 0f, MaxSeconds) : -1f,
                    DurationSeconds = AssetJson.Number(t, "duration", at, Error, 0f, 0f, MaxSeconds),
                };
                if (transition.DurationSeconds < 0f) throw Error(at + ".duration", "cannot be negative");
                // The source "*" is not looked up as a state; such a transition goes to the
                // layer's AnyState list instead of to one state's own.
                if (from == "*") anyState.Add(transition);
                else outgoing[StateIndex(states, from, at + ".from")].Add(transition);
            }
            for (var i = 0; i < states.Length; i++) states[i].Transitions = outgoing[i].ToArray();

            // Sized by the whole controller's lists, so that they can be indexed by the same
            // numbers as Parameters and Bindings. With three bindings and clips in this layer that
            // move only the second, drivesBinding is false, true, false.
            var drivesParameter = new bool[parameters.Count];
            var drivesBinding = new bool[bindings.Count];
            foreach (var state in states)
                foreach (var clip in state.Motion.Clips)
                    foreach (var curve in clip.Curves)
                        if (curve.DrivesParameter) drivesParameter[curve.Target] = true;
                        else drivesBinding[curve.Target] = true;

            return new AnimatorLayerData
            {
                Name = name,
                DefaultWeight = AssetJson.Number(l, "weight", path, Error, 1f, 0f, 1f),
                IK = AssetJson.Bool(l, "ik", path, Error, false),
                States = states,
                DefaultState = defaultState,
                AnyState = anyState.ToArray(),
                DrivesParameter = drivesParameter,
                DrivesBinding = drivesBinding,
            };
        }

        /// <summary>
        /// Gives the index of the state of that exact name. It throws rather than returning -1, and
        /// the path passed in points the error at the place that used the name, not at the states.
        /// </summary>
        int StateIndex(AnimatorStateData[] states, string name, string path)
        {
            for (var i = 0; i < states.Length; i++)
                if (states[i].Name == name) return i;
            throw Error(path, $"unknown state '{name}'");
        }

        /// <summary>
        /// Reads one state; the layer's name is needed for the id. Behaviours are only resolved to
        /// types here, and no instance is created.
        /// </summary>
        AnimatorStateData ReadState(string layer, JsonElement s, string path)
        {
            AssetJson.Keys(s, path, Error, "name", "clip", "blend1D", "blend2D", "speed", "loop", "behaviours");
            var name = AssetJson.String(s, "name", path, Error);
            var behavioursJson = AssetJson.Array(s, "behaviours", path, Error);
            var behaviours = new Type[behavioursJson.Count];
            for (var i = 0; i < behaviours.Length; i++)
            {
                var at = $"{path}.behaviours[{i}]";
                if (behavioursJson[i].ValueKind != JsonValueKind.String) throw Error(at, "a behaviour is named by its type");
                var typeName = behavioursJson[i].GetString()!;
                var type = types.Find<StateBehaviour>(typeName, problem => Error(at, problem)) ?? throw Error(at, $"unknown state behaviour '{typeName}'");
                // GetConstructor with no binding flags finds public constructors only, so a
                // behaviour whose parameterless constructor is private is refused too.
                if (type.GetConstructor(Type.EmptyTypes) == null) throw Error(at, $"state behaviour '{typeName}' has no parameterless constructor");
                behaviours[i] = type;
            }
            // The id is made from "Layer.State", the form HasState takes, so renaming a layer
            // changes the ids of all its states. Speed may be zero or negative, down to -100.
            return new AnimatorStateData
            {
                Name = name,
                FullNameId = AnimatorId.Of(layer + "." + name),
                Motion = ReadMotion(s, path),
                Speed = AssetJson.Number(s, "speed", path, Error, 1f, -MaxSpeed, MaxSpeed),
                Loop = AssetJson.Bool(s, "loop", path, Error, false),
                Behaviours = behaviours,
            };
        }

        /// <summary>
        /// Picks the kind of motion by the first key present, in the order clip, blend1D, blend2D.
        /// Each kind fills Clips with at least one entry, so code that walks a state's clips, such
        /// as ReadLayer, need not know which kind it has.
        /// </summary>
        Motion ReadMotion(JsonElement s, string path)
        {
            if (s.TryGetProperty("clip", out _))
                return new SingleClip { Clips = [Clip(AssetJson.String(s, "clip", path, Error), path + ".clip")] };
            if (s.TryGetProperty("blend1D", out var b1))
            {
                var at = path + ".blend1D";
                AssetJson.Keys(b1, at, Error, "parameter", "children");
                var parameter = Parameter(AssetJson.String(b1, "parameter", at, Error), at + ".parameter", AnimatorParameterKind.Float);
                var children = AssetJson.Array(b1, "children", at, Error);
                if (children.Count == 0) throw Error(at + ".children", "a blend needs at least one clip");
                var thresholds = new float[children.Count];
                var childClips = new AnimationClip[children.Count];
                for (var i = 0; i < children.Count; i++)
                {
                    var c = $"{at}.children[{i}]";
                    AssetJson.Keys(children[i], c, Error, "threshold", "clip");
                    thresholds[i] = AssetJson.Number(children[i], "threshold", c, Error, null, -MaxCurveValue, MaxCurveValue);
                    childClips[i] = Clip(AssetJson.String(children[i], "clip", c, Error), c + ".clip");
                    // Requires strict ascent, so children must be listed in order: 0, 2, 5 passes,
                    // while 0, 2, 2 fails at the third child. Thresholds and Clips stay parallel,
                    // one clip to each threshold.
                    if (i > 0 && thresholds[i] <= thresholds[i - 1]) throw Error(c + ".threshold", "thresholds must rise");
                }
                return new BlendTree1D { Parameter = parameter, Thresholds = thresholds, Clips = childClips };
            }
            if (s.TryGetProperty("blend2D", out var b2))
            {
                var at = path + ".blend2D";
                AssetJson.Keys(b2, at, Error, "x", "y", "children");
                var px = Parameter(AssetJson.String(b2, "x", at, Error), at + ".x", AnimatorParameterKind.Float);
                var py = Parameter(AssetJson.String(b2, "y", at, Error), at + ".y", AnimatorParameterKind.Float);
                var children = AssetJson.Array(b2, "children", at, Error);
                if (children.Count == 0) throw Error(at + ".children", "a blend needs at least one clip");
                var xs = new float[children.Count];
                var ys = new float[children.Count];
                var childClips = new AnimationClip[children.Count];
                for (var i = 0; i < children.Count; i++)
                {
                    var c = $"{at}.children[{i}]";
                    AssetJson.Keys(children[i], c, Error, "at", "clip");
                    if (!children[i].TryGetProperty("at", out var point) || point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 2
                        || point[0].ValueKind != JsonValueKind.Number || point[1].ValueKind != JsonValueKind.Number)
                        throw Error(c + ".at", "a child's place is [x, y]");
                    xs[i] = AssetJson.Number(point[0], c + ".at[0]", Error, -MaxCurveValue, MaxCurveValue);
                    ys[i] = AssetJson.Number(point[1], c + ".at[1]", Error, -MaxCurveValue, MaxCurveValue);
                    // Unlike 1D thresholds, points may come in any order, but no two may coincide.
                    // The test is exact equality after rounding to float, so 1 and 1.00000001
                    // count as the same place.
                    for (var j = 0; j < i; j++)
                        if (xs[j] == xs[i] && ys[j] == ys[i]) throw Error(c + ".at", "two children stand at the same place");
                    childClips[i] = Clip(AssetJson.String(children[i], "clip", c, Error), c + ".clip");
                }
                return new BlendTree2D { ParameterX = px, ParameterY = py, X = xs, Y = ys, Clips = childClips };
            }
            throw Error(path, "a state plays a \"clip\", a \"blend1D\" or a \"blend2D\"");
        }

        /// <summary>
        /// Returns the clip object itself, so states that name the same clip share one instance.
        /// </summary>
        AnimationClip Clip(string name, string path) =>
            clips.TryGetValue(name, out var clip) ? clip : throw Error(path, $"unknown clip '{name}'");

        /// <summary>
        /// Keeps one condition for each string, in file order; an empty list gives an empty array.
        /// </summary>
        AnimatorCondition[] ReadConditions(List<JsonElement> list, string path)
        {
            var result = new AnimatorCondition[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                var at = $"{path}[{i}]";
                if (list[i].ValueKind != JsonValueKind.String) throw Error(at, "a condition is a string: \"Dead\", \"!Dead\", \"Speed > 0.1\"");
                result[i] = ReadCondition(list[i].GetString()!.Trim(), at);
            }
            return result;
        }

        /// <summary>
        /// Tells the two forms apart by the number of space-separated parts. "!Dead" is one part
        /// and becomes IsFalse on "Dead"; "Speed &gt; 0.1" is three and becomes Greater with 0.1.
        /// The spaces are required: "Speed&gt;0.1" counts as one part and is looked up as a bool of
        /// that whole name. Empty text has no parts and falls through to the error at the end.
        /// </summary>
        AnimatorCondition ReadCondition(string text, string path)
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 1)
            {
                var negated = text.StartsWith('!');
                var name = negated ? text[1..] : text;
                return new AnimatorCondition(Parameter(name, path, AnimatorParameterKind.Bool), negated ? ConditionMode.IsFalse : ConditionMode.IsTrue, 0f);
            }
            // The invariant culture makes "0.1" mean the same on machines that write decimals with
            // a comma. TryParse also accepts "NaN" and "Infinity", hence the test for a finite
            // number.
            if (parts.Length == 3 && parts[1] is ">" or "<"
                && float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var threshold)
            && float.IsFinite(threshold))
                return new AnimatorCondition(Parameter(parts[0], path, AnimatorParameterKind.Float), parts[1] == ">" ? ConditionMode.Greater : ConditionMode.Less, threshold);
            throw Error(path, $"cannot read the condition '{text}' (write \"Bool\", \"!Bool\", \"Float > 1.5\" or \"Float < 1.5\")");
        }
    }
}

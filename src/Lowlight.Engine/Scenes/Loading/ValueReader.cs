/*
 * Converts the JSON written for one component member into an assignment that PlanBuilder later
 * applies. Read splits members in two: references to objects or components keep only their path
 * text, to be resolved once all plans are known, while other values are converted at once by
 * ReadValue and compared with the member's range. ReadValue picks a reader by the member's type
 * and calls itself for nullables and list items. Failures to convert surface as ContentException
 * with the file and the JSON path, extended by an index inside lists, so a message points at the
 * exact element.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lowlight.Engine.Content;
using Lowlight.Engine.Maths;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// Turns a JSON value into the value of a component member: numbers, booleans, strings, enums by name, vectors,
/// Euler rotations, colours, assets by name, lists of these, and object references by path.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// The largest size of any number a file gives a component, a position or a vector: a million metres, seconds or
    /// units is far beyond any level, and keeps sums and squares of it finite in single precision.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    readonly ContentLibrary content;

    public ValueReader(ContentLibrary content) => this.content = content;

    public Assignment Read(ComponentMember member, JsonElement json, string file, string path, ObjectPlan owner)
    {
        // A List<Transform> member gives Transform and List here, so the test below sees the
        // element type and treats the whole list as references.
        var (elementType, shape) = Shape(member.Type);
        if (IsReference(elementType))
            return new ReferenceAssignment(member, file, path, owner, elementType, shape, ReadPaths(json, shape, file, path));
        // Takes the full member type, not the element type, so that ReadValue builds the array or
        // List itself.
        var value = ReadValue(member.Type, json, file, path);
        CheckRange(member, value, file, path);
        return new ValueAssignment(member, file, path, value);
    }

    /// <summary>
    /// A value a component could take but that means nothing (a negative size or radius, a volume of -5) is refused
    /// here, where the file and path are known, instead of being taken as its absolute value or clamped unseen.
    /// </summary>
    static void CheckRange(ComponentMember member, object? value, string file, string path)
    {
        // Members without a range pass, and so does null, which stands for "no value" in nullable,
        // string and asset members.
        if (member.Range is not { } range || value == null) return;
        var min = Convert.ToDouble(range.Minimum, System.Globalization.CultureInfo.InvariantCulture);
        var max = Convert.ToDouble(range.Maximum, System.Globalization.CultureInfo.InvariantCulture);
        bool Fits(double v) => (range.MinimumIsExclusive ? v > min : v >= min) && (range.MaximumIsExclusive ? v < max : v <= max);
        // Only these types are compared with the range; for others, lists and long included, axes
        // stays empty and the loop does nothing. A float? member matches the float case, because a
        // nullable is boxed as its underlying type.
        var axes = value switch
        {
            float f => [f],
            double d => [d],
            int i => [i],
            Vector2 v => [v.X, v.Y],
            Vector3 v => [v.X, v.Y, v.Z],
            Vector4 v => new double[] { v.X, v.Y, v.Z, v.W },
            _ => Array.Empty<double>(),
        };
        for (var k = 0; k < axes.Length; k++)
        {
            if (Fits(axes[k])) continue;
            // A vector's message points at the failing axis: for [1, -2, 3] with a minimum of 0 it
            // is index 1. A plain number keeps the member's own path.
            var where = axes.Length > 1 ? JsonFiles.Index(path, k) : path;
            // A maximum of float.MaxValue or more counts as open, so a range from 0 up to it reads
            // "at least 0" instead of printing a huge bound.
            var bounds = max >= float.MaxValue ? $"{(range.MinimumIsExclusive ? "above" : "at least")} {min}" : $"{min}..{max}";
            throw new ContentException(file, where, $"{axes[k].ToString(System.Globalization.CultureInfo.InvariantCulture)} means nothing here: {member.Name} is {bounds}");
        }
    }

    /// <summary>
    /// The type must be Component itself or derive from it; an interface that components implement
    /// does not count as a reference.
    /// </summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    static (Type Element, ReferenceShape Shape) Shape(Type type)
    {
        // Removes one level only: float[] gives float and Array, while float[][] gives float[] and
        // Array.
        if (type.IsArray) return (type.GetElementType()!, ReferenceShape.Array);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return (type.GetGenericArguments()[0], ReferenceShape.List);
        return (type, ReferenceShape.Single);
    }

    static List<ReferenceEntry> ReadPaths(JsonElement json, ReferenceShape shape, string file, string path)
    {
        var entries = new List<ReferenceEntry>();
        if (shape == ReferenceShape.Single)
        {
            // A single reference gets an entry even when its path is null, which PlanBuilder
            // relies on when it reads the first one.
            entries.Add(new ReferenceEntry(ReadPath(json, file, path), path));
            return entries;
        }
        // Null is refused for a list as a whole, though single items in it may be null.
        if (json.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, path, $"expected a list of object paths, found {JsonFiles.KindName(json.ValueKind)}");
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemPath = JsonFiles.Index(path, i++);
            entries.Add(new ReferenceEntry(ReadPath(item, file, itemPath), itemPath));
        }
        return entries;
    }

    static string? ReadPath(JsonElement json, string file, string path)
    {
        // An explicit null means "no object": ReferenceCheck skips the entry and the member is set
        // to null.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, $"expected an object path such as \"player/gun\", found {JsonFiles.KindName(json.ValueKind)}");
        var text = json.GetString()!;
        // Splitting at '/' exposes empty names: "player/gun" gives two good parts, while "/gun",
        // "gun/" and "player//gun" each contain an empty one and are refused.
        if (text.Length == 0 || text.Split('/').Any(part => part.Length == 0))
            throw new ContentException(file, path, $"'{Platform.JsonText.Shown(text)}' is not an object path (names joined by '/')");
        return text;
    }

    public object? ReadValue(Type type, JsonElement json, string file, string path)
    {
        // Unwrapped first, so the tests below see only the plain type. Null is accepted here for a
        // float?, but a plain float refuses it in ReadNumber.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return json.ValueKind == JsonValueKind.Null ? null : ReadValue(underlying, json, file, path);

        // The magnitude limit is applied to the double before the cast, so narrowing to float
        // cannot overflow to infinity.
        if (type == typeof(float)) return (float)ReadNumber(json, file, path, MaxMagnitude);
        if (type == typeof(double)) return ReadNumber(json, file, path, MaxMagnitude);
        if (type == typeof(int)) return (int)ReadInteger(json, file, path, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return ReadInteger(json, file, path, long.MinValue, long.MaxValue);
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
            throw Wrong(file, path, "true or false", json);
        }
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            throw Wrong(file, path, "a string", json);
        }
        if (type.IsEnum) return ReadEnum(type, json, file, path);
        if (type == typeof(Vector2))
        {
            var v = ReadNumbers(json, file, path, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadNumbers(json, file, path, 3, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            // Colours: [r, g, b] is opaque.
            var v = ReadNumbers(json, file, path, 3, 4, "a colour [r, g, b] or [r, g, b, a]");
            // Runs over the numbers actually written, so a three-number colour is checked on three
            // and gets its alpha of 1 afterwards.
            for (var k = 0; k < v.Length; k++)
                if (v[k] is < 0f or > 1f) throw new ContentException(file, JsonFiles.Index(path, k), $"{v[k].ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside a colour's 0..1");
            return new Vector4(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        if (type == typeof(Quaternion))
        {
            var v = ReadNumbers(json, file, path, 3, 3, "Euler degrees [x, y, z]");
            return MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2]));
        }
        // Asked before the record and list tests, so a type the content library knows as an asset
        // is read by name whatever its structure.
        if (content.IsAssetType(type)) return ReadAsset(type, json, file, path);
        // Limited to value types; a struct without one clear number constructor falls through to
        // the tests below and is normally refused at the end.
        if (type.IsValueType && NumbersConstructor(type) is { } constructor) return ReadRecord(type, constructor, json, file, path);
        if (type.IsArray) return ReadList(type.GetElementType()!, json, file, path, asArray: true);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type.GetGenericArguments()[0], json, file, path, asArray: false);
        throw new ContentException(file, path, $"a field of type {type.Name} cannot be set from a file");
    }

    object ReadList(Type element, JsonElement json, string file, string path, bool asArray)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(file, path, "a list", json);
        var items = new List<object?>();
        var i = 0;
        // Each item goes back through ReadValue with its own indexed path, so nested lists work:
        // for [[1, 2], [3, "a"]] read as vectors, the error names index 1, then index 1 within it.
        foreach (var item in json.EnumerateArray()) items.Add(ReadValue(element, item, file, JsonFiles.Index(path, i++)));
        return Collection(element, asArray, items);
    }

    /// <summary>The items as an array of <paramref name="element"/>, or as a <c>List</c> of it.</summary>
    public static object Collection(Type element, bool asArray, IReadOnlyList<object?> items)
    {
        // Shared with PlanBuilder, which passes resolved reference targets. The element type is
        // known only at run time, hence the reflection: an object[] could not be assigned to a
        // float[] member. Items must already have the element type, since neither branch narrows
        // numbers.
        if (asArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        // The non-generic IList lets items be added without knowing the element type at compile
        // time; its Add throws ArgumentException for an item of the wrong type.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>
    /// A small record of numbers (a pixel rectangle) is written as the list of its constructor's numbers:
    /// <c>[x, y, width, height]</c>.
    /// </summary>
    static ConstructorInfo? NumbersConstructor(Type type)
    {
        // The length test is needed because All is true for an empty parameter list. Exactly one
        // constructor must qualify: a struct offering both (float) and (float, float) gives two,
        // so the result is null rather than a guess.
        var found = type.GetConstructors().Where(c => c.GetParameters().Length > 0
            && c.GetParameters().All(p => p.ParameterType == typeof(float) || p.ParameterType == typeof(int))).ToList();
        return found.Count == 1 ? found[0] : null;
    }

    static object ReadRecord(Type type, ConstructorInfo constructor, JsonElement json, string file, string path)
    {
        var parameters = constructor.GetParameters();
        var names = string.Join(", ", parameters.Select(p => p.Name));
        // The count must match exactly, as the loop below indexes the parameters by item position.
        // The message lists the constructor's parameter names to show the expected order.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != parameters.Length)
            throw Wrong(file, path, $"a {type.Name} [{names}]", json);
        var arguments = new object[parameters.Length];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemPath = JsonFiles.Index(path, i);
            arguments[i] = parameters[i].ParameterType == typeof(int)
                ? (int)ReadInteger(item, file, itemPath, int.MinValue, int.MaxValue)
                : (float)ReadNumber(item, file, itemPath, MaxMagnitude);
            i++;
        }
        return constructor.Invoke(arguments);
    }

    object? ReadAsset(Type type, JsonElement json, string file, string path)
    {
        // Null clears the asset, overriding a default set in the component's code.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Wrong(file, path, $"the name of a {type.Name}", json);
        // Both ways a look-up can report an unknown or missing asset become a ContentException
        // that carries the place in the file.
        try { return content.ResolveAsset(type, json.GetString()!); }
        catch (KeyNotFoundException e) { throw new ContentException(file, path, e.Message, e); }
        catch (MissingAssetException e) { throw new ContentException(file, path, e.Problem, e); }
    }

    static object ReadEnum(Type type, JsonElement json, string file, string path)
    {
        var names = Enum.GetNames(type);
        // The exact, case-sensitive name test comes first because Enum.Parse alone would also
        // accept numbers such as "3" and comma-separated names.
        if (json.ValueKind == JsonValueKind.String && names.Contains(json.GetString(), StringComparer.Ordinal))
            return Enum.Parse(type, json.GetString()!);
        throw Wrong(file, path, $"one of {string.Join(", ", names)}", json);
    }

    static double ReadNumber(JsonElement json, string file, string path, double limit)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(file, path, "a number", json);
        var value = json.GetDouble();
        // The limit itself is allowed: 1000000 passes and 1000001 does not. A literal too large
        // for a double may parse as infinity, which the finite test catches. The raw text is
        // shown, so the author sees what was written.
        if (!double.IsFinite(value) || Math.Abs(value) > limit) throw new ContentException(file, path, $"{Platform.JsonText.Shown(json.GetRawText())} is out of range (a number here is -{limit}..{limit})");
        return value;
    }

    static long ReadInteger(JsonElement json, string file, string path, long min, long max)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(file, path, "a whole number", json);
        // Fails for fractions such as 2.5 and also for whole numbers beyond 64 bits; both get the
        // same message.
        if (!json.TryGetInt64(out var value)) throw new ContentException(file, path, $"expected a whole number, found {Platform.JsonText.Shown(json.GetRawText())}");
        // Narrows to the caller's type: 3000000000 fits a long but is refused for an int, so the
        // caller's cast cannot wrap round.
        if (value < min || value > max) throw new ContentException(file, path, $"{value} is out of range ({min}..{max})");
        return value;
    }

    static float[] ReadNumbers(JsonElement json, string file, string path, int min, int max, string what)
    {
        // Both bounds are inclusive. The colour reader passes 3 and 4 and then tells the two forms
        // apart by the length of the returned array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
            throw Wrong(file, path, what, json);
        var values = new float[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            values[i] = (float)ReadNumber(item, file, JsonFiles.Index(path, i), MaxMagnitude);
            i++;
        }
        return values;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Wrong(...)" and
    /// the compiler knows the path ends there.
    /// </summary>
    static ContentException Wrong(string file, string path, string expected, JsonElement found)
    {
        // Lists and objects are summarised rather than quoted, as their text could be long; a list
        // also shows its length, which explains a wrong count such as two numbers for a Vector3.
        var shown = found.ValueKind is JsonValueKind.Array or JsonValueKind.Object
            ? JsonFiles.KindName(found.ValueKind) + (found.ValueKind == JsonValueKind.Array ? $" of {found.GetArrayLength()}" : "")
            : Platform.JsonText.Shown(found.GetRawText());
        return new ContentException(file, path, $"expected {expected}, found {shown}");
    }
}

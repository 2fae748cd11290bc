using System.ComponentModel.DataAnnotations;
using System.Numerics;
using System.Reflection;
using Lowlight.Engine.Scenes;

namespace Lowlight.Content.Tests;

/// <summary>
/// Every number a content file can set on a component says which values make sense, so that a level or scene with a
/// speed of -3 or a time of 1e30 is refused at load, naming the file and place, instead of playing nonsense.
/// </summary>
public sealed class NumberRangeTests
{
    static readonly Type[] Numbers = [typeof(float), typeof(double), typeof(int), typeof(long), typeof(Vector2), typeof(Vector3), typeof(Vector4)];

    [Fact]
    public void Every_number_a_content_file_can_set_on_a_component_has_a_range()
    {
        var missing = new List<string>();
        foreach (var assembly in new[] { "Lowlight.Engine", "Lowlight.Game" }.Select(Assembly.Load))
        foreach (var type in assembly.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t)))
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!field.IsInitOnly && !field.IsLiteral && Numbers.Contains(field.FieldType) && field.GetCustomAttribute<RangeAttribute>() == null)
                    missing.Add($"{type.Name}.{field.Name}");
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (property.SetMethod is { IsPublic: true } && Numbers.Contains(property.PropertyType) && property.GetCustomAttribute<RangeAttribute>() == null)
                    missing.Add($"{type.Name}.{property.Name}");
        }
        Assert.True(missing.Count == 0, $"{missing.Count} numbers without a range: " + string.Join(", ", missing.Distinct().Order()));
    }
}

using System.Reflection;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Tests.Core;

/// <summary>
/// Every game component that names what it relies on, placed alone on an empty object of an empty scene: either the
/// load fails naming the file, the place in it and the component, or the scene plays without a fault. A component
/// that used something its check did not ask for would fail here in a frame instead.
/// </summary>
public sealed class ComponentAloneTests : IDisposable
{
    readonly TempFolder temp = new("alone");

    string folder => temp.Root;

    public void Dispose() => temp.Dispose();

    public static TheoryData<string> CheckedComponents()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(GameModule).Assembly.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
            if (type is { IsAbstract: false } && type.IsSubclassOf(typeof(Component)) && DeclaresNeeds(type)
                // The start-up gate and its script rely on nothing in the scene; alone they would start the game's start-up.
                && type.Namespace != "Lowlight.Game.Startup")
                data.Add(type.Name);
        return data;
    }

    static bool DeclaresNeeds(Type type) =>
        type.GetMethod("OnCheckScene", BindingFlags.Instance | BindingFlags.NonPublic) is { } check && check.DeclaringType != typeof(Component);

    [Theory]
    [MemberData(nameof(CheckedComponents))]
    public void A_component_alone_fails_its_load_by_name_or_plays_without_a_fault(string type)
    {
        var file = Path.Combine(folder, "lone.json");
        File.WriteAllText(file, $$"""{ "name": "lone", "objects": [ { "name": "holder", "components": [ { "type": "{{type}}" } ] } ] }""");

        var game = GameFixture.FromFileOrFailure(file);

        if (game.Scene.Name == "lone")
        {
            game.Step(30);
            Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
            return;
        }
        var error = Assert.Single(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Contains($"lone.json: $.objects[0].components[0]: {type} on 'holder': ", error);
    }
}

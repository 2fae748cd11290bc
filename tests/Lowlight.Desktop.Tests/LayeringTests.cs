using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Lowlight.Engine.Scenes;
using Lowlight.Game;

namespace Lowlight.Desktop.Tests;

/// <summary>The desktop draws what the game publishes; it never reaches into the game's components.</summary>
public sealed class LayeringTests
{
    /// <summary>Every game type the desktop's compiled code refers to, by full name.</summary>
    static List<string> GameTypesNamedBy(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var handle in reader.TypeReferences)
        {
            var type = reader.GetTypeReference(handle);
            // A nested type is named through the type it sits in; the outermost one tells the assembly.
            var outer = type;
            var name = reader.GetString(type.Name);
            while (outer.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                outer = reader.GetTypeReference((TypeReferenceHandle)outer.ResolutionScope);
                name = reader.GetString(outer.Name) + "+" + name;
            }
            if (outer.ResolutionScope.Kind != HandleKind.AssemblyReference) continue;
            var assembly = reader.GetAssemblyReference((AssemblyReferenceHandle)outer.ResolutionScope);
            if (reader.GetString(assembly.Name) != "Lowlight.Game") continue;
            names.Add(reader.GetString(outer.Namespace) + "." + name);
        }
        return names;
    }

    [Fact]
    public void The_desktop_names_no_game_component()
    {
        var game = typeof(GameModule).Assembly;
        var named = GameTypesNamedBy(typeof(RunOptions).Assembly.Location);

        var components = named.Where(n => game.GetType(n) is { } t && typeof(Component).IsAssignableFrom(t)).ToList();

        Assert.Contains(typeof(GameModule).FullName!, named); // the reading itself works: the desktop installs the game
        Assert.Empty(components);
    }
}

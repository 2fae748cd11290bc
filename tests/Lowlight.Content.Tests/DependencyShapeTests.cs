using System.Text.RegularExpressions;

namespace Lowlight.Content.Tests;

/// <summary>
/// Game code names what it relies on in its scene check and keeps what the check hands over. A look-up forced to
/// non-null anywhere else is how a dependency the check did not ask for becomes a null reference in play.
/// </summary>
public sealed partial class DependencyShapeTests
{
    [Fact]
    public void No_game_code_forces_a_looked_up_object_or_component_to_be_there()
    {
        var root = Path.Combine(ArchitectureDocTests.RepoRoot, "src", "Lowlight.Game");
        var forced = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: f, Line: i + 1, Text: line)))
            .Where(l => ForcedLookUp().IsMatch(l.Text))
            .Select(l => $"{Path.GetRelativePath(root, l.File)}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(forced.Count == 0, "look-ups forced to non-null:" + Environment.NewLine + string.Join(Environment.NewLine, forced));
    }

    // GetComponent<T>()!, GetComponentInChildren<T>()!, Find(...)!, FindWithTag(...)!, FindMain(...)!, FindChild(...)!
    [GeneratedRegex(@"(GetComponent(InChildren)?<[^>]+>\(\)|Find(WithTag|Main|Child)?\([^()]*\))!")]
    private static partial Regex ForcedLookUp();
}

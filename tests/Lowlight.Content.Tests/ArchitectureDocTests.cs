/*
 * Sorts the backticked strings of docs/architecture.md by shape: those that look like paths are
 * searched for on disk, and those that look like code names are looked up by reflection in the
 * three product assemblies. A string of neither shape, such as a command with spaces, is passed
 * over. Both tests gather the missing names before asserting, so one failure lists them together.
 * RepoRoot, found during type initialisation, anchors both the reading of the map and the disk
 * search.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Lowlight.Content.Tests;

/// <summary>
/// docs/architecture.md is the map a new maintainer reads first: every path and type it names in backticks must exist,
/// so that a rename or a move that forgets the map fails here instead of misleading the next reader.
/// </summary>
public sealed partial class ArchitectureDocTests
{
    internal static readonly string RepoRoot = FindRepoRoot();
    static readonly string[] Projects = ["src/Lowlight.Engine", "src/Lowlight.Game", "src/Lowlight.Desktop"];

    [Fact]
    public void Every_path_the_map_names_exists()
    {
        var missing = Quoted().Where(LooksLikePath).Where(p => !PathExists(p)).ToList();
        Assert.True(missing.Count == 0, "docs/architecture.md names paths that do not exist: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_type_and_member_the_map_names_exists()
    {
        var assemblies = new[] { "Lowlight.Engine", "Lowlight.Game", "Lowlight.Desktop" }.Select(Assembly.Load).ToList();
        var types = assemblies.SelectMany(a => a.GetTypes()).ToList();
        // Reflection adds a backtick and the arity to a generic type's name; cutting there lets
        // the map write the plain name.
        var typeNames = types.Select(t => t.Name.Split('`')[0]).ToHashSet();
        var namespaces = types.Select(t => t.Namespace ?? "").SelectMany(Prefixes).ToHashSet();
        // DeclaredOnly keeps out members merely inherited from framework types, so a name like
        // GetHashCode counts only if a product type declares it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var memberNames = types.SelectMany(t => t.GetMembers(all)).Select(m => m.Name).ToHashSet();

        var missing = new List<string>();
        foreach (var name in Quoted().Where(q => CodeName().IsMatch(q)))
        {
            var parts = name.Split('.');
            // With two parts, the first may be a type or a member and the second must be a member
            // name, each looked up on its own. Three or more parts pass only as a namespace, so a
            // fully qualified type name is reported.
            bool known = namespaces.Contains(name)
                || parts.Length == 1 && (typeNames.Contains(name) || memberNames.Contains(name))
                || parts.Length == 2 && (typeNames.Contains(parts[0]) || memberNames.Contains(parts[0])) && memberNames.Contains(parts[1]);
            if (!known) missing.Add(name);
        }
        Assert.True(missing.Count == 0, "docs/architecture.md names code that does not exist: " + string.Join(", ", missing));
    }

    static IEnumerable<string> Quoted()
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot, "docs", "architecture.md"));
        return Backticked().Matches(text).Select(m => m.Groups[1].Value).Distinct();
    }

    // A path has a slash or a file ending; placeholders such as <subsystem> stand for any folder and are skipped.
    static bool LooksLikePath(string quoted) =>
        !quoted.Contains('<') && !quoted.Contains(' ') && !quoted.StartsWith('-') && (quoted.Contains('/') || quoted.EndsWith(".cs"));

    static bool PathExists(string quoted)
    {
        // A path may be written from the repository root, a project, or src, bench or tests:
        // Replays/GhostTrack.cs is found under src/Lowlight.Game.
        var roots = new[] { RepoRoot }.Concat(Projects.Select(p => Path.Combine(RepoRoot, p))).Concat(new[] { "src", "bench", "tests" }.Select(p => Path.Combine(RepoRoot, p)));
        foreach (var root in roots)
        {
            var full = Path.Combine(root, quoted.TrimEnd('/'));
            if (quoted.Contains('*'))
            {
                // The star belongs in the last segment, as the folder part is taken literally; one
                // matching file is enough.
                var dir = Path.GetDirectoryName(full)!;
                if (Directory.Exists(dir) && Directory.EnumerateFiles(dir, Path.GetFileName(full)).Any()) return true;
            }
            else if (File.Exists(full) || Directory.Exists(full)) return true;
            // A bare file name (`MergedBoxes.cs`) may sit in any folder of a project.
            if (!quoted.Contains('/') && Directory.Exists(root)
                && Directory.EnumerateFiles(root, quoted, SearchOption.AllDirectories).Any(f => !f.Contains("/obj/") && !f.Contains("/bin/")))
                return true;
        }
        return false;
    }

    static IEnumerable<string> Prefixes(string ns)
    {
        // A.B.C gives A, A.B and A.B.C, so a parent namespace that holds no types itself still
        // counts as known.
        var parts = ns.Split('.');
        for (int i = 1; i <= parts.Length; i++) yield return string.Join('.', parts.Take(i));
    }

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Lowlight.sln not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Backticked();

    // Type, member or namespace names: `EnemySight`, `GameHost.Frame`, `Lowlight.Engine.Physics`.
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(\.[A-Z][A-Za-z0-9]*)*$")]
    private static partial Regex CodeName();
}

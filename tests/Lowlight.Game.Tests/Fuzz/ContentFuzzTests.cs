using System.Text.Json;
using Lowlight.Fuzz;
using Xunit.Abstractions;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the shipped scenes, templates and animator controllers. Each case is loaded as the game
/// loads it and, if it loads, played for a few headless frames with some input. It must load or fail with an error
/// naming the file, never throw out of the loader or a frame, and write no file. Each test class fuzzes a copy of
/// the content of its own; the levels, the longest part, run beside the rest.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : ContentFuzz(output)
{
    [Fact]
    public void Mutated_scenes_load_or_fail_naming_the_file_and_never_throw()
    {
        var files = Directory.GetFiles(Scenes, "*.json", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "build.json").Order().ToArray();
        var shared = new ContentLibrary(Root);
        Run("scene", files, target => target, _ => shared);
    }

    [Fact]
    public void Mutated_templates_load_or_fail_naming_the_file_and_never_throw()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "templates"), "*.json").Order().ToArray();
        Run("template", files, target => SceneUsing($"\"template\": \"{Path.GetFileNameWithoutExtension(target)}\"",
            $$"""{ "objects": [ { "template": "{{Path.GetFileNameWithoutExtension(target)}}" } ] }"""), _ => new ContentLibrary(Root));
    }

    [Fact]
    public void Mutated_animator_controllers_load_or_fail_naming_the_file_and_never_throw()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "animators"), "*.json").Order().ToArray();
        Run("animator controller", files, target =>
        {
            var name = Path.GetFileNameWithoutExtension(target);
            // Controllers reach scenes through the templates that name them.
            var template = Directory.GetFiles(Path.Combine(Root, "templates"), "*.json").Order()
                .FirstOrDefault(t => File.ReadAllText(t).Contains($"\"Controller\": \"{name}\""));
            if (template != null) return SceneUsing($"\"template\": \"{Path.GetFileNameWithoutExtension(template)}\"", "");
            // A door of its own, with the children its curves move.
            var children = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(target), "\"child\": \"([^\"]+)\"")
                .Select(m => m.Groups[1].Value).Distinct().Select(c => $$"""{ "name": "{{c}}" }""");
            return SceneUsing("\"Controller\": \"" + name + "\"",
                $$"""{ "objects": [ { "name": "door", "components": [ { "type": "Animator", "Controller": "{{name}}" } ], "children": [ {{string.Join(", ", children)}} ] } ] }""");
        }, _ => new ContentLibrary(Root), preload: path => AnimatorControllerLoader.LoadFile(path));
    }
}

/// <summary>Seeded mutations of the shipped levels, loaded and played as <see cref="ContentFuzzTests"/> does.</summary>
public sealed class LevelFuzzTests(ITestOutputHelper output) : ContentFuzz(output)
{
    [Fact]
    public void Mutated_levels_load_or_fail_naming_the_file_and_never_throw()
    {
        var files = Directory.GetFiles(Path.Combine(Root, "levels"), "*.level").Order().ToArray();
        var shared = new ContentLibrary(Root);
        Run("level", files, target => target, _ => shared);
    }
}

/// <summary>A copy of the shipped content in a folder of the test's own, and the fuzzing of one kind of file in it.</summary>
public abstract class ContentFuzz : IDisposable
{
    const int Frames = 4;

    readonly ITestOutputHelper output;
    readonly string root = Directory.CreateTempSubdirectory("lowlight-fuzz-").FullName;

    protected ContentFuzz(ITestOutputHelper output)
    {
        this.output = output;
        foreach (var file in Directory.GetFiles(GameFixture.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(GameFixture.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        LightenSounds(Path.Combine(root, "sounds.json"));
    }

    /// <summary>
    /// The same clip names with tiny recipes: every case makes a fresh content library, and synthesising the real
    /// music each time would be most of the run. The sounds file has a fuzzing test of its own.
    /// </summary>
    static void LightenSounds(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var clips = doc.RootElement.GetProperty("clips").EnumerateObject().Select(c =>
            $$"""    "{{c.Name}}": { "length": 0.05, "loop": {{(c.Value.TryGetProperty("loop", out var loop) && loop.GetBoolean() ? "true" : "false")}}, "parts": [ { "wave": "sine" } ] }""");
        File.WriteAllText(path, "{ \"sampleRate\": 8000, \"clips\": {\n" + string.Join(",\n", clips) + "\n} }\n");
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected string Root => root;
    protected string Scenes => Path.Combine(root, "scenes");

    /// <summary>The first shipped scene whose text holds <paramref name="use"/>, else a small scene of its own.</summary>
    protected string SceneUsing(string use, string fallback)
    {
        var found = Directory.GetFiles(Scenes, "*.json", SearchOption.AllDirectories).Order().FirstOrDefault(f => File.ReadAllText(f).Contains(use));
        if (found != null) return found;
        var path = Path.Combine(Scenes, "fuzz_" + Math.Abs(use.GetHashCode()) + ".json");
        if (!File.Exists(path)) File.WriteAllText(path, fallback);
        return path;
    }

    protected void Run(string kind, string[] files, Func<string, string> sceneFor, Func<int, ContentLibrary> library, Action<string>? preload = null)
    {
        var run = new FuzzRun();
        var originals = files.ToDictionary(f => f, File.ReadAllText);
        var drivers = files.ToDictionary(f => f, sceneFor);
        var before = Listing();
        var faults = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < FuzzRun.CaseCount; i++)
        {
            var target = files[i % files.Length];
            string done;
            if (SpecialFiles.IsSpecialCase(i))
            {
                done = "special file: " + SpecialFiles.KindOf(i);
                SpecialFiles.Make(target, SpecialFiles.KindOf(i));
            }
            else
            {
                (var text, done) = ContentMutator.Mutate(originals[target], FuzzRun.Seed, i);
                File.WriteAllText(target, text);
            }
            try
            {
                var loaded = false;
                string? problem = null;
                if (!FuzzRun.EndsInTime(() => problem = Preload(preload, target) ?? PlayCase(drivers[target], target, library(i), out loaded, faults)))
                {
                    run.Fail(kind, i, target, done, $"hung: no end after {FuzzRun.HangBound.TotalSeconds} s");
                    break;
                }
                if (problem == "refused") run.Pass(false);
                else if (problem != null) run.Fail(kind, i, target, done, problem);
                else run.Pass(loaded);
            }
            finally
            {
                SpecialFiles.Remove(target);
                File.WriteAllText(target, originals[target]);
            }
            var after = Listing();
            if (!after.SetEquals(before))
            {
                run.Fail(kind, i, target, done, "wrote files: " + string.Join(", ", after.Except(before)));
                before = after;
            }
        }
        foreach (var (fault, count) in faults) output.WriteLine($"{kind}: {count} case(s): {fault}");
        // An asset error that reaches a frame always fails; a component fault the game caught fails unless surveying.
        var failing = faults.Where(f => Strict || f.Key.StartsWith("asset error", StringComparison.Ordinal)).Sum(f => f.Value);
        if (failing > 0) run.Fail(kind, -1, files[0], "", $"{failing} case(s) let an asset error or a component fault reach a frame");
        run.AssertClean(kind, output.WriteLine);
    }

    /// <summary>
    /// An asset error or a component fault that reaches a frame fails the run: what a component relies on belongs in
    /// its scene check, so a mutated file that lacks it is refused at load. LOWLIGHT_FUZZ_STRICT=0 lets caught
    /// component faults through (counted and printed), to survey a new kind of content.
    /// </summary>
    static bool Strict => Environment.GetEnvironmentVariable("LOWLIGHT_FUZZ_STRICT") != "0";

    /// <summary>
    /// Reads the mutated asset as the content check does: "refused" when it fails with an error naming its file,
    /// another problem when it fails otherwise, null when it reads.
    /// </summary>
    static string? Preload(Action<string>? preload, string target)
    {
        if (preload == null) return null;
        try { preload(target); }
        catch (ContentException e) { return e.Message.Contains(Path.GetFileName(target)) ? "refused" : "refused without naming the file: " + e.Message; }
        catch (Exception e) { return $"threw {e.GetType().Name} while reading: {e.Message}"; }
        return null;
    }

    HashSet<string> Listing() => Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToHashSet();

    /// <summary>Null when the case behaved: loaded and played, or refused with an error naming the file.</summary>
    static string? PlayCase(string scenePath, string mutated, ContentLibrary content, out bool loaded, SortedDictionary<string, int> faults)
    {
        loaded = false;
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        try
        {
            var host = new GameHost(new HostOptions
            {
                RealTime = clock,
                Scenes = new JsonSceneSource(content),
                Content = content,
                Log = log,
                // As the game runs: a component's fault is logged once and the frame goes on. What was caught is
                // counted below; no exception may leave the loader or the frame.
                CatchComponentErrors = true,
            });
            GameModule.Install(host);
            var empty = host.Scene;
            host.Scenes.LoadFileNow(scenePath);
            if (ReferenceEquals(empty, host.Scene))
            {
                var error = log.Lines.FirstOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal));
                if (error == null) return "not loaded, and no error says why";
                if (!error.Contains(Path.GetFileName(mutated)) && !error.Contains(Path.GetFileName(scenePath)))
                    return "refused without naming the file: " + error;
                return null;
            }
            loaded = true;
            host.Input.SetAxis(InputNames.Vertical, 1f);
            for (var frame = 1; frame <= Frames; frame++)
            {
                if (frame == 2) host.Input.Tap(InputNames.Shout);
                clock.Advance(1.0 / 60.0);
                try { host.Frame(); }
                catch (ContentException e)
                {
                    // An asset error that the load let through to a frame: named, but the game would stop here.
                    var site = $"asset error reaching frame {frame} ({e.TargetSite?.DeclaringType?.Name}.{e.TargetSite?.Name})";
                    faults[site] = faults.GetValueOrDefault(site) + 1;
                    return null;
                }
            }
            foreach (var line in log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains(" failed: ")))
            {
                var site = "component fault caught and logged: " + line["error: ".Length..line.IndexOf(" failed: ", StringComparison.Ordinal)].Split(" on ")[0] + " " + line.Split(" failed: ")[1].Split(':')[0];
                faults[site] = faults.GetValueOrDefault(site) + 1;
            }
            return null;
        }
        catch (Exception e)
        {
            return $"threw {e.GetType().Name}: {e.Message.Split('\n')[0]} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
    }
}

/*
 * Feeds damaged sounds, materials, input scripts and preferences to the code that reads them and
 * records how each case ends. Run serves the first three: it writes a mutated file or puts a
 * special one in its place, calls the reader under a time limit, and accepts either success or a
 * ContentException naming that file. Preferences have a loop of their own, because they recover
 * from damage instead of refusing and also write files. Failures are gathered in a FuzzRun and
 * reported together at the end.
 */
using Lowlight.Engine.Tests.Animation;
using Lowlight.Fuzz;
using Xunit.Abstractions;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the shipped sounds, materials and an input script, and of a preferences file: each case
/// reads, or fails with an error naming the file; what reads is used (sounds synthesised, input fed for frames,
/// preferences saved); nothing throws and no other file is written.
/// </summary>
public sealed class AssetFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// the file counts below see only its own files.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Every kind of command an input script has, as a test or a player's recording writes it.</summary>
    const string InputScriptSample = """
        # walk in, sneak past the guard, shout, use the switch, shoot
        0 Vertical 1
        30 Horizontal -0.5
        45 Sneak down
        90 Sneak up
        91 Shout press
        120 Use down
        121 Use up
        150 Shoot press
        160 click 640 360
        200 Vertical 0
        """;

    /// <summary>
    /// The names CheckNames accepts. They cover every axis and button in the sample, so only a
    /// mutation can bring in an unknown one.
    /// </summary>
    static readonly string[] inputNames = ["Horizontal", "Vertical", "Sneak", "Shout", "Shoot", "Use"];

    [Fact]
    public void Mutated_sounds_read_or_fail_naming_the_file_and_what_reads_synthesises()
    {
        var original = File.ReadAllText(Path.Combine(TestContent.Root, "sounds.json"));
        Run("sounds", original, "sounds.json", path =>
        {
            var (rate, recipes) = SoundRecipeReader.Read(path);
            // Rendering is part of the case: a recipe the reader lets through must also synthesise
            // without throwing or hanging.
            foreach (var recipe in recipes.Values) SoundSynth.Render(recipe, rate);
        });
    }

    [Fact]
    public void Mutated_materials_read_or_fail_naming_the_file()
    {
        var original = File.ReadAllText(Path.Combine(TestContent.Root, "materials.json"));
        Run("materials", original, "materials.json", path => ContentLibrary.ParseMaterials(Engine.Scenes.Loading.JsonFiles.ReadText(path), path));
    }

    [Fact]
    public void Mutated_input_scripts_read_or_fail_naming_the_file_and_what_reads_is_fed_for_frames()
    {
        Run("input script", InputScriptSample, "walk.input", path =>
        {
            var script = InputScript.Load(path);
            script.CheckNames(inputNames);
            var input = new VirtualInput();
            var driver = new InputScriptDriver(script);
            // Runs past the last command of the sample, at frame 200. Steps of ten jump over
            // frames such as 45 and 91, so Feed also meets commands whose frame has already gone
            // by.
            for (var frame = 0; frame <= 240; frame += 10)
            {
                driver.Feed(frame, input);
                input.BeginFrame();
            }
            // A mutation can push a frame number far beyond 240; feeding the highest possible
            // frame makes those commands due as well.
            driver.Feed(int.MaxValue, input);
            input.BeginFrame();
        });
    }

    [Fact]
    public void Mutated_preferences_load_or_are_kept_aside_as_bad_and_the_game_saves_on()
    {
        const string original = "{\n  \"UserConsent\": 1,\n  \"gunSeen\": 1,\n  \"lvl2\": 1,\n  \"lvl3\": 1,\n  \"lvl4\": 0\n}\n";
        var run = new FuzzRun();
        var path = Path.Combine(folder, "preferences.json");
        for (var i = 0; i < FuzzRun.CaseCount; i++)
        {
            // Cleared before each case, as a .bad or .lock file left by the last one would upset
            // the listing compared below.
            foreach (var file in Directory.GetFileSystemEntries(folder)) SpecialFiles.Remove(file);
            // The seed and the case number select the mutation, so a reported case can be made
            // again from its number.
            var (text, done) = ContentMutator.Mutate(original, FuzzRun.Seed, i);
            var special = SpecialFiles.IsSpecialCase(i) ? SpecialFiles.KindOf(i) : null;
            if (special != null)
            {
                SpecialFiles.Make(path, special);
                done = "special file: " + special;
            }
            else File.WriteAllText(path, text);
            var log = new MemoryLog();
            try
            {
                Engine.Platform.Preferences? opened = null;
                if (!FuzzRun.EndsInTime(() => opened = new Engine.Platform.Preferences(path, log, exclusive: true)))
                {
                    // A hang ends the whole loop, since the stuck call may still be holding the
                    // file the next case would use.
                    run.Fail("preferences", i, path, done, $"hung: no end after {FuzzRun.HangBound.TotalSeconds} s");
                    break;
                }
                var prefs = opened!;
                if (special != null)
                {
                    // Nothing to load: the game starts empty, says why naming the file, and writes nothing over it.
                    if (prefs.Values.Count != 0 || !log.Lines.Any(l => l.Contains(path))) run.Fail("preferences", i, path, done, "a special file was not refused naming it: " + string.Join(" / ", log.Lines));
                    else run.Pass(false);
                    prefs.Dispose();
                    continue;
                }
                // The log tells whether the file was judged damaged, and that decides below
                // whether a .bad copy must exist.
                var damaged = log.Lines.Any(l => l.Contains("damaged"));
                if (log.Lines.Count > 0 && !log.Lines.All(l => l.Contains(path)))
                    run.Fail("preferences", i, path, done, "a warning that does not name the file: " + log.Lines[0]);
                // Adds a key the original lacks, so finding it again after reopening proves that
                // this save reached the disk, even after a damaged start.
                prefs.SetInt("lvl5", 1);
                prefs.FlushIfChanged();
                // The exclusive instance is let go before the folder is listed and the file opened
                // a second time.
                prefs.Dispose();
                var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
                // Both lists stand in sorted order to match Order() above, as SequenceEqual
                // compares position by position. The lock file is expected to remain after
                // Dispose.
                string[] expected = damaged ? ["preferences.json", "preferences.json.bad", "preferences.json.lock"] : ["preferences.json", "preferences.json.lock"];
                if (!left.SequenceEqual(expected)) run.Fail("preferences", i, path, done, "left " + string.Join(", ", left));
                else if (new Engine.Platform.Preferences(path, new MemoryLog()).GetInt("lvl5") != 1) run.Fail("preferences", i, path, done, "the next start lost the saved value");
                else run.Pass(!damaged);
            }
            catch (Exception e) { run.Fail("preferences", i, path, done, $"threw {e.GetType().Name}: {e.Message}"); }
        }
        run.AssertClean("preferences", output.WriteLine);
    }

    /// <summary>Each case is written to the file (or a special file stands there) and read from it as the game reads it.</summary>
    void Run(string kind, string original, string name, Action<string> use)
    {
        var run = new FuzzRun();
        var file = Path.Combine(folder, name);
        // Written before the count is taken, so the file itself is included in it.
        File.WriteAllText(file, original);
        var before = Directory.GetFileSystemEntries(folder).Length;
        for (var i = 0; i < FuzzRun.CaseCount; i++)
        {
            string done;
            if (SpecialFiles.IsSpecialCase(i))
            {
                done = "special file: " + SpecialFiles.KindOf(i);
                SpecialFiles.Make(file, SpecialFiles.KindOf(i));
            }
            else
            {
                (var text, done) = ContentMutator.Mutate(original, FuzzRun.Seed, i);
                File.WriteAllText(file, text);
            }
            // The catches sort the outcomes from narrow to wide: a ContentException for this very
            // file is a proper refusal and passes, one naming another file or none fails, and any
            // other exception fails as a crash.
            try
            {
                if (!FuzzRun.EndsInTime(() => use(file)))
                {
                    run.Fail(kind, i, file, done, $"hung: no end after {FuzzRun.HangBound.TotalSeconds} s");
                    break;
                }
                // True marks a case that was read and used, false one that was refused.
                run.Pass(true);
            }
            catch (ContentException e) when (e.File == file) { run.Pass(false); }
            catch (ContentException e) { run.Fail(kind, i, file, done, $"refused without naming the file: {e.Message}"); }
            catch (Exception e) { run.Fail(kind, i, file, done, $"threw {e.GetType().Name}: {e.Message}"); }
            finally { SpecialFiles.Remove(file); }
        }
        // Each case removes the file when it ends, so it is put back to make the two counts
        // comparable.
        File.WriteAllText(file, original);
        // Any surplus entry was written by a reader. It cannot be tied to one case, hence the case
        // number -1.
        if (Directory.GetFileSystemEntries(folder).Length != before) run.Fail(kind, -1, file, "", "wrote files");
        run.AssertClean(kind, output.WriteLine);
    }
}

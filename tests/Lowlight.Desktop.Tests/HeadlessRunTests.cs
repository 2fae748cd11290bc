/*
 * Plays small scenes through the command line without a window and judges a run by what it leaves
 * behind: exit code, printed text, trace, preferences or sound files. A test usually takes the
 * folder from Content(), writes its own files over or beside the basic ones, and passes the root
 * to CliRun.Of. The full-device test starts a child process instead, since it needs a real
 * standard output that fails. In these cases exit code 1 marks a run that failed after it had
 * begun, and 2 marks input or content that was refused.
 */
using System.Text.Json;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Tweening;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Tests;

public class HeadlessRunTests
{
    /// <summary>
    /// Scene 0 echoes input and a random number, and scene 1 asks for scene 0 at its start. The
    /// component names resolve because CliRun registers this assembly with the host factory. Tests
    /// rely on a later Write to the same path replacing the text given here, and they dispose the
    /// folder themselves.
    /// </summary>
    static ContentFolder Content() => new ContentFolder()
        .Write("scenes/build.json", """{ "scenes": ["first.json", "second.json"] }""")
        .Write("scenes/first.json", """
            { "objects": [ { "name": "echo", "components": [ { "type": "CliInputEcho" }, { "type": "CliRandomEcho" } ] } ] }
            """)
        .Write("scenes/second.json", """{ "objects": [ { "name": "next", "components": [ { "type": "CliNextScene", "index": 0 } ] } ] }""");

    [Fact]
    public void A_headless_run_writes_one_trace_line_per_frame_with_frame_scene_time_scale_and_events()
    {
        // The number opening a script line is the frame it acts in, and the line starting with #
        // is a comment that yields no event.
        using var content = Content()
            .Write("walk.input", "# try the controls\n2 Shout press\n3 Horizontal 0.5\n3 click 10 20\n");
        var run = CliRun.Of("--headless", "--frames", "4", "--content", content.Root, "--input", content.PathOf("walk.input"), "--trace", "-");

        Assert.Equal(0, run.ExitCode);
        var lines = run.OutLines;
        Assert.Equal(4, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(["frame", "scene", "timeScale", "events"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, 0, 1f), (first.GetProperty("frame").GetInt32(), first.GetProperty("scene").GetInt32(), first.GetProperty("timeScale").GetSingle()));
        Assert.Equal("sceneLoaded 0", first.GetProperty("events")[0].GetString());

        // The argument counts trace lines from 0, so Events(1) is frame 2. Random events are
        // dropped because scene 0 adds one in every frame and its value is not of interest here.
        string[] Events(int line) => JsonDocument.Parse(lines[line]).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => e.GetString()!).Where(e => !e.StartsWith("random")).ToArray();
        // A press is both down and up within its one frame, so frame 2 holds the two events and no
        // release trails into frame 3.
        Assert.Equal(["shoutPressed", "shoutReleased"], Events(1));
        Assert.Equal(["horizontal 0.5", "click 10 20"], Events(2));
        // The echo reports the axis only when it changes, so an empty frame 4 means that
        // Horizontal still reads 0.5; a fall back to 0 would have added an event. The click does
        // not repeat either.
        Assert.Empty(Events(3));
    }

    [Fact]
    public void A_scene_that_fails_to_load_mid_run_is_logged_and_fails_the_run()
    {
        // Scene 0 now asks for scene 1, whose object on layer 40 cannot be loaded. The run itself
        // starts well, so the failure comes up only while it plays.
        using var content = Content()
            .Write("scenes/first.json", """{ "objects": [ { "name": "next", "components": [ { "type": "CliNextScene", "index": 1 } ] } ] }""")
            .Write("scenes/second.json", """{ "objects": [ { "name": "x", "layer": 40 } ] }""");
        var run = CliRun.Of("--headless", "--frames", "3", "--content", content.Root);

        Assert.Contains("error: scene 1 not loaded", run.Err);
        Assert.Contains("1 scene load(s) failed during the run", run.Err);
        // The code is 1 and not 2, because the arguments and the first scene were accepted before
        // the load failed.
        Assert.Equal(1, run.ExitCode);
    }

    [Fact]
    public void The_same_seed_repeats_a_run_and_another_seed_changes_it()
    {
        using var content = Content();
        // Every call is a complete run of its own over the same content. The random echo in scene
        // 0 puts the seed's effect into the trace, where the comparison can see it.
        string Trace(string seed) => CliRun.Of("--headless", "--frames", "5", "--content", content.Root, "--seed", seed, "--trace", "-").Out;
        Assert.Equal(Trace("7"), Trace("7"));
        Assert.NotEqual(Trace("7"), Trace("8"));
    }

    [Fact]
    public void A_trace_file_follows_scene_loads_and_progress_goes_to_the_prefs_file()
    {
        using var content = Content()
            .Write("scenes/second.json", """
                { "objects": [ { "name": "p", "components": [ { "type": "CliProgressWriter", "key": "lvl3" }, { "type": "CliNextScene", "index": 0 } ] } ] }
                """);
        var trace = content.PathOf("run.jsonl");
        // Nothing in the test creates the save folder, so the run has to make it before it can
        // write the preferences.
        var prefs = content.PathOf("save/preferences.json");
        var run = CliRun.Of("--headless", "--scene", "1", "--frames", "3", "--content", content.Root, "--trace", trace, "--prefs", prefs);

        Assert.Equal(0, run.ExitCode);
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Scene 1 asks for scene 0 in its first frame; the load happens at that frame's end, before its line is written.
        Assert.Equal([0, 0, 0], lines.Select(l => l.GetProperty("scene").GetInt32()));
        // Both loads fall into the first line: scene 1 is loaded before frame 1 and scene 0 at the
        // end of it.
        Assert.Equal(["sceneLoaded 1", "sceneLoaded 0"], lines[0].GetProperty("events").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("\"lvl3\": 1", File.ReadAllText(prefs));
    }

    [Fact]
    public void A_scene_file_outside_the_build_list_runs_and_a_broken_one_exits_2_with_its_error()
    {
        using var content = Content()
            .Write("elsewhere/room.json", """{ "objects": [ { "name": "echo", "components": [ { "type": "CliInputEcho" } ] } ] }""")
            .Write("elsewhere/broken.json", """{ "objects": [ { "name": "echo", "components": [ { "type": "CliInputEcho", "volume": 3 } ] } ] }""");
        var fine = CliRun.Of("--headless", "--frames", "1", "--content", content.Root, "--scene-file", content.PathOf("elsewhere/room.json"), "--trace", "-");
        Assert.Equal(0, fine.ExitCode);
        // A scene given by file has no place in the build list, and the trace shows that as index
        // -1.
        Assert.Contains("\"scene\":-1", fine.Out);

        var broken = CliRun.Of("--headless", "--frames", "1", "--content", content.Root, "--scene-file", content.PathOf("elsewhere/broken.json"));
        Assert.Equal(2, broken.ExitCode);
        Assert.Contains("broken.json: $.objects[0].components[0].volume: CliInputEcho has no public field or settable property 'volume'", broken.Err);
    }

    [Theory]
    [InlineData("--scene", "5", "--scene 5: the build list holds scenes 0 to 1")]
    [InlineData("--input", "missing.input", "missing.input: file: cannot be read")]
    [InlineData("--input", "bad.input", "bad.input: line 2: 'soon' is not a frame number")]
    public void Bad_run_inputs_exit_2_naming_the_problem(string option, string value, string problem)
    {
        using var content = Content().Write("bad.input", "1 Shout press\nsoon Shout press\n");
        // Only the --input values are file names inside the folder; the scene number must be
        // passed as it stands. The file missing.input is never written, which is the point of its
        // row.
        var path = option == "--input" ? content.PathOf(value) : value;
        var run = CliRun.Of("--headless", "--frames", "1", "--content", content.Root, option, path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(problem, run.Err);
    }

    [Fact]
    public void Nonsense_the_game_would_take_quietly_exits_2_naming_the_file_and_place()
    {
        // Both files are well formed: -50 is a valid number and the input line has a frame, a name
        // and a value. They must be refused for what they mean, before the game plays with them.
        using var content = Content()
            .Write("hurt.json", """{ "objects": [ { "name": "player", "tag": "Player", "components": [ { "type": "PlayerHealth", "health": -50 } ] } ] }""")
            .Write("typo.input", "1 Shout press\n4 Horizantal 1\n");

        var hurt = CliRun.Of("--headless", "--frames", "1", "--content", content.Root, "--scene-file", content.PathOf("hurt.json"));
        Assert.Equal(2, hurt.ExitCode);
        Assert.Contains("hurt.json: $.objects[0].components[0].health: -50 means nothing here: health is at least 0", hurt.Err);

        var typo = CliRun.Of("--headless", "--frames", "1", "--content", content.Root, "--input", content.PathOf("typo.input"));
        Assert.Equal(2, typo.ExitCode);
        Assert.Contains("typo.input: line 2: the game reads no input named 'Horizantal'", typo.Err);
    }

    [SkippableTheory]
    [InlineData("1")] // fails only when the last lines are flushed at the end
    [InlineData("100")] // fails during the run
    public void A_trace_that_cannot_be_written_exits_1_naming_it(string frames)
    {
        const string full = "/dev/full"; // every write fails with "no space left on device"
        Skip.IfNot(File.Exists(full), "the full device is Linux's");
        // A trace file must be a regular file, so the failing writes come through standard output led to the device.
        var start = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardError = true, UseShellExecute = false };
        // The shell takes the first argument after its command text as $0 and the rest as $@, so
        // "dotnet" is the program and the assembly path begins its arguments. With exec the
        // program replaces the shell, and the exit code read below is its own.
        foreach (var arg in new[] { "-c", "exec \"$0\" \"$@\" > " + full, "dotnet", typeof(CommandLine).Assembly.Location,
                     "--headless", "--frames", frames, "--trace", "-" })
            start.ArgumentList.Add(arg);
        using var child = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting: a child that filled the error pipe with nobody reading
        // would block and never exit.
        var err = child.StandardError.ReadToEnd();
        child.WaitForExit();
        Assert.Equal(1, child.ExitCode);
        Assert.Contains("cannot write the trace -", err);
    }

    [Fact]
    public void The_content_check_passes_the_shipped_content_and_fails_broken_content_with_each_error()
    {
        // Without --content the check covers the shipped content; the broken folder below is
        // passed by name.
        var shipped = CliRun.Of("--check-content");
        Assert.Equal(0, shipped.ExitCode);
        Assert.Contains("content is fine", shipped.Out);

        // The four faults add up to the "4 problem(s)" asserted below: an unknown template in
        // second.json, a wrong Kind in lamp.json, and two in third.json. Neither lamp.json, which
        // no scene here uses, nor third.json, which the build list does not name, is passed over.
        // That list holds two scenes, hence the range 0..1 in the message about level 9.
        using var content = Content()
            .Write("scenes/second.json", """{ "objects": [ { "template": "nobody" } ] }""")
            .Write("templates/lamp.json", """{ "name": "lamp", "components": [ { "type": "Light", "Kind": "Spot" } ] }""")
            // Loads as a file, but would fail in play: a death that loads no scene, a door with no controller.
            .Write("scenes/third.json", """
                { "objects": [
                    { "name": "fader", "tag": "Fader", "components": [ { "type": "ScreenTexture" }, { "type": "SceneFadeInOut", "levelToLoad": 9 } ] },
                    { "name": "door", "components": [ { "type": "Animator", "Controller": "gate" } ] } ] }
                """);
        var broken = CliRun.Of("--check-content", "--content", content.Root);
        Assert.Equal(2, broken.ExitCode);
        Assert.Contains("second.json: $.objects[0].template: there is no template 'nobody'", broken.Err);
        Assert.Contains("lamp.json: $.components[0].Kind: expected one of Directional, Point, found \"Spot\"", broken.Err);
        Assert.Contains("third.json: $.objects[0].components[1]: SceneFadeInOut on 'fader': levelToLoad is 9, outside the build list (0..1)", broken.Err);
        Assert.Contains("third.json: $.objects[1].components[0]: Animator on 'door': Controller 'gate':", broken.Err);
        Assert.Contains("4 problem(s)", broken.Err);

        var noList = CliRun.Of("--check-content", "--content", content.PathOf("templates"));
        Assert.Equal(2, noList.ExitCode);
        Assert.Contains("the build list is missing", noList.Err);
    }

    [Fact]
    public void Sounds_are_exported_as_wav_files_and_a_content_folder_without_sounds_exits_2()
    {
        using var content = Content();
        var folder = content.PathOf("sounds");
        var run = CliRun.Of("--export-sounds", folder);
        Assert.Equal(0, run.ExitCode);
        Assert.NotEmpty(run.OutLines);
        // The run prints the path of each file it wrote. A plain WAV header takes 44 bytes, so a
        // longer file holds sound data as well.
        Assert.All(run.OutLines, path => Assert.True(new FileInfo(path).Length > 44, path));

        // Taking the list away leaves a content root that is otherwise usable, so the error has to
        // be about sounds.json.
        File.Delete(content.PathOf("sounds.json"));
        var none = CliRun.Of("--export-sounds", folder, "--content", content.Root);
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("sounds.json", none.Err);
    }

    [Fact]
    public void A_clip_name_that_is_not_a_plain_file_name_is_refused_and_nothing_is_written_outside_the_folder()
    {
        // From the folder "out" the name "../escaped" would lead to escaped.wav in the content
        // root, which is where the last assertion looks. In the expected message the path
        // "$.clips." is followed directly by that name, which gives the three dots in a row.
        using var content = Content().Write("sounds.json", """
            { "sampleRate": 22050, "clips": { "../escaped": { "length": 0.1, "parts": [ { "wave": "sine", "frequency": 440, "duration": 0.1 } ] } } }
            """);
        var run = CliRun.Of("--export-sounds", content.PathOf("out"), "--content", content.Root);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("sounds.json: $.clips.../escaped: ", run.Err);
        Assert.False(File.Exists(content.PathOf("escaped.wav")));
    }
}

/*
 * Turns the argument array into one consistent RunOptions and hands it to the runner for its mode.
 * Run makes a CommandLine, whose option fields both declare the options and serve as the keys
 * their values are later read by. Execute parses, answers --help and --version, then calls Read,
 * which picks the mode, copies the values, lets ReadSettings gather the setting overrides and
 * checks which options go together. Parser errors and the findings of Read and ReadSettings share
 * one list of problems, and a single entry in it means exit BadInput with no runner started. For
 * the modes that open a window, StartCheck must pass before the dispatch.
 */
using System.CommandLine;
using Lowlight.Desktop.Window;
using Lowlight.Desktop.Commands;
using Lowlight.Desktop.Settings;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;

namespace Lowlight.Desktop;

/// <summary>
/// The executable's options. A wrong option or value prints what is wrong and one line pointing to --help, and exits 2;
/// so does a scene, scene file or input script that cannot be used, before any window opens.
/// </summary>
public sealed class CommandLine
{
    readonly RootCommand root = new("Lowlight: a third-person infiltration game.");
    /// <summary>
    /// Read and ReadSettings pass these same objects to GetValue, so a field is the only link
    /// between an option's text and its value. The nullable types keep "not given" apart from a
    /// real value: --frames 0 is a request for no frames, while a missing --frames is null and can
    /// be refused where a count is needed.
    /// </summary>
    readonly Option<int?> scene = WholeNumber("--scene", "Start at this build index (0 start-up, 1 menu, 2-16 levels 1-15)", "N");
    readonly Option<string?> sceneFile = PathName("--scene-file", "Start in a scene file outside the build list", "FILE");
    readonly Option<bool> watch = new("--watch") { Description = "In the window, reload the scene (--scene N or --scene-file) when its file or a content file it uses is saved; a save that does not load shows why" };
    readonly Option<bool> headless = new("--headless") { Description = "Run without a window, at a fixed 1/60 s frame" };
    readonly Option<int?> frames = WholeNumber("--frames", "How many frames to run (--headless, --screenshot)", "N");
    readonly Option<string?> input = PathName("--input", "An input script to feed, one command a line", "FILE");
    readonly Option<string?> trace = PathName("--trace", "Write a JSON Lines trace, one line per frame (- for standard output)", "FILE");
    /// <summary>
    /// The default of 1 is filled in by Read, not here, so that the rules on where --seed is
    /// allowed can still ask whether it was given.
    /// </summary>
    readonly Option<int?> seed = WholeNumber("--seed", "Seed of the random numbers (default 1)", "S");
    readonly Option<double?> frameSeconds = Seconds("--frame-seconds", $"Seconds each headless frame lasts (default 1/60; above {MaxFrameSeconds} is refused)", "S");
    readonly Option<string?> screenshot = PathName("--screenshot", "Draw N frames, save a PNG and exit (needs the window)", "FILE.png");
    readonly Option<(int Width, int Height)?> windowSize = PixelSize("--window-size", "Size of the window in pixels (setting windowWidth, windowHeight; --screenshot: default 1280x720)", "WxH");
    readonly Option<string?> fullscreen = OnOff("--fullscreen", "Fill the screen (setting fullscreen)");
    readonly Option<string?> vsync = OnOff("--vsync", "Wait for the display's refresh (setting vsync)");
    readonly Option<string?> antialias = OnOff("--antialias", "Smooth the edges of what is drawn; off is faster on a slow graphics card (setting antialias)");
    readonly Option<double?> masterVolume = Fraction("--master-volume", "Volume of every sound, 0 to 1 (setting masterVolume)");
    readonly Option<double?> musicVolume = Fraction("--music-volume", "Volume of the music, 0 to 1 (setting musicVolume)");
    readonly Option<double?> effectsVolume = Fraction("--effects-volume", "Volume of the other sounds, 0 to 1 (setting effectsVolume)");
    readonly Option<string?> ads = OnOff("--ads", "Advertising (setting ads)");
    /// <summary>
    /// The form of the identifier is checked in ReadSettings, after parsing, not by a validator on
    /// the option.
    /// </summary>
    readonly Option<string?> appId = new("--app-id") { Description = $"The app's store package identifier (setting appPackageId, default {DesktopSettings.DefaultAppPackageId})", HelpName = "ID" };
    readonly Option<string?> assist = OnOff("--assist", "Draw guards' hearing and the player's noise ring on the floor (setting assist)");
    readonly Option<string?> cones = OnOff("--cones", "Draw where each guard and camera looks, and a mark over a guard on the alert (setting cones)");
    readonly Option<string?> difficulty = Choice("--difficulty", "How hard the guards are: easy (they see 8 m, half damage), normal, hard (they see and hear 12 m) (setting difficulty)", "easy|normal|hard");
    readonly Option<string?> textSize = OneOf("--text-size", "How large every text is drawn, in percent (setting textSize)", "100|125|150");
    readonly Option<string?> threatColours = OneOf("--threat-colours", "Colours of the cones, marks, beams and alarm: standard, or colourblind-safe for every common colour-vision deficiency (setting threatColours)", "standard|colourblind-safe");
    readonly Option<string?> sneakMode = OneOf("--sneak", "Sneak while the key is held, or press it to start and again to stop (setting sneak)", "hold|toggle");
    readonly Option<string?> reducedMotion = OnOff("--reduced-motion", "Nothing on screen pulses or bobs (setting reducedMotion)");
    readonly Option<string?> captions = OnOff("--captions", "Show a short line for each sound that matters and the side it comes from (setting captions)");
    /// <summary>
    /// Each --key takes one value, so two bindings need the option twice: --key Shout=Space --key
    /// MoveForward=W+Up. The texts are split and checked in ReadSettings.
    /// </summary>
    readonly Option<string[]> keys = new("--key") { Description = "Rebind an action, e.g. Shout=Space or MoveForward=W+Up (setting keys; may be repeated)", HelpName = "ACTION=KEY", AllowMultipleArgumentsPerToken = false };
    readonly Option<bool> benchRender = new("--bench-render") { Description = "Time N drawn frames in a window (with --frames and --scene or --scene-file) and print the median, 95th percentile and worst frame" };
    readonly Option<bool> checkContent = new("--check-content") { Description = "Validate every scene and template; exit 0, or 2 with the errors" };
    readonly Option<string?> exportSounds = PathName("--export-sounds", "Write every synthesised sound as a WAV file", "DIR");
    readonly Option<string?> recordRoute = PathName("--record-route", "Walk the level's route points headless and write the input script that replays it (with --scene or --scene-file)", "FILE");
    /// <summary>
    /// Takes as many files as follow it, including none, which stands for the whole build list. An
    /// empty array therefore does not mean the option is absent, and Read has to ask for its
    /// presence in another way.
    /// </summary>
    readonly Option<string[]> levelReport = new("--level-report")
    {
        Description = "Measure levels as a designer plays them (each level file given, or every level of the build list) and print a table, one row a level",
        HelpName = "FILE",
        Arity = ArgumentArity.ZeroOrMore,
        AllowMultipleArgumentsPerToken = true,
    };
    readonly Option<bool> soak = new("--soak") { Description = "Play every scene headless with random input for --minutes each, checking every frame; exit 1 naming the seed, scene and frame of a failure" };
    /// <summary>
    /// Borrows the parser of --frame-seconds with its own limit and unit: 0.5 and 600 are accepted,
    /// 0 and 601 are refused.
    /// </summary>
    readonly Option<double?> minutes = Seconds("--minutes", "Simulated minutes --soak plays each scene (default 1)", "M", max: 600, unit: "minutes");
    readonly Option<string?> replay = PathName("--replay", "Play a replay file back in the window, or with --headless print how it ended (and with --trace write its trace)", "FILE");
    readonly Option<string?> ghost = OnOff("--ghost", "Draw the best run of the level as a faint figure, where it was at this moment (setting ghost)");
    readonly Option<string?> prefs = PathName("--prefs", "Keep progress in this file (headless runs keep it in memory otherwise)", "FILE");
    readonly Option<string?> content = PathName("--content", "Use this content folder instead of the one beside the game", "DIR");
    /// <summary>
    /// Kept out of the help text by hidden, but parsed and counted as a mode like the others.
    /// </summary>
    readonly Option<string?> prefsStress = PathName("--prefs-stress", "", "FILE", hidden: true);

    /// <summary>
    /// Registers the options. A new option field must also be put in this array, or the parser does
    /// not know its name and reports it as an unrecognised argument.
    /// </summary>
    CommandLine()
    {
        root.Description += $" Settings are kept in {DesktopSettings.DefaultPath()}; the setting options below hold for one run.";
        foreach (var option in new Option[] { scene, sceneFile, watch, headless, frames, input, trace, seed, frameSeconds, screenshot, benchRender, windowSize, fullscreen, vsync, antialias, masterVolume, musicVolume, effectsVolume, ads, appId, assist, cones, difficulty, textSize, threatColours, sneakMode, reducedMotion, captions, keys, checkContent, exportSounds, recordRoute, levelReport, soak, minutes, replay, ghost, prefs, content, prefsStress })
            root.Options.Add(option);
    }

    /// <summary>
    /// Parses with the invariant culture, so the machine's language does not change what is
    /// accepted. A leading sign is allowed, which lets -5 through to Read, where --scene and
    /// --frames refuse it with a message about their range. 12.5, 1,000 and 3000000000 (too large
    /// for an int) fail here. The error stops Execute before Read, so the null returned with it is
    /// not taken for a missing option.
    /// </summary>
    static Option<int?> WholeNumber(string name, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
            result.AddError($"{name} {token}: expected a whole number");
            return null;
        },
    };

    /// <summary>A switch given a value, on or off (true/false and yes/no too).</summary>
    static Option<string?> OnOff(string name, string description)
    {
        // The value stays text: the validator only tests it with Switch, and ReadSettings calls
        // Switch again to convert it. Both go through the same function, so a word accepted here
        // cannot fail to convert there.
        var option = new Option<string?>(name) { Description = description, HelpName = "on|off" };
        option.Validators.Add(result =>
        {
            // Anything but exactly one token becomes the empty string, which Switch does not know,
            // so it ends in the same error as a wrong word.
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (Switch(token) == null) result.AddError($"{name} {token}: expected on or off");
        });
        return option;
    }

    /// <summary>A difficulty by name.</summary>
    static Option<string?> Choice(string name, string description, string helpName)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The accepted names are those GameDifficulty.TryParse knows; helpName is only shown
            // in the help. ReadSettings parses the text again with the same method to get the
            // value.
            if (!GameDifficulty.TryParse(token, out _)) result.AddError($"{name} {token}: expected easy, normal or hard");
        });
        return option;
    }

    /// <summary>One of the words of <paramref name="helpName"/> (split at '|'), exactly as written there.</summary>
    static Option<string?> OneOf(string name, string description, string helpName)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        // The help text and the check share one list, so they cannot drift apart. The list needs
        // two words or more for the error below to read as a sentence.
        var words = helpName.Split('|');
        option.Validators.Add(result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The comparison is case-sensitive, so Hold is refused where hold is expected. For
            // 100|125|150 the slice holds the first two words and the message ends in "expected
            // 100, 125 or 150".
            if (!words.Contains(token)) result.AddError($"{name} {token}: expected {string.Join(", ", words[..^1])} or {words[^1]}");
        });
        return option;
    }

    /// <summary>
    /// Null stands both for no text and for an unknown word. The validator in OnOff turns the
    /// unknown word into an error, so by the time ReadSettings calls this, null can only mean that
    /// the option was not given. Case is ignored without regard to culture: ON and on are both
    /// true.
    /// </summary>
    static bool? Switch(string? token) => token?.ToLowerInvariant() switch
    {
        "on" or "true" or "yes" => true,
        "off" or "false" or "no" => false,
        _ => null,
    };

    /// <summary>
    /// Both ends of the range are accepted. The decimal sign is a point whatever the machine's
    /// language, so 0.5 and 5e-1 pass and 0,5 does not. NaN parses as a number but fails the range
    /// pattern, so it is refused too.
    /// </summary>
    static Option<double?> Fraction(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "V",
        CustomParser = result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (double.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1)
                return value;
            result.AddError($"{name} {token}: expected a number from 0 to 1");
            return null;
        },
    };

    /// <summary>The longest headless frame: the clock caps a frame's scaled time at a third of a second anyway.</summary>
    public const double MaxFrameSeconds = 10;

    /// <summary>
    /// Shared by --frame-seconds, with the default limit and unit, and --minutes, which passes its
    /// own. Zero is refused, because a step of no length would never move time on, and the limit
    /// itself is accepted. NaN fails both comparisons and infinity fails the upper one. A fraction
    /// such as 1/60 is not a number here; it has to be written out as 0.016667.
    /// </summary>
    static Option<double?> Seconds(string name, string description, string helpName, double max = MaxFrameSeconds, string unit = "seconds") => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (double.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
                && value > 0 && value <= max)
                return value;
            result.AddError($"{name} {token}: expected a number of {unit} above 0 and at most {max}");
            return null;
        },
    };

    /// <summary>A width and height such as 1280x720, each within what a window can be.</summary>
    static Option<(int Width, int Height)?> PixelSize(string name, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Either case of the letter separates the sides, so 1280X720 works as well. Text with
            // no separator gives one part and 1280x720x2 gives three; both fail the length test
            // below.
            var parts = token.Split('x', 'X');
            // Digits only: a sign or a space, as in +1280x720 or "1280 x 720", is refused instead
            // of being quietly accepted.
            const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            // The length test must stay first, since the parts are indexed right after it. Both
            // sides must lie within the window limits, ends included.
            if (parts.Length == 2 && int.TryParse(parts[0], digits, culture, out var width) && int.TryParse(parts[1], digits, culture, out var height)
                && width is >= DesktopSettings.MinWindowSide and <= DesktopSettings.MaxWindowSide
                && height is >= DesktopSettings.MinWindowSide and <= DesktopSettings.MaxWindowSide)
                return (width, height);
            result.AddError($"{name} {token}: expected WIDTHxHEIGHT in pixels, each {DesktopSettings.MinWindowSide} to {DesktopSettings.MaxWindowSide}");
            return null;
        },
    };

    /// <summary>A file or folder name; an empty one (an unset shell variable, say) is refused here, naming the option.</summary>
    static Option<string?> PathName(string name, string description, string helpName, bool hidden = false)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName, Hidden = hidden };
        // Only chooses the word in the error message; a new folder option must pass DIR as its
        // helpName to be called a folder.
        var kind = helpName == "DIR" ? "folder" : "file";
        option.Validators.Add(result =>
        {
            // Only emptiness is tested. Whether the path exists or can be opened is left to the
            // code that uses it, and "-" passes, which --trace needs for standard output.
            if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length == 0) result.AddError($"{name} \"\": expected a {kind} name");
        });
        return option;
    }

    public const string HelpPointer = "Run lowlight --help to list the options.";

    /// <summary>
    /// Builds a new parser for each call, so no state is carried from one run to the next. The
    /// writers are handed on to the runners, which lets a caller capture what is printed.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => new CommandLine().Execute(args, stdout, stderr);

    int Execute(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var result = root.Parse(args);
        // Copied into a list because Read and ReadSettings add their own findings to it.
        var problems = result.Errors.Select(e => e.Message).ToList();
        // The root command has no action of its own, so a clean parse has one only when a built-in
        // option asked for it. Errors are tested first, so that wrong arguments are reported below
        // in this program's format and not by the library.
        if (problems.Count == 0 && result.Action != null)
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr }); // --help, --version

        // Read runs only on a clean parse, when each value it asks for has already been converted
        // and validated. A mistyped value and a forbidden combination are therefore reported in
        // separate attempts, not together.
        var options = problems.Count == 0 ? Read(result, problems) : null;
        // Null always comes with at least one problem, as Read adds one before it gives up, so the
        // user is never sent to --help without a reason.
        if (options == null)
        {
            foreach (var problem in problems) stderr.WriteLine($"lowlight: {problem}");
            stderr.WriteLine(HelpPointer);
            return ExitCode.BadInput;
        }
        // What a window run would find wrong only after its window opened is found wrong first.
        if (options.Mode is RunMode.Window or RunMode.Screenshot or RunMode.BenchRender && !StartCheck.Passes(options, stderr))
            return ExitCode.BadInput;

        // The order matters for the first two arms: a headless replay must be caught before the
        // plain headless run. A replay in the other modes that allow it goes to their usual
        // runner, which finds ReplayFile in the options. The last arm is the window, the mode
        // chosen when no mode option is given.
        return options.Mode switch
        {
            RunMode.Headless when options.ReplayFile != null => ReplayCommand.RunHeadless(options, stdout, stderr),
            RunMode.Headless => HeadlessRunner.Run(options, stdout, stderr),
            RunMode.CheckContent => ContentCommands.Check(options, stdout, stderr),
            RunMode.ExportSounds => ContentCommands.ExportSounds(options, stdout, stderr),
            RunMode.PrefsStress => PrefsStress.Run(result.GetValue(prefsStress)!, stdout, stderr),
            RunMode.Screenshot => ScreenshotRunner.Run(options, stdout, stderr),
            RunMode.BenchRender => RenderBench.Run(options, stdout, stderr),
            RunMode.RecordRoute => RouteCommand.Run(options, stdout, stderr),
            RunMode.Soak => SoakRunner.Run(options, stdout, stderr),
            RunMode.LevelReport => LevelReportCommand.Run(options, stdout, stderr),
            _ => WindowRunner.Play(options, stdout, stderr),
        };
    }

    /// <summary>
    /// Gathers the setting options, with null for each single value that was not given. It does not
    /// stop at the first fault: a bad --app-id and two bad --key texts add three problems, and Read
    /// then discards the result.
    /// </summary>
    SettingOverrides ReadSettings(ParseResult result, List<string> problems)
    {
        var id = result.GetValue(appId);
        if (id != null && !DesktopSettings.IsPackageId(id)) problems.Add($"--app-id {id}: expected a package identifier such as {DesktopSettings.DefaultAppPackageId}");
        var bindings = new List<(string, Raylib_cs.KeyboardKey[])>();
        foreach (var text in result.GetValue(keys) ?? [])
        {
            // ParseKey gives either a binding or, with null, the reason, so problem is set
            // whenever the else branch runs.
            if (SettingOverrides.ParseKey(text, out var problem) is { } binding) bindings.Add(binding);
            else problems.Add(problem!);
        }
        // The conversions cannot throw here. The option's own check has let through only 100, 125
        // or 150 as the text size, and the Switch and TryParse calls turn a missing value into
        // null. The casts to float? keep null as null, so a missing volume is not mistaken for 0.
        return new SettingOverrides
        {
            WindowSize = result.GetValue(windowSize),
            Fullscreen = Switch(result.GetValue(fullscreen)),
            Vsync = Switch(result.GetValue(vsync)),
            Antialias = Switch(result.GetValue(antialias)),
            MasterVolume = (float?)result.GetValue(masterVolume),
            MusicVolume = (float?)result.GetValue(musicVolume),
            EffectsVolume = (float?)result.GetValue(effectsVolume),
            Ads = Switch(result.GetValue(ads)),
            AppPackageId = id,
            Assist = Switch(result.GetValue(assist)),
            Cones = Switch(result.GetValue(cones)),
            Ghost = Switch(result.GetValue(ghost)),
            Difficulty = GameDifficulty.TryParse(result.GetValue(difficulty), out var chosen) ? chosen : null,
            TextSize = result.GetValue(textSize) is { } size ? int.Parse(size, System.Globalization.CultureInfo.InvariantCulture) : null,
            ThreatColours = Accessibility.TryParseColours(result.GetValue(threatColours), out var colours) ? colours : null,
            Sneak = Accessibility.TryParseSneak(result.GetValue(sneakMode), out var sneak) ? sneak : null,
            ReducedMotion = Switch(result.GetValue(reducedMotion)),
            Captions = Switch(result.GetValue(captions)),
            Keys = bindings,
        };
    }

    /// <summary>The options as one consistent request, or null with the reasons added to <paramref name="problems"/>.</summary>
    RunOptions? Read(ParseResult result, List<string> problems)
    {
        // Each option that selects a mode adds its name and mode here. The name is kept so that
        // messages can quote what the user typed: once the mode is known not to be the window,
        // modes[0] is that option.
        var modes = new List<(string Name, RunMode Mode)>();
        if (result.GetValue(headless)) modes.Add(("--headless", RunMode.Headless));
        if (result.GetValue(screenshot) != null) modes.Add(("--screenshot", RunMode.Screenshot));
        if (result.GetValue(checkContent)) modes.Add(("--check-content", RunMode.CheckContent));
        if (result.GetValue(benchRender)) modes.Add(("--bench-render", RunMode.BenchRender));
        if (result.GetValue(exportSounds) != null) modes.Add(("--export-sounds", RunMode.ExportSounds));
        if (result.GetValue(prefsStress) != null) modes.Add(("--prefs-stress", RunMode.PrefsStress));
        if (result.GetValue(recordRoute) != null) modes.Add(("--record-route", RunMode.RecordRoute));
        if (result.GetValue(soak)) modes.Add(("--soak", RunMode.Soak));
        // Asks whether the option appeared at all, not for its value, because --level-report
        // without files is a valid request with an empty list.
        if (result.GetResult(levelReport) != null) modes.Add(("--level-report", RunMode.LevelReport));
        if (modes.Count > 1)
        {
            // Returns at once instead of collecting more, since the rules below depend on a single
            // mode. With --headless --soak the message is "--headless and --soak cannot be used
            // together".
            problems.Add($"{string.Join(" and ", modes.Select(m => m.Name))} cannot be used together");
            return null;
        }
        var mode = modes.Count == 1 ? modes[0].Mode : RunMode.Window;
        // The modes that must be told how many frames to run. The rules for --frames, --input and
        // --seed below are built on this.
        var runsFrames = mode is RunMode.Headless or RunMode.Screenshot or RunMode.BenchRender;

        // Filled before anything is checked, so the rules below can read plain properties; a
        // request that breaks one never leaves this method. Seed loses the difference between 1
        // and not given, which is why later rules ask the parse result about it.
        var options = new RunOptions
        {
            Mode = mode,
            Scene = result.GetValue(scene),
            SceneFile = result.GetValue(sceneFile),
            Frames = result.GetValue(frames),
            InputFile = result.GetValue(input),
            TraceFile = result.GetValue(trace),
            Seed = result.GetValue(seed) ?? 1,
            FrameSeconds = result.GetValue(frameSeconds),
            PrefsFile = result.GetValue(prefs),
            ContentFolder = result.GetValue(content),
            ScreenshotFile = result.GetValue(screenshot),
            WindowSize = result.GetValue(windowSize),
            SoundsFolder = result.GetValue(exportSounds),
            RouteFile = result.GetValue(recordRoute),
            SoakMinutes = result.GetValue(minutes),
            Watch = result.GetValue(watch),
            LevelReportFiles = result.GetValue(levelReport) ?? [],
            ReplayFile = result.GetValue(replay),
            Settings = ReadSettings(result, problems),
        };

        // A missing value is null and does not match the pattern, so only a negative number is
        // reported. No upper bound is tested at this point.
        if (options.Scene is < 0) problems.Add($"--scene {options.Scene}: a build index is 0 or more");
        if (options.Scene != null && options.SceneFile != null) problems.Add("--scene and --scene-file cannot be used together");
        if (options.Frames is < 0) problems.Add($"--frames {options.Frames}: the number of frames is 0 or more");
        // A replay runs as many frames as the attempt had; a screenshot of one still says how many to draw.
        if (runsFrames && options.Frames == null && !(mode == RunMode.Headless && options.ReplayFile != null)) problems.Add($"{modes[0].Name} needs --frames N");
        if (options.ReplayFile != null)
        {
            // Quoting modes[0] is possible because the window, the one mode with no entry in the
            // list, is among those allowed.
            if (mode is not (RunMode.Window or RunMode.Headless or RunMode.Screenshot)) problems.Add($"--replay works only in the game window, with --headless or with --screenshot, not with {modes[0].Name}");
            // Each conflicting option gets a line of its own, so --replay with --seed and --watch
            // gives two. The seed is looked up in the parse result, as options.Seed is 1 even when
            // nothing was given.
            foreach (var (name, given) in new[] { ("--scene", options.Scene != null), ("--scene-file", options.SceneFile != null), ("--input", options.InputFile != null),
                         ("--seed", result.GetValue(seed) != null), ("--frame-seconds", options.FrameSeconds != null), ("--watch", options.Watch) })
                if (given) problems.Add($"--replay plays the level, input, seed and frame lengths it was made with: {name} cannot be given with it");
            // The other half of the exemption above: a headless replay does not need --frames and
            // may not have it either, while a screenshot of a replay must have it.
            if (mode == RunMode.Headless && options.Frames != null) problems.Add("--replay --headless runs the attempt's own frames: --frames cannot be given with it");
        }
        // Null is the test for "not given", so --frames 0 is refused here like any other count.
        if (!runsFrames)
        {
            if (options.Frames != null) problems.Add("--frames works only with --headless or --screenshot");
            if (options.InputFile != null) problems.Add("--input works only with --headless or --screenshot");
        }
        if (mode is not (RunMode.Screenshot or RunMode.Window or RunMode.BenchRender) && options.WindowSize != null) problems.Add("--window-size works only with --screenshot, --bench-render or the game window");
        if (mode != RunMode.Headless && options.TraceFile != null) problems.Add("--trace works only with --headless");
        if (mode is not (RunMode.Headless or RunMode.RecordRoute) && options.FrameSeconds != null) problems.Add("--frame-seconds works only with --headless or --record-route");
        if (mode == RunMode.RecordRoute && options.Scene == null && options.SceneFile == null) problems.Add("--record-route needs --scene N or --scene-file FILE naming a level");
        // Here too the parse result is asked, so an explicit --seed 1 is refused although it
        // equals the default.
        if (!runsFrames && mode is not (RunMode.RecordRoute or RunMode.Soak) && result.GetValue(seed) != null) problems.Add("--seed works only with --headless, --screenshot, --record-route or --soak");
        // The missing scene is mentioned only when the mode is right; in a wrong mode, naming a
        // scene would not help.
        if (options.Watch && mode != RunMode.Window) problems.Add($"--watch works only in the game window, not with {modes[0].Name}");
        else if (options.Watch && options.Scene == null && options.SceneFile == null) problems.Add("--watch needs --scene N or --scene-file FILE naming the scene to watch");
        if (mode != RunMode.Soak && options.SoakMinutes != null) problems.Add("--minutes works only with --soak");
        if (mode == RunMode.Soak && options.SceneFile != null) problems.Add("--soak plays the build list's scenes: give --scene N for one of them, not --scene-file");
        // An output that is no regular file would block (a FIFO nobody reads) or swallow the run (a device).
        foreach (var (name, path) in new[] { ("--trace", options.TraceFile), ("--record-route", options.RouteFile), ("--screenshot", options.ScreenshotFile) })
            if (path is not (null or "-") && RegularFile.Kind(path) is { } kind && kind != "a regular file")
                problems.Add($"{name} {path}: it is {kind}; the output is written to a regular file{(name == "--trace" ? " or - for standard output" : "")}");
        // The "or" belongs to the pattern and binds tighter than &&, so the scene test applies to
        // all three modes.
        if (mode is RunMode.CheckContent or RunMode.ExportSounds or RunMode.LevelReport && (options.Scene != null || options.SceneFile != null))
            problems.Add($"{modes[0].Name} takes no scene");
        // All rules above have run by now, so the user sees the broken ones together. One is
        // enough to drop the whole request.
        return problems.Count == 0 ? options : null;
    }
}

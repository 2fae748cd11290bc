/*
 * Exercises LevelWatch, which reloads a running level when its files change on disk. Each test
 * makes a WatchedLevel: a private copy of the content, a host playing the small level, and a watch
 * that has already taken its first readings. The test then saves a file and calls PollAfterSave,
 * whose first poll notices the change and whose second reloads. Results are read from the host's
 * scene and from the watch's Error, Loaded, Reloads and PlaceKept. Time moves only when a test
 * asks, separately for the host's clock and for the polls.
 */
using System.Numerics;
using Lowlight.Desktop.Window;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// --watch without a window: a copy of the game's content with a small level in it, a host in that level, and the
/// watch polled at made-up real times while the files are saved from the test.
/// </summary>
public class LevelWatchTests
{
    /// <summary>
    /// Tests edit this map by replacing whole rows, so the "#..k.....#" and "#....S...#" rows must
    /// stay unique and keep their exact text. A Replace that finds nothing changes nothing and
    /// raises no error.
    /// </summary>
    const string Map = """
        ##########
        ####LL####
        ####LL####
        ####LL####
        #........#
        #........#
        ####DD####
        #........#
        #..k.....#
        #....S...#
        ##########
        """;

    static string LevelText(string name = "Watched room", string map = Map, string legendExtra = "", int scene = 0) => $"""
        name   {name}
        scene  {scene}
        next   0
        cell   1.2
        height 3

        map
        {map}
        end

        S player
        k key_card
        D door_locked
        L lift edge south
        {legendExtra}
        """;

    /// <summary>The game's content copied to a folder of its own, a level in it and a host playing that level.</summary>
    sealed class WatchedLevel : IDisposable
    {
        readonly ManualRealTime clock = new();
        /// <summary>
        /// The time given to the watch, apart from the host's clock, so frames can run without a
        /// poll falling due. Only Poll moves it; a test that calls Watch.Poll with its own times
        /// should not mix the two.
        /// </summary>
        double realTime;

        /// <param name="buildIndex">Where in the build list the level stands instead of level 1; null plays it as a scene file.</param>
        /// <param name="text">The level file as the run starts; a broken one starts the run in the empty scene.</param>
        public WatchedLevel(int? buildIndex = null, string? text = null)
        {
            // Each level has a folder of its own because the tests overwrite shared content such
            // as materials.json, which must not reach other tests or the built content.
            Root = Path.Combine(Path.GetTempPath(), "lowlight-watch-" + Guid.NewGuid().ToString("N"));
            Copy(Path.Combine(AppContext.BaseDirectory, "content"), Root);
            LevelFile = Path.Combine(Root, "levels", "watched.level");
            File.WriteAllText(LevelFile, text ?? LevelText(scene: buildIndex ?? 0));
            var buildList = PathOf("scenes/build.json");
            // The watched level takes level 1's place in the copied build list, so a run by build
            // index plays it. A run by scene file leaves that entry unused.
            File.WriteAllText(buildList, File.ReadAllText(buildList).Replace("../levels/level01.level", "../levels/watched.level", StringComparison.Ordinal));
            var options = buildIndex is { } index ? new RunOptions { ContentFolder = Root, Scene = index } : new RunOptions { ContentFolder = Root, SceneFile = LevelFile };
            var stderr = new StringWriter();
            var started = HostFactory.TryStart(options, clock, Log, null, new SilentAudioOutput(), stderr, out var host);
            // Only a level that a test supplied itself may fail to start. For the standard level
            // the start-up errors become the assertion's message.
            Assert.True(started || text != null, stderr.ToString() + string.Join("\n", Log.Lines));
            Host = host!;
            // The watch is told either a build index or a file, never both, matching how the run
            // was started.
            Watch = new LevelWatch(Host, buildIndex, buildIndex == null ? LevelFile : null);
            Frames(5);
            Assert.False(Poll()); // the first poll takes the files' readings
        }

        public string Root { get; }
        public string LevelFile { get; }
        public MemoryLog Log { get; } = new();
        public GameHost Host { get; }
        public LevelWatch Watch { get; }

        public string PathOf(string relative) => Path.Combine(Root, relative);

        public void Frames(int count)
        {
            // Each frame advances the clock by a sixtieth of a second, so 30 frames are half a
            // second of play.
            for (var i = 0; i < count; i++)
            {
                clock.Advance(1.0 / 60);
                Host.Frame();
            }
        }

        /// <summary>A poll one watch period after the last.</summary>
        public bool Poll() => Watch.Poll(realTime += LevelWatch.PollSeconds);

        /// <summary>Polls as the window does until the save has settled: the first poll only sees the change.</summary>
        public bool PollAfterSave()
        {
            // The poll that first sees a change must not reload, as an editor may still be
            // writing. The next one finds the file unchanged since then and acts on it.
            Assert.False(Poll());
            return Poll();
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        }

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    static void Append(string path, string text) => File.AppendAllText(path, text);

    /// <summary>
    /// The additions do not alter what a file means, yet a file in use must still trigger a reload,
    /// so it is the file that is compared and not its parsed content. The legend names key_card,
    /// player, door_locked and lift but no desk, so the desk template must not count.
    /// </summary>
    [Theory]
    [InlineData("levels/watched.level", "\n# moved a crate\n", true)]
    [InlineData("materials.json", " ", true)]
    [InlineData("sounds.json", " ", true)]
    [InlineData("templates/key_card.json", " ", true)]
    [InlineData("templates/player.json", " ", true)]
    [InlineData("animators/door.json", " ", true)]
    [InlineData("scenes/menu.json", " ", false)] // a file this level never reads
    [InlineData("templates/desk.json", " ", false)]
    public void A_save_of_the_level_or_of_a_content_file_it_uses_reloads_it_and_no_other_file_does(string file, string addition, bool reloads)
    {
        using var level = new WatchedLevel();
        var before = level.Host.Scene;

        Append(level.PathOf(file), addition);

        Assert.Equal(reloads, level.PollAfterSave());
        // A reload builds a new scene object, so the same reference afterwards means that nothing
        // was rebuilt.
        Assert.Equal(reloads, !ReferenceEquals(before, level.Host.Scene));
        Assert.Equal(reloads ? 1 : 0, level.Watch.Reloads);
        Assert.Null(level.Watch.Error);
    }

    [Fact]
    public void A_reload_reads_the_edited_files_afresh_and_waits_for_the_save_to_settle()
    {
        using var level = new WatchedLevel();
        var materials = level.PathOf("materials.json");
        // Two files are changed before any poll, and the one reload must pick up both: the
        // material's new colour and the level's new title. If the emission text in materials.json
        // changes, this Replace finds nothing and the last assertion fails.
        File.WriteAllText(materials, File.ReadAllText(materials).Replace("\"emission\": [0.3, 0.25, 0.05]", "\"emission\": [0, 1, 0]", StringComparison.Ordinal));
        File.WriteAllText(level.LevelFile, LevelText(name: "Renamed room"));

        // The times are spelled out to test the period itself. The poll at 10.1 comes too soon and
        // is ignored, so the one at 10.25 is the second real look at the files and finds them
        // settled.
        Assert.False(level.Watch.Poll(10)); // sees the change
        Assert.False(level.Watch.Poll(10.1)); // sooner than a poll's period: nothing is read
        Assert.True(level.Watch.Poll(10.25)); // held still for a poll: reloaded

        Assert.Equal("Renamed room", level.Host.Scene.Title);
        var renderers = new List<MeshRenderer>();
        level.Host.Scene.FindComponents(renderers);
        var card = renderers.Select(r => r.Material).First(m => m?.Name == "key_card");
        Assert.Equal(new Vector3(0, 1, 0), card!.Emission);
    }

    [Fact]
    public void A_level_of_the_build_list_reloads_from_its_entry_and_stays_at_its_build_index()
    {
        // Index 2 is where level 1 stands in the build list, and the level text carries the same
        // number in its "scene" line.
        using var level = new WatchedLevel(buildIndex: 2);
        File.WriteAllText(level.LevelFile, LevelText(name: "Level one, edited", scene: 2));

        Assert.True(level.PollAfterSave());
        Assert.Equal(("Level one, edited", 2), (level.Host.Scene.Title, level.Host.Scene.BuildIndex));
    }

    [Fact]
    public void An_editor_that_saves_by_renaming_a_new_file_over_the_level_reloads_it()
    {
        using var level = new WatchedLevel();
        // The new text is first written under another name and then moved over the level, so the
        // watched path holds a different file, not an edited one. The watch must notice this as
        // well.
        var written = level.LevelFile + ".tmp";
        File.WriteAllText(written, LevelText(name: "Saved by rename"));
        File.Move(written, level.LevelFile, overwrite: true);

        Assert.True(level.PollAfterSave());
        Assert.Equal("Saved by rename", level.Host.Scene.Title);
    }

    [Theory]
    [InlineData("levels/watched.level", "line 25: there is no template 'gaurd'")] // a misspelt kind in the legend
    [InlineData("templates/key_card.json", "line 1: ")] // JSON broken at its start
    public void A_broken_save_keeps_the_last_good_level_running_and_names_the_file_and_line(string file, string line)
    {
        using var level = new WatchedLevel();
        var before = level.Host.Scene;
        var content = level.Host.Content;
        var path = level.PathOf(file);
        var good = File.ReadAllText(path);
        // The level is broken by a legend entry for a template that does not exist, the JSON file
        // by text in front of its first brace. The good text is kept to be restored later.
        File.WriteAllText(path, file.EndsWith(".level", StringComparison.Ordinal) ? LevelText(map: Map.Replace("#..k.....#", "#..k..x..#", StringComparison.Ordinal), legendExtra: "x gaurd") : "{ oops " + good);

        Assert.False(level.PollAfterSave());

        Assert.Same(before, level.Host.Scene);
        Assert.Same(content, level.Host.Content); // spawns and reloads go on with what the running level was built from
        // Loaded stays true after a failed reload, since the level on screen is still a good one;
        // Error alone tells of the failure.
        Assert.True(level.Watch.Loaded);
        Assert.Contains(path, level.Watch.Error);
        Assert.True(level.Watch.Error!.Contains(line, StringComparison.Ordinal), level.Watch.Error);
        // Ten more frames and a player still in the scene show that the old level really goes on
        // running and is not just left in place.
        var start = level.Host.Clock.FrameCount;
        level.Frames(10);
        Assert.Equal(start + 10, level.Host.Clock.FrameCount);
        Assert.NotNull(level.Host.Scene.FindWithTag(Tags.player));
        Assert.False(level.Poll()); // one failure, reported once: nothing to try again until the next save

        // The restored text is the same as what the running level was built from, and it still
        // reloads: the file has changed since the failed attempt. Success clears the error and
        // gives a new scene.
        File.WriteAllText(path, good);
        Assert.True(level.PollAfterSave());
        Assert.Null(level.Watch.Error);
        Assert.NotSame(before, level.Host.Scene);
    }

    [Fact]
    public void A_level_broken_from_the_start_shows_its_error_at_once_and_loads_at_the_first_good_save()
    {
        // Passing text lets the constructor accept a failed start. The host then sits in the scene
        // named "empty", and the watch has its error before any save is made.
        using var level = new WatchedLevel(text: LevelText(map: Map.Replace("#..k.....#", "#..k..x..#", StringComparison.Ordinal), legendExtra: "x gaurd"));
        Assert.Equal("empty", level.Host.Scene.Name);
        Assert.Contains("line 25: there is no template 'gaurd'", level.Watch.Error);
        Assert.False(level.Watch.Loaded);

        File.WriteAllText(level.LevelFile, LevelText());
        Assert.True(level.PollAfterSave());
        Assert.Null(level.Watch.Error);
        Assert.True(level.Watch.Loaded);
        Assert.Equal("Watched room", level.Host.Scene.Title);
    }

    [Fact]
    public void A_template_first_named_by_a_broken_save_is_watched_so_adding_it_later_reloads()
    {
        // The failed load asks for templates/plant_pot.json, which is not there. The watch must
        // remember that path too, because the level file itself is not saved again.
        using var level = new WatchedLevel();
        File.WriteAllText(level.LevelFile, LevelText(map: Map.Replace("#..k.....#", "#..k..z..#", StringComparison.Ordinal), legendExtra: "z plant_pot"));
        Assert.False(level.PollAfterSave());
        Assert.Contains("plant_pot", level.Watch.Error);

        // The desk template is copied because it is known to be valid, so the name plant_pot now
        // loads.
        File.Copy(level.PathOf("templates/desk.json"), level.PathOf("templates/plant_pot.json"));
        Assert.True(level.PollAfterSave());
        Assert.Null(level.Watch.Error);
    }

    [Fact]
    public void A_save_brings_the_watched_level_back_when_the_game_has_moved_on_to_another_scene()
    {
        using var level = new WatchedLevel();
        // After this the host's scene is no longer the watched level, but the watch still follows
        // the level's files and not those of the scene on screen.
        level.Host.Scenes.LoadNow(1); // the main menu, as after the player died in a level outside the build list
        level.Frames(5);
        Append(level.PathOf("templates/menu_button.json"), " "); // the menu's own files are not watched
        Assert.False(level.PollAfterSave());

        File.WriteAllText(level.LevelFile, LevelText(name: "Back again"));
        Assert.True(level.PollAfterSave());

        Assert.Equal("Back again", level.Host.Scene.Title);
        Assert.False(level.Watch.PlaceKept); // nothing of the menu is carried into the level
    }

    [Theory]
    [InlineData("#....S...#", true)]
    [InlineData("#....S.#.#", false)] // a wall drawn where the player stood
    public void The_player_and_camera_keep_their_place_where_the_rebuilt_level_lets_the_player_walk(string playerRow, bool kept)
    {
        using var level = new WatchedLevel();
        var player = level.Host.Scene.FindWithTag(Tags.player)!.Transform;
        var start = player.Position;
        // A cell is 1.2 wide, so 2.4 moves the player from column 5 to column 7 of its row. The
        // second case draws its wall in exactly that column.
        var spot = start + new Vector3(2.4f, 0, 0); // two cells east
        var facing = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        player.SetPositionAndRotation(spot, facing);
        // The frames may move the player and the camera, so the player's spot is read again and
        // the camera is read only after them.
        level.Frames(30);
        spot = player.Position;
        var camera = Camera.FindMain(level.Host.Scene)!.Transform;
        var (eye, look) = (camera.Position, camera.Rotation);

        File.WriteAllText(level.LevelFile, LevelText(map: Map.Replace("#....S...#", playerRow, StringComparison.Ordinal)));
        Assert.True(level.PollAfterSave());

        Assert.Equal(kept, level.Watch.PlaceKept);
        var rebuilt = level.Host.Scene.FindWithTag(Tags.player)!.Transform;
        var view = Camera.FindMain(level.Host.Scene)!.Transform;
        // The place is kept or refused as a whole. With a wall on the spot the player is back at
        // the level's start and the camera's view is not the old one; otherwise both match
        // exactly, with no tolerance.
        Assert.Equal(kept ? spot : start, rebuilt.Position);
        Assert.Equal(kept, view.Position == eye && view.Rotation == look);
    }

    [Fact]
    public void A_long_error_wraps_to_the_panel_and_a_very_long_one_is_cut_with_a_count()
    {
        static float Measure(string s) => s.Length * 10f; // ten pixels a character: 30 characters a line
        var error = "/tmp/some/very/long/folder/name/levels/watched.level: line 17: unknown kind 'gaurd'";

        var lines = WatchErrorPanel.Lines(error, 300f, Measure);

        Assert.All(lines, l => Assert.True(l.Length <= 30, l));
        // Spaces are left out of the comparison because a line break may swallow one. Everything
        // else must come through in order, so no part of the path or message is lost.
        Assert.Equal(error.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        // The text up to "folder/" is 27 characters, and "name/" would make it 32, over the 30
        // that fit, so the break comes after "folder/".
        Assert.EndsWith("/", lines[0]); // a path breaks after a folder's name
        // Each of the twenty problems fits on one line. With 9 reported as left out, 11 are shown,
        // and the count itself takes the last line allowed.
        var many = string.Join("\n", Enumerable.Range(1, 20).Select(i => $"problem {i}"));
        var cut = WatchErrorPanel.Lines(many, 300f, Measure);
        Assert.Equal(WatchErrorPanel.MaxLines, cut.Count);
        Assert.StartsWith("... and 9 more lines", cut[^1]);
    }

    /// <summary>
    /// The rows cover the two kinds of refusal: no scene to watch, and a mode without a game
    /// window. In the second kind the message names the option that clashes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--watch" }, "--watch needs --scene N or --scene-file FILE")]
    [InlineData(new[] { "--watch", "--headless", "--frames", "1", "--scene", "2" }, "--watch works only in the game window, not with --headless")]
    [InlineData(new[] { "--watch", "--check-content" }, "--watch works only in the game window, not with --check-content")]
    public void Watch_is_refused_outside_the_window_or_without_a_scene(string[] args, string message)
    {
        var run = CliRun.Of(args);
        Assert.Equal(ExitCode.BadInput, run.ExitCode);
        Assert.Contains(message, run.Err);
    }
}

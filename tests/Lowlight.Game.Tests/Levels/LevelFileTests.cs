/*
 * Writes small level files to the temp folder, loads them through GameFixture and checks the scene
 * or the error that comes out. Level joins a fixed header, a map and a legend, so tests can vary
 * one part and still know on which line of the file it lands. The later tests turn from these
 * made-up levels to the build list: one loads and runs the shipped scenes, the other has
 * ContentCheck judge a temporary content folder with a misplaced level.
 */
using System.Numerics;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Levels;

public class LevelFileTests
{
    const string Header = "name Test\nscene 0\nnext 0\ncell 2\n";

    static string Level(string map, string legend) => Header + "map\n" + map + "\nend\n" + legend;

    const string Room = """
        #######
        #S...a#
        #..=..#
        #g...b#
        #######
        """;
    const string RoomLegend = "S player facing 90\ng guard route ab\na waypoint\nb waypoint\n";

    /// <summary>
    /// The Guid keeps tests from overwriting each other's files. A level that cannot be read still
    /// yields a fixture, so callers must look at the scene or the log to learn whether the load
    /// worked.
    /// </summary>
    static GameFixture Load(string text, out string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-levels");
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, $"{Guid.NewGuid():N}.level");
        File.WriteAllText(path, text);
        return GameFixture.FromFileOrFailure(path);
    }

    [Fact]
    public void A_level_file_builds_its_frame_its_merged_geometry_and_its_things_on_their_cells()
    {
        var game = Load(Level(Room, RoomLegend), out _);

        Assert.NotNull(game.Scene.FindWithTag(Tags.gameController));
        Assert.Equal(0, game.WithTag<SceneFadeInOut>(Tags.fader).levelToLoad);
        var player = game.Scene.FindWithTag(Tags.player)!;
        // Cell (1, 1) of a 5-row map at 2 m a cell: x = 3, z = (5 - 1 - 0.5) x 2 = 7.
        Assert.Equal(new Vector3(3f, 0f, 7f), player.Transform.Position);
        // Things are named by kind and map letter, as in guard_g and wp_a. The route "ab" must
        // keep its letter order in the patrol points.
        var guard = game.Get<EnemyAI>("guard_g");
        Assert.Equal(["wp_a", "wp_b"], guard.patrolWayPoints.Select(t => t.Name));
        // The outer walls merge into four boxes, the floor into few.
        Assert.Equal(4, game.Scene.Objects.Count(o => o.Name.StartsWith("wall_", StringComparison.Ordinal)));
        // The one '=' on the map gives the one crate.
        Assert.Single(game.Scene.Objects, o => o.Name.StartsWith("crate_", StringComparison.Ordinal));

        // There is no assert after this: two seconds' worth of frames at 60 a second only have to
        // run without throwing.
        game.Step(120);
    }

    [Theory]
    [InlineData("tilt")]
    [InlineData("pitch")] // the same word by another name
    public void Tilt_pitches_a_thing_down_before_facing_turns_it_so_a_wall_camera_watches_the_floor(string word)
    {
        // The camera needs a cell as well as a legend line, so the Replace puts 'c' at column 1 of
        // the middle row. That pattern occurs once in the text, so nothing else changes.
        var game = Load(Level(Room, RoomLegend + $"c cctv_camera y 2.5 facing 90 {word} 40\n").Replace("#..=..#", "#c.=..#"), out _);

        var camera = game.Object("cctv_camera_c").Transform;
        // The 3 is the number of decimal places compared, which absorbs float rounding.
        Assert.Equal(2.5f, camera.Position.Y, 3);
        // Facing east, 40 degrees down: forward = (cos 40, -sin 40, 0).
        Assert.Equal(MathF.Cos(40f * MathF.PI / 180f), camera.Forward.X, 3);
        // About (0.766, -0.643, 0) in all. The order matters: turned east first and then pitched
        // about the world's x axis, forward would stay at (1, 0, 0) and the camera would look
        // level.
        Assert.Equal(-MathF.Sin(40f * MathF.PI / 180f), camera.Forward.Y, 3);
        Assert.Equal(0f, camera.Forward.Z, 3);
    }

    [Theory]
    [InlineData("#######\n#S...a#\n#..=...\n#g...b#\n#######", RoomLegend, "line 8: column 7: the floor is open to the outside here")]
    [InlineData("#######\n#S...a#\n#..x..#\n#g...b#\n#######", RoomLegend, "line 8: column 4: 'x' is not a map character")]
    [InlineData(Room, RoomLegend + "S player\n", "line 16: 'S' is given a legend twice (first on line 12)")]
    [InlineData(Room, "S player\ng guard route aS\na waypoint\nb waypoint\n", "line 13: route stop 'S' is not a waypoint letter")]
    [InlineData(Room, "S player\ng guard\na waypoint\nb waypoint\nz waypoint\n", "line 16: 'z' is not on the map")]
    [InlineData(Room, "S player\ng guard EnemyAI.patrolSpeed=fast\na waypoint\nb waypoint\n", "line 13: EnemyAI.patrolSpeed=fast: the value is not a JSON value")]
    [InlineData(Room, "S player\ng guard EnemyAI.patrolSpede=3\na waypoint\nb waypoint\n", "line 13 ($.objects[")]
    [InlineData(Room, "S player\ng guard facing east\na waypoint\nb waypoint\n", "line 13: 'east' is not a number")]
    [InlineData(Room, "S player\ng guard tilt 120\na waypoint\nb waypoint\n", "line 13: '120' is not a number from -90 to 90")]
    [InlineData(Room, "S player\ng guard pitch 120\na waypoint\nb waypoint\n", "line 13: '120' is not a number from -90 to 90")]
    [InlineData(Room, "S player\ng guard\na waypoint\nb waypoint\nwalls grey\n", "line 16: unknown line 'walls'")]
    [InlineData(Room, "S player\ng gate\na waypoint\nb waypoint\n", "line 13: there is no template 'gate' (templates/gate.json): a letter's kind is player, guard, waypoint or the name of a template")]
    [InlineData(Room, RoomLegend + "1 routepoint to 2\n2 routepoint to a\n", "line 16: to '2': that letter is not on the map")]
    [InlineData(Room, "S routepoint\ng guard route ab\na waypoint\nb waypoint\n1 player to a\n", "line 16: 'to' is a word of route points only, not of a player")]
    [InlineData(Room, "S player\ng guard route ab\na waypoint Nope.x=1 Light.Range=NaN\nb waypoint\n", "line 14: a waypoint is a marker and takes no Type.field=value settings ('Nope.x=...')")]
    [InlineData(Room, RoomLegend + "1 routepoint to a EnemyAI.patrolSpeed=1\n", "line 16: a routepoint is a marker and takes no Type.field=value settings")]
    [InlineData(Room, "S player\ng guard route ab EnemyAI.patrolSpeed=-3\na waypoint\nb waypoint\n", "-3 means nothing here: patrolSpeed is 0..100")]
    public void A_faulty_level_fails_to_load_naming_its_file_and_line(string map, string legend, string problem)
    {
        var game = Load(Level(map, legend), out var path);

        // A failed load leaves a scene called "empty" at index -1, not a half-built level; the
        // file itself says "Test" and scene 0.
        Assert.Equal(-1, game.Scene.BuildIndex);
        Assert.Equal("empty", game.Scene.Name);
        // Exactly one error line is allowed, so a faulty level may not set off a string of
        // follow-on errors.
        var error = Assert.Single(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads_and_runs()
    {
        var content = new ContentLibrary(GameFixture.ContentRoot);
        var scenes = new JsonSceneSource(content);
        for (var i = 0; i < scenes.Count; i++)
        {
            var game = GameFixture.FromFileOrFailure(scenes.Files[i]);
            // A scene that failed to load has another name than the build list gives it; the log
            // lines go into the message so that the failure shows its cause.
            Assert.True(game.Scene.Name == scenes.NameOf(i), string.Join(Environment.NewLine, game.Log.Lines));
            game.Step(60);
        }
    }

    [Fact]
    public void A_level_whose_scene_header_is_not_its_place_in_the_build_list_is_refused_at_that_line()
    {
        // A content folder of the shipped assets whose build list names the level at places 0 and 1; it says 'scene 0'.
        var root = Directory.CreateTempSubdirectory("lowlight-misplaced-").FullName;
        // The finally clause removes the temporary folder even when an assert throws. The
        // recursive delete takes away the links, not the shipped assets they point to.
        try
        {
            // Linking spares a copy of the assets. Directories and single files need different
            // calls, hence the Directory.Exists test.
            foreach (var asset in new[] { "templates", "animators", "sounds.json", "materials.json" })
            {
                var shipped = Path.Combine(GameFixture.ContentRoot, asset);
                if (Directory.Exists(shipped)) Directory.CreateSymbolicLink(Path.Combine(root, asset), shipped);
                else File.CreateSymbolicLink(Path.Combine(root, asset), shipped);
            }
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            var path = Path.Combine(root, "scenes", "room.level");
            File.WriteAllText(path, Level(Room, RoomLegend));
            // The same file stands at both places: place 0 agrees with its 'scene 0' and place 1
            // does not, so exactly one problem is expected below.
            File.WriteAllText(Path.Combine(root, "scenes", "build.json"), """{ "scenes": ["room.level", "room.level"] }""");
            var content = new ContentLibrary(root);
            var source = new JsonSceneSource(content);
            var host = new Engine.Platform.GameHost(new Engine.Platform.HostOptions { RealTime = new Engine.Platform.ManualRealTime(), Scenes = source, Content = content, Log = new Engine.Platform.MemoryLog() });
            GameModule.Install(host);

            var problem = Assert.Single(ContentCheck.Run(host, source));

            Assert.Contains($"{path}: line 2: 'scene 0' does not match the level's place 1 in the build list", problem);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}

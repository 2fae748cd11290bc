using Lowlight.Engine.Navigation;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Core;

/// <summary>
/// A level whose guards, key card or lift cannot be reached from the player's start, or that holds a second copy of
/// an object its components find by tag, fails to load naming the level file's line that placed the object.
/// </summary>
public class LevelPlayCheckTests
{
    // Lines 1 to 5 are the header and "map"; the map's four rows are lines 6 to 9, "end" line 10, the legend from 11.
    const string Header = "name Play check\nscene 0\nnext 0\ncell 1.2\nmap\n";

    static GameFixture Load(string map, string legend, out string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-play-check");
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, $"{Guid.NewGuid():N}.level");
        File.WriteAllText(path, Header + map + "\nend\n" + legend);
        return GameFixture.FromFileOrFailure(path);
    }

    // A room for the player and a closet that no doorway opens into.
    const string Sealed = "#########\n#S..X.#Y#\n#...Z.#.#\n#########";

    [Theory]
    [InlineData("S player\nX guard route YZ\nY waypoint\nZ waypoint\n", "line 13: waypoint 'wp_Y' of guard 'guard_X' cannot be reached")]
    [InlineData("S player\nY guard route XZ\nX waypoint\nZ waypoint\n", "line 12: guard 'guard_Y' stands where the player's start cannot be reached")]
    [InlineData("S player\nY key_card\nX waypoint\nZ waypoint\n", "line 12: the player cannot reach the key card 'key_card_Y'")]
    [InlineData("S player\nX controller\nY waypoint\nZ waypoint\n", "line 12: 'controller_X' is a second object tagged \"GameController\"")]
    [InlineData("S player\nZ pause_panel\nX waypoint\nY waypoint\n", "line 12: 'pause_panel_Z' is a second object tagged \"PauseScreen\"")]
    public void A_level_that_cannot_be_played_through_fails_to_load_naming_the_line(string legend, string problem)
    {
        var game = Load(Sealed, legend, out var path);

        Assert.Equal(-1, game.Scene.BuildIndex);
        var error = Assert.Single(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains($"{path}: {problem}", error);
    }

    [Fact]
    public void A_level_whose_every_guard_waypoint_and_key_card_can_be_reached_loads()
    {
        var game = Load("#########\n#S..X.W.#\n#...Z..Y#\n#########", "S player\nX guard route YW\nY waypoint\nW waypoint\nZ key_card\n", out _);

        Assert.NotEqual("empty", game.Scene.Name);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mesh_of_a_scene_as_built_finds_the_same_way_as_the_live_scene()
    {
        var game = GameFixture.FromFile("fixtures/key_door_lift.level");
        var start = game.Scene.FindWithTag(Tags.player)!.Transform.Position;
        var lift = game.Scene.Find("lift_car", includeInactive: true)!.Transform.Position;
        var asBuilt = new NavPath();
        var live = new NavPath();

        game.Scene.Navigation.BakeAsBuilt()!.CalculatePath(start, lift, asBuilt);
        game.Scene.Navigation.CalculatePath(start, lift, live);

        Assert.False(asBuilt.IsPartial);
        Assert.Equal(live.Corners, asBuilt.Corners);
    }
}

using Lowlight.Engine.Platform;
using Lowlight.Game.Levels;

namespace Lowlight.Content.Tests;

/// <summary>
/// A second way the level report counts is one a player can take: walked by the route recorder along route points of
/// its own, laid over the shipped level in place of the level's route, it reaches the lift without anything seeing
/// the player. Played with the game's own error policy.
/// </summary>
public sealed class SecondWayTests
{
    // One way a line: "COLUMN ROW LETTER routepoint WORDS" puts a route point on that map cell (columns and rows from
    // 0, row 0 the map's first line); "- - LETTER routepoint WORDS" is one that walks to a thing ("to k") instead.
    public static TheoryData<int, string> Ways => new()
    {
        // Through the duct from the start room into the pump hall's north lane while its sentry looks south, down to
        // the hall's panel, north past him, and the lobby the route's way.
        { 4, """
            4 12 ! routepoint sneak yes
            5 11 $ routepoint sneak yes
            16 11 % routepoint sneak yes wait 330
            19 11 & routepoint sneak yes
            24 12 + routepoint sneak yes
            24 14 ^ routepoint sneak yes
            - - ? routepoint to s hold Use wait 30 sneak yes
            25 14 ( routepoint sneak yes wait 220
            24 11 ) routepoint sneak yes
            22 9 ] routepoint sneak yes
            22 6 / routepoint sneak yes
            20 5 * routepoint sneak yes
            - - A routepoint to t hold Use wait 30 sneak yes
            19 5 B routepoint sneak yes
            16 4 C routepoint sneak yes
            9 4 E routepoint sneak yes
            - - F routepoint to L sneak yes
            """ },
        // The route to the hall's panel; then through the west door into the lobby's south room behind its patrol, past
        // the blinking beam to the lobby's panel, and along the north wall to the lift.
        { 4, """
            4 14 ! routepoint sneak yes
            11 14 $ routepoint sneak yes
            14 15 % routepoint
            19 16 & routepoint sneak yes
            - - + routepoint to s hold Use wait 30 sneak yes
            19 14 ^ routepoint sneak yes
            19 10 ? routepoint sneak yes wait 360
            18 9 ( routepoint sneak yes
            16 8 ) routepoint sneak yes
            16 6 ] routepoint sneak yes
            17 5 / routepoint sneak yes
            19 5 * routepoint sneak yes
            - - A routepoint to t hold Use wait 30 sneak yes
            20 5 B routepoint sneak yes wait 180
            16 4 C routepoint sneak yes
            9 4 E routepoint sneak yes
            - - F routepoint to L sneak yes
            """ },
        // The route to the lobby's panel; then back down the east corridor past the sentry, through the west door
        // behind the south room's patrol, and up the lobby's west side to the lift.
        { 4, """
            4 14 ! routepoint sneak yes
            11 14 $ routepoint sneak yes
            14 15 % routepoint
            19 16 & routepoint sneak yes
            - - + routepoint to s hold Use wait 30 sneak yes
            24 14 ^ routepoint sneak yes wait 200
            24 11 ? routepoint sneak yes
            22 9 ( routepoint sneak yes
            22 6 ) routepoint sneak yes
            20 5 ] routepoint sneak yes
            - - / routepoint to t hold Use wait 30 sneak yes
            21 5 * routepoint sneak yes
            23 7 A routepoint sneak yes
            23 9 B routepoint sneak yes
            22 10 C routepoint sneak yes
            19 10 E routepoint sneak yes
            19 9 F routepoint sneak yes wait 180
            16 8 G routepoint sneak yes
            15 7 H routepoint sneak yes
            11 8 I routepoint sneak yes
            7 8 J routepoint sneak yes
            7 6 K routepoint sneak yes
            7 4 M routepoint sneak yes
            - - N routepoint to L sneak yes
            """ },
        // Along the service duct, over its grating while the back room's guard is at the north end of his beat, and up
        // the hatch to the key card; then the route's way.
        { 8, """
            5 21 ! routepoint sneak yes
            6 22 $ routepoint sneak yes
            6 24 % routepoint sneak yes
            20 24 & routepoint sneak yes wait 420
            29 24 + routepoint sneak yes
            29 22 ^ routepoint sneak yes
            - - ? routepoint to k sneak yes
            25 20 ( routepoint sneak yes
            23 17 ) routepoint sneak yes
            17 17 ] routepoint sneak yes
            17 21 / routepoint sneak yes
            12 22 * routepoint sneak yes
            - - A routepoint to s sneak yes hold Use wait 30
            11 16 C routepoint sneak yes
            12 11 F routepoint sneak yes
            17 10 G routepoint sneak yes
            20 10 H routepoint sneak yes wait 90
            26 10 I routepoint sneak yes
            - - J routepoint to X sneak yes
            26 8 M routepoint sneak yes
            24 7 N routepoint sneak yes
            - - O routepoint to L sneak yes
            """ },
        // The route to the key card; then down the hatch and west along the duct while the back room's guard is away
        // from its grating, into the start room and through its door to the beam's panel; then the route's way.
        { 8, """
            5 19 ! routepoint sneak yes
            9 19 $ routepoint sneak yes
            12 21 % routepoint sneak yes
            18 21 & routepoint sneak yes
            18 17 + routepoint sneak yes
            24 17 ^ routepoint sneak yes
            25 19 ? routepoint sneak yes
            - - ( routepoint to k sneak yes
            28 21 ) routepoint sneak yes
            29 22 ] routepoint sneak yes
            29 24 / routepoint sneak yes wait 360
            20 24 * routepoint sneak yes
            6 24 A routepoint sneak yes
            6 22 C routepoint sneak yes
            7 20 F routepoint sneak yes
            10 20 G routepoint sneak yes
            - - H routepoint to s sneak yes hold Use wait 30
            11 16 I routepoint sneak yes
            12 11 J routepoint sneak yes
            17 10 M routepoint sneak yes
            20 10 N routepoint sneak yes wait 90
            26 10 O routepoint sneak yes
            - - P routepoint to X sneak yes
            26 8 Q routepoint sneak yes
            24 7 R routepoint sneak yes
            - - T routepoint to L sneak yes
            """ },
        // The route to the beam's panel; then back by the duct and the hatch, through the back room's door while its
        // guard walks away, up the corridor behind the hall past its blinking beam, through the second locked door
        // behind the lift wing's guard, and in by the lift hall's side door, letting it shut before the car.
        { 8, """
            5 19 ! routepoint sneak yes
            9 19 $ routepoint sneak yes
            12 21 % routepoint sneak yes
            18 21 & routepoint sneak yes
            18 17 + routepoint sneak yes
            24 17 ^ routepoint sneak yes
            25 19 ? routepoint sneak yes
            - - ( routepoint to k sneak yes
            25 20 ) routepoint sneak yes
            23 17 ] routepoint sneak yes
            17 17 / routepoint sneak yes
            17 21 * routepoint sneak yes
            12 22 A routepoint sneak yes
            - - C routepoint to s sneak yes hold Use wait 30
            10 20 F routepoint sneak yes
            7 20 G routepoint sneak yes
            6 22 H routepoint sneak yes
            6 24 I routepoint sneak yes
            29 24 J routepoint sneak yes
            29 22 M routepoint sneak yes
            29 18 N routepoint sneak yes wait 200
            33 17 O routepoint sneak yes
            33 13 P routepoint sneak yes wait 50
            33 11 Q routepoint sneak yes wait 200
            33 10 R routepoint sneak yes
            33 8 T routepoint sneak yes
            33 5 V routepoint sneak yes
            27 4 W routepoint sneak yes
            24 4 Y routepoint sneak yes
            23 4 x routepoint sneak yes wait 60
            - - Z routepoint to L sneak yes
            """ },
        // Through the door beside the start into the store behind its patrol, in at the lab's west door and along the
        // north wall, out of the camera's cone, to the east fence's switch; then the route's way.
        { 11, """
            4 20 ! routepoint sneak yes wait 60
            2 18 $ routepoint sneak yes
            2 16 % routepoint sneak yes
            9 16 & routepoint sneak yes
            13 15 + routepoint sneak yes
            13 12 ^ routepoint sneak yes
            13 11 ? routepoint sneak yes
            17 11 ( routepoint sneak yes
            - - ) routepoint sneak yes to v hold Use wait 90
            21 14 ] routepoint sneak yes
            24 15 / routepoint sneak yes
            24 11 * routepoint sneak yes
            24 8 A routepoint sneak yes
            - - B routepoint sneak yes to w hold Use wait 90
            22 9 C routepoint sneak yes
            10 9 D routepoint sneak yes
            10 5 F routepoint sneak yes
            - - G routepoint to L sneak yes
            """ },
        // The route to the east fence's switch; then out of the lab's west door, along the store's north aisle while
        // its patrol is at the far end, and east along the hall to its switch; then the route's way.
        { 11, """
            11 19 ! routepoint sneak yes
            14 19 $ routepoint sneak yes
            25 19 % routepoint sneak yes
            25 17 & routepoint sneak yes wait 125
            22 14 + routepoint sneak yes
            - - ^ routepoint sneak yes to v hold Use wait 90
            15 11 ? routepoint sneak yes
            13 11 ( routepoint sneak yes
            6 11 ) routepoint sneak yes wait 330
            2 11 ] routepoint sneak yes
            2 9 / routepoint sneak yes
            12 9 * routepoint sneak yes
            21 8 A routepoint sneak yes
            - - B routepoint sneak yes to w hold Use wait 90
            22 9 C routepoint sneak yes
            10 7 D routepoint sneak yes
            10 5 F routepoint sneak yes
            - - G routepoint to L sneak yes
            """ },
        // The route to the hall's switch; then through the door beside it while the sentry watches his own door, behind
        // his back to the passage, and into the lift's hall from the east.
        { 11, """
            11 19 ! routepoint sneak yes
            14 19 $ routepoint sneak yes
            25 19 % routepoint sneak yes
            25 17 & routepoint sneak yes wait 125
            22 14 + routepoint sneak yes
            - - ^ routepoint sneak yes to v hold Use wait 90
            21 14 ? routepoint sneak yes
            24 15 ( routepoint sneak yes
            24 11 ) routepoint sneak yes
            24 8 ] routepoint sneak yes
            - - / routepoint sneak yes to w hold Use wait 90
            23 7 * routepoint sneak yes wait 560
            23 5 A routepoint sneak yes
            21 4 B routepoint sneak yes
            16 4 C routepoint sneak yes
            12 5 D routepoint sneak yes
            10 6 F routepoint sneak yes
            - - G routepoint to L sneak yes
            """ },
        // The east room's guard shot from the corridor as the route does; then back to the middle room's door, across
        // the room behind its patrol while he looks round at the far end, and in by the east room's side door to the
        // switch; from there the route again.
        { 12, """
            14 17 1 routepoint sneak yes
            23 17 2 routepoint sneak yes wait 190
            23 16 3 routepoint sneak yes press Shoot wait 120
            13 17 ! routepoint sneak yes wait 160
            13 14 $ routepoint sneak yes
            18 13 % routepoint sneak yes
            20 12 & routepoint sneak yes
            - - 5 routepoint sneak yes to w hold Use wait 90
            20 16 6 routepoint sneak yes
            11 17 7 routepoint sneak yes
            4 16 I routepoint sneak yes
            4 14 8 routepoint sneak yes
            - - 9 routepoint sneak yes to k wait 240
            8 10 0 routepoint sneak yes
            9 8 A routepoint sneak yes
            9 7 B routepoint sneak yes wait 30
            8 7 C routepoint sneak yes press Shoot wait 120
            6 7 F routepoint sneak yes
            4 5 G routepoint sneak yes
            - - H routepoint to L sneak yes
            """ },
        // The route to the switch; then back west through the middle room behind its patrol and into the west room
        // by its side door, to the key card from the north instead of through the fence; then the route again.
        { 12, """
            14 17 1 routepoint sneak yes
            23 17 2 routepoint sneak yes wait 190
            23 16 3 routepoint sneak yes press Shoot wait 120
            21 15 J routepoint sneak yes
            23 12 4 routepoint sneak yes
            - - 5 routepoint sneak yes to w hold Use wait 90
            20 12 + routepoint sneak yes wait 40
            18 12 ^ routepoint sneak yes
            11 12 ? routepoint sneak yes
            7 13 ( routepoint sneak yes
            - - 9 routepoint sneak yes to k
            8 10 0 routepoint sneak yes
            9 8 A routepoint sneak yes
            9 7 B routepoint sneak yes wait 30
            8 7 C routepoint sneak yes press Shoot wait 120
            6 7 F routepoint sneak yes
            4 5 G routepoint sneak yes
            - - H routepoint to L sneak yes
            """ },
        // The route as far as the key card; then out of the alcove's north end while the sentry looks north, through
        // the locked door in the corner, and the lift room's guard shot from beside it, not from the hall.
        { 12, """
            14 17 1 routepoint sneak yes
            23 17 2 routepoint sneak yes wait 190
            23 16 3 routepoint sneak yes press Shoot wait 120
            21 15 J routepoint sneak yes
            23 12 4 routepoint sneak yes
            - - 5 routepoint sneak yes to w hold Use wait 90
            20 16 6 routepoint sneak yes
            11 17 7 routepoint sneak yes
            4 16 I routepoint sneak yes
            4 14 8 routepoint sneak yes
            - - 9 routepoint sneak yes to k wait 120
            1 12 ) routepoint sneak yes
            1 11 ] routepoint sneak yes wait 20
            1 6 / routepoint sneak yes press Shoot wait 120
            - - v routepoint sneak yes to L
            """ },
        // From the start room through the back door over the grating while the corridor's patrol is at its east
        // end; from the store through the sentry's room behind its back, across the east rooms behind their patrol,
        // through the guard room and the third locked door.
        { 13, """
            7 15 ! routepoint sneak yes wait 360
            11 15 $ routepoint sneak yes
            - - Z routepoint sneak yes to k
            13 19 % routepoint sneak yes wait 240
            15 19 - routepoint sneak yes
            21 18 & routepoint sneak yes wait 810
            23 17 + routepoint sneak yes
            31 14 ^ routepoint sneak yes
            31 12 ? routepoint sneak yes
            33 10 ( routepoint sneak yes
            - - * routepoint sneak yes to L
            """ },
        // The route as far as the north hall; then east behind the hall's patrols to the second locked door, up the
        // passage and past its blinking fence into the lobby, not through the switched fence.
        { 15, """
            7 20 1 routepoint sneak yes wait 150
            9 20 2 routepoint sneak yes
            9 21 3 routepoint sneak yes press Shoot wait 120
            14 21 4 routepoint sneak yes
            25 19 5 routepoint sneak yes wait 60
            26 19 6 routepoint sneak yes press Shoot wait 120
            23 19 7 routepoint sneak yes
            23 17 8 routepoint sneak yes
            - - 9 routepoint sneak yes to w hold Use wait 90
            21 19 0 routepoint sneak yes
            12 21 A routepoint sneak yes
            10 21 B routepoint sneak yes
            5 19 C routepoint sneak yes
            4 17 Y routepoint sneak yes
            - - N routepoint sneak yes to k wait 240
            2 16 H routepoint sneak yes press Shoot wait 120
            8 15 O routepoint sneak yes
            5 11 P routepoint sneak yes wait 80
            11 10 Q routepoint sneak yes
            18 11 ! routepoint sneak yes
            18 9 $ routepoint sneak yes
            18 6 % routepoint sneak yes
            18 5 & routepoint sneak yes
            15 5 ^ routepoint sneak yes
            - - W routepoint sneak yes to L
            """ },
    };

    [Fact]
    public void At_least_twelve_levels_after_the_first_have_a_second_way_on_every_stretch()
    {
        var lacking = new List<string>();
        foreach (var level in Enumerable.Range(2, 14))
        {
            var file = LevelFile.Read(Path.Combine(ShippedGame.ContentRoot, "levels", $"level{level:00}.level"));
            var (stretches, secondWays) = LevelReport.CountSecondWays(file);
            if (secondWays < stretches) lacking.Add($"level {level}: {secondWays}/{stretches}");
        }
        Assert.True(lacking.Count <= 2, "levels without a second way on every stretch: " + string.Join(", ", lacking));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_second_way_through_a_level_reaches_the_lift_unseen(int level, string way)
    {
        var name = $"level{level:00}";
        var shipped = Path.Combine(ShippedGame.ContentRoot, "levels", name + ".level");
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-second-ways", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".level");
        File.WriteAllText(path, WithRoute(File.ReadAllLines(shipped), way));
        (GameHost, ManualRealTime) Start()
        {
            var game = new ShippedGame();
            game.Host.Scenes.LoadFileNow(path);
            Assert.True(game.Scene.Name == name, string.Join(Environment.NewLine, game.Log.Lines));
            return (game.Host, game.RealTime);
        }

        Assert.Equal("clear", LevelReport.WalkRoute(Start, LevelFile.Read(path)));
    }

    /// <summary>The level's text with its route points taken off the map and the legend, and the way's put on.</summary>
    static string WithRoute(string[] lines, string way)
    {
        var start = Array.IndexOf(lines, "map") + 1;
        var end = Array.IndexOf(lines, "end", start);
        var routeLetters = lines.Skip(end).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(words => words.Length >= 2 && words[1] == "routepoint").Select(words => words[0][0]).ToHashSet();
        var map = lines[start..end].Select(row => row.Select(c => routeLetters.Contains(c) ? '.' : c).ToArray()).ToArray();
        var legend = new List<string>();
        foreach (var line in way.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ', 3);
            if (words[0] != "-")
            {
                var (column, row) = (int.Parse(words[0]), int.Parse(words[1]));
                Assert.True(map[row][column] == '.', $"the way's {words[2][0]} stands on '{map[row][column]}' at column {column}, row {row}");
                map[row][column] = words[2][0];
            }
            legend.Add(words[2]);
        }
        var kept = lines[end..].Where(l => !(l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var letter, "routepoint", ..] && letter.Length == 1));
        return string.Join('\n', lines[..start].Concat(map.Select(r => new string(r))).Concat(kept).Concat(legend)) + "\n";
    }
}

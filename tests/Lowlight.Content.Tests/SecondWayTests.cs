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

using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// The beats a level gives its guards: a route over three waypoints looped or walked back, a pause of its own at each
/// waypoint, a look round while paused, and a sentry turning at its post, each as a small level file. The player
/// waits out of sight and quiet behind a wall unless the test moves them.
/// </summary>
public class GuardPatrolTests
{
    // Cell 2 m. The guard's hall on rows 1-3; the player's corridor on row 5, reached round the east end, so that
    // no line of sight runs from the hall to the player's start.
    const string Hall = """
        #############
        #a....x....b#
        #...........#
        #.....g....c#
        ###########.#
        #S..........#
        #############
        """;

    static GameFixture Load(string legend, string map = Hall)
    {
        var game = Attempt(legend, map);
        Assert.True(game.Scene.Name != "empty", string.Join(Environment.NewLine, game.Log.Lines));
        return game;
    }

    static GameFixture Attempt(string legend, string map)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{Guid.NewGuid():N}.level");
        // Waypoints of the hall that the legend leaves out are bare floor.
        foreach (var letter in "abcx")
            if (!legend.Contains($"{letter} waypoint", StringComparison.Ordinal)) map = map.Replace(letter, '.');
        File.WriteAllText(path, "name Test\nscene 0\nnext 0\ncell 2\nmap\n" + map + "\nend\nS player\n" + legend);
        return GameFixture.FromFileOrFailure(path);
    }

    /// <summary>The waypoints the guard stands at, in the order it comes to them, until it has come to <paramref name="count"/>.</summary>
    static string Arrivals(GameFixture game, string guard, string letters, int count, int maxFrames = 6000)
    {
        var guardObject = game.Object(guard).Transform;
        var points = letters.Select(l => (l, game.Object($"wp_{l}").Transform.Position)).ToList();
        var order = "";
        for (var frame = 0; frame < maxFrames && order.Length < count; frame++)
        {
            game.Step();
            foreach (var (letter, at) in points)
                if (Flat(guardObject.Position - at) < 0.8f && (order.Length == 0 || order[^1] != letter)) order += letter;
        }
        return order;
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    static float Heading(Vector3 forward) => (MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + 360f) % 360f;

    [Theory]
    [InlineData("", "abcabcab")]
    [InlineData("patrol loop", "abcabcab")]
    [InlineData("patrol back", "abcbabcb")]
    public void A_guard_walks_three_waypoints_in_a_loop_or_there_and_back(string words, string expected)
    {
        var game = Load($"g guard route abc {words}\na waypoint\nb waypoint\nc waypoint\n");

        Assert.Equal(expected, Arrivals(game, "guard_g", "abc", expected.Length));
    }

    [Fact]
    public void A_guard_pauses_at_each_waypoint_as_long_as_that_waypoint_asks()
    {
        var game = Load("g guard route ab\na waypoint pause 4\nb waypoint pause 0\n");
        var guard = game.Object("guard_g").Transform;
        var (a, b) = (game.Object("wp_a").Transform.Position, game.Object("wp_b").Transform.Position);
        var framesAt = new Dictionary<char, int> { ['a'] = 0, ['b'] = 0 };
        var visits = "";
        for (var frame = 0; frame < 4000; frame++)
        {
            game.Step();
            var at = Flat(guard.Position - a) < 0.8f ? 'a' : Flat(guard.Position - b) < 0.8f ? 'b' : ' ';
            if (at == ' ') continue;
            if (visits.Length == 0 || visits[^1] != at) visits += at;
            // The first visit to each.
            if (visits is "a" or "ab") framesAt[at]++;
        }

        Assert.StartsWith("aba", visits);
        // Both stops take the walk through the last metre and a turn about; a takes four seconds more.
        Assert.InRange((framesAt['a'] - framesAt['b']) / 60f, 3.8f, 4.2f);
    }

    [Fact]
    public void A_guard_looks_round_while_it_pauses_and_sees_a_player_standing_behind_it()
    {
        // The player stands in the hall south-west of waypoint a, behind a guard that arrives heading west.
        var map = Hall.Replace("#...........#", "#..P........#");
        var game = Load("g guard route ab\na waypoint pause 6 look 0,180\nb waypoint pause 30\nP waypoint\n", map);
        var guard = game.Object("guard_g").Transform;
        var sight = game.Get<EnemySight>("guard_g");
        var a = game.Object("wp_a").Transform.Position;
        var headings = new List<float>();
        var seenAt = -1;
        // First to a with the player still behind the wall.
        Assert.Equal("a", Arrivals(game, "guard_g", "a", 1));
        game.Scene.FindWithTag(Tags.player)!.Transform.Position = game.Object("wp_P").Transform.Position with { Y = 0f };
        for (var frame = 0; frame < 400 && seenAt < 0; frame++)
        {
            game.Step();
            if (Flat(guard.Position - a) < 0.8f) headings.Add(Heading(guard.Forward));
            if (sight.playerInSight) seenAt = frame;
        }

        Assert.Contains(headings, h => h < 10f || h > 350f);
        Assert.True(seenAt > 0, "the guard turned south-east of the player but never saw them");
        Assert.True(game.Scene.FindWithTag(Tags.gameController)!.GetComponent<LastPlayerSighting>()!.AlarmIsOn);
    }

    [Fact]
    public void A_sentry_stands_at_its_post_and_turns_between_its_headings_on_its_timer()
    {
        var game = Load("g guard sentry 90,270 every 2\n");
        var guard = game.Object("guard_g").Transform;
        var post = guard.Position;
        var east = 0;
        var west = 0;
        var flips = 0;
        var last = ' ';
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            game.Step();
            Assert.True(Flat(guard.Position - post) < 0.3f, $"the sentry left its post at frame {frame}");
            var h = Heading(guard.Forward);
            var facing = MathF.Abs(h - 90f) < 3f ? 'e' : MathF.Abs(h - 270f) < 3f ? 'w' : ' ';
            if (facing == 'e') east++;
            if (facing == 'w') west++;
            if (facing != ' ' && facing != last) (flips, last) = (flips + 1, facing);
        }

        // Nine seconds at two seconds a heading: e w e w e, with a 1.5 s turn in each.
        Assert.InRange(flips, 4, 5);
        Assert.True(east > 60 && west > 60, $"east {east} frames, west {west}");
    }

    [Fact]
    public void A_guard_without_a_beat_of_its_own_stands_one_second_at_each_waypoint_and_loops()
    {
        var game = Load("g guard route abc\na waypoint\nb waypoint\nc waypoint\n");
        var patrol = game.Get<GuardPatrol>("guard_g");

        Assert.Empty(patrol.pauses);
        Assert.Empty(patrol.looks);
        Assert.False(patrol.turnBack);
        Assert.Equal("abca", Arrivals(game, "guard_g", "abc", 4));
    }

    [Theory]
    [InlineData("g guard route ab sentry 0,90\na waypoint\nb waypoint\n", "a sentry stands at its post")]
    [InlineData("g guard patrol sideways\n", "patrol 'sideways': loop or back")]
    [InlineData("g guard\na waypoint sentry 0\n", "'patrol' and 'sentry' are words of guards")]
    [InlineData("g guard pause 3\n", "'pause' and 'look' are words of waypoints")]
    [InlineData("g guard route a\na waypoint look north\n", "'north' is not a number")]
    public void A_beat_written_wrong_is_refused_naming_the_line(string legend, string message)
    {
        var map = Hall.Replace("#...........#", "#a..........#");
        var game = Attempt(legend, map);

        Assert.Equal("empty", game.Scene.Name);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
    }
}

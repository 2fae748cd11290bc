using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Player;

/// <summary>
/// Grating ('~' on a level's map) sounds under a sneaking player's feet: a guard behind a wall hears it along the
/// walking path, as it hears a walking player; the same sneak over plain floor stays unheard.
/// </summary>
public class NoisyFloorTests
{
    // Cell 2 m. The guard faces north in its room; the player sneaks east along the corridor south of the wall,
    // within 10 m of the guard by the way through the doorway.
    const string Map = """
        #########
        #...g...#
        #.......#
        ####.####
        #SFFFFF.#
        #########
        """;

    static GameFixture Load(char floor)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{Guid.NewGuid():N}.level");
        File.WriteAllText(path, "name Test\nscene 0\nnext 0\ncell 2\nmap\n" + Map.Replace('F', floor) + "\nend\nS player facing 90\ng guard facing 0\n");
        var game = GameFixture.FromFileOrFailure(path);
        Assert.True(game.Scene.Name != "empty", string.Join(Environment.NewLine, game.Log.Lines));
        return game;
    }

    [Theory]
    [InlineData('~', true)]
    [InlineData('.', false)]
    public void A_sneaking_player_is_heard_through_the_wall_on_grating_only(char floor, bool heard)
    {
        var game = Load(floor);
        var sight = game.Get<EnemySight>("guard_g");
        var reset = game.WithTag<LastPlayerSighting>(Tags.gameController).resetPosition;
        game.HoldButton(InputNames.Sneak);
        game.Hold(InputNames.Horizontal, 1f);
        var heardAt = -1;
        for (var frame = 0; frame < 400 && heardAt < 0; frame++)
        {
            game.Step();
            if (sight.personalLastSighting != reset) heardAt = frame;
        }

        Assert.Equal(heard, heardAt >= 0);
        Assert.False(sight.playerInSight);
        Assert.Equal(floor == '~', game.Scene.Objects.Any(o => o.Name.StartsWith("grating_", StringComparison.Ordinal)));
    }
}

/*
 * Checks the "guards" array in a running game's JSON trace line, which holds one entry per guard
 * with its name, position, mode and lead. The tests build a level, read the line through Trace and
 * compare raw JSON text, so the number format counts as well.
 */
using System.Numerics;
using System.Text.Json;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

public class EnemiesTraceTests
{
    static JsonElement Trace(GameFixture game) => game.TraceLine();

    [Fact]
    public void Each_guard_is_written_with_its_position_mode_and_lead()
    {
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f), scene =>
        {
            GuardRoom.Guard(scene, "guard_a", new Vector3(1.5f, 0f, -3.25f), Vector3.UnitZ);
            GuardRoom.Guard(scene, "guard_b", new Vector3(-6f, 0f, 0f), Vector3.UnitZ);
        });
        game.Step();
        var guards = Trace(game).GetProperty("guards");
        Assert.Equal(2, guards.GetArrayLength());
        Assert.Equal("guard_a", guards[0].GetProperty("name").GetString());
        Assert.Equal("[1.5,0,-3.25]", guards[0].GetProperty("position").GetRawText());
        Assert.Equal("patrol", guards[0].GetProperty("mode").GetString());
        Assert.Equal(JsonValueKind.Null, guards[0].GetProperty("lead").ValueKind);

        // The alarm gives guard_a a lead while guard_b is shot before the same step, so one frame
        // shows both changes. The array is fetched again afterwards, because the earlier element
        // describes the earlier frame.
        game.WithTag<LastPlayerSighting>(Tags.gameController).position = new Vector3(4f, 0f, 2f);
        game.Get<EnemyAI>("guard_b").HasBeenShot();
        game.Step();
        guards = Trace(game).GetProperty("guards");
        Assert.Equal("chase", guards[0].GetProperty("mode").GetString());
        Assert.Equal("[4,0,2]", guards[0].GetProperty("lead").GetRawText());
        Assert.Equal("down", guards[1].GetProperty("mode").GetString());
    }

    [Fact]
    public void A_scene_without_guards_has_no_guards_key()
    {
        var game = new GameFixture(new TestLevel().Build);
        Assert.False(Trace(game).TryGetProperty("guards", out _));
    }
}

using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>What the difficulty changes about a guard: how far it sees and hears, and how hard its shots land.</summary>
public class DifficultyTests
{
    /// <summary>A guard at the origin looking along +z without a route, built at the given difficulty.</summary>
    static GameFixture Guard(Difficulty difficulty, Vector3 playerAt) =>
        GuardRoom.Level(playerAt, scene =>
        {
            GameDifficulty.Set(scene.Host, difficulty);
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ);
        });

    [Theory]
    [InlineData(Difficulty.Normal, 9.5f, true)]
    [InlineData(Difficulty.Normal, 10.5f, false)]
    [InlineData(Difficulty.Easy, 7.5f, true)]
    [InlineData(Difficulty.Easy, 8.5f, false)]
    [InlineData(Difficulty.Hard, 11.5f, true)]
    [InlineData(Difficulty.Hard, 12.5f, false)]
    public void Guards_see_8_m_on_easy_10_on_normal_and_12_on_hard(Difficulty difficulty, float ahead, bool seen)
    {
        var game = Guard(difficulty, new Vector3(0f, 0f, ahead));
        game.Step(6);

        Assert.Equal(seen, game.Get<EnemySight>("guard").playerInSight);
        Assert.Equal(seen, game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    /// <summary>A shout straight behind the guard, measured in a straight line (its agent off).</summary>
    [Theory]
    [InlineData(Difficulty.Normal, 9.9f, true)]
    [InlineData(Difficulty.Normal, 10.1f, false)]
    [InlineData(Difficulty.Easy, 9.9f, true)] // easy guards see less far, but hear as far as ever
    [InlineData(Difficulty.Hard, 11.9f, true)]
    [InlineData(Difficulty.Hard, 12.1f, false)]
    public void Guards_hear_10_m_and_12_m_on_hard(Difficulty difficulty, float behind, bool heard)
    {
        var game = Guard(difficulty, new Vector3(0f, 0f, -behind));
        game.Get<NavAgent>("guard").Enabled = false;
        game.Press(InputNames.Shout);
        game.Step(20);

        var sight = game.Get<EnemySight>("guard");
        Assert.Equal(heard, sight.personalLastSighting != game.WithTag<LastPlayerSighting>(Tags.gameController).resetPosition);
    }

    /// <summary>The gun fed by hand with the player behind the guard, as the shooting tests do; fall-off on the level's 10 m.</summary>
    [Theory]
    [InlineData(Difficulty.Normal, 0f, 120f)]
    [InlineData(Difficulty.Normal, 5f, 82.5f)]
    [InlineData(Difficulty.Easy, 0f, 60f)]
    [InlineData(Difficulty.Easy, 5f, 41.25f)]
    [InlineData(Difficulty.Hard, 5f, 82.5f)]
    public void Shots_land_at_half_damage_on_easy_and_at_the_usual_damage_otherwise(Difficulty difficulty, float behind, float damage)
    {
        var game = Guard(difficulty, new Vector3(0f, 0f, -behind));
        game.Get<CapsuleCollider>("player").Enabled = false;
        game.Get<EnemyAI>("guard").Enabled = false;
        var health = game.Get<PlayerHealth>("player");
        health.health = 1000f;
        game.Step();
        game.Get<Animator>("guard").SetFloat(game.WithTag<HashIDs>(Tags.gameController).shotFloat, 0.6f);
        game.Step();

        Assert.Equal(1000f - damage, health.health, 3);
    }

    [Fact]
    public void A_level_keeps_the_difficulty_it_was_built_with()
    {
        var game = Guard(Difficulty.Hard, new Vector3(0f, 0f, 11.5f));
        GameDifficulty.Set(game.Host, Difficulty.Easy);
        game.Step(6);
        Assert.True(game.Get<EnemySight>("guard").playerInSight); // still seen at 11.5 m, as on hard
    }
}

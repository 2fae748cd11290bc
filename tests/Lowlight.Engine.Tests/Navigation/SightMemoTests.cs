using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The sight lines between subgoals remembered from earlier paths: a remembered answer is only ever the one for the
/// same pair, one way round, and a mesh that has found many paths finds each next one exactly as a fresh mesh would.
/// </summary>
public class SightMemoTests
{
    [Fact]
    public void A_pair_that_lost_its_slot_to_another_is_walked_again_rather_than_given_the_other_s_answer()
    {
        var memo = new NavSightMemo(10);
        // Two pairs that share a slot, found by trying.
        var (a, b) = (3, 7);
        memo.RememberSight(a, b, true);
        var other = Enumerable.Range(0, 4000).Select(i => (From: i % 64, To: i / 64)).First(p => p != (a, b) && Shares(memo, a, b, p.From, p.To));
        memo.RememberSight(other.From, other.To, false);

        Assert.False(memo.TryGetSight(a, b, out _));
        Assert.True(memo.TryGetSight(other.From, other.To, out var sees));
        Assert.False(sees);
    }

    /// <summary>Whether remembering the second pair pushes the first out (with the first remembered as seeing).</summary>
    static bool Shares(NavSightMemo memo, int a, int b, int c, int d)
    {
        memo.RememberSight(c, d, false);
        var pushedOut = !memo.TryGetSight(a, b, out _);
        memo.RememberSight(a, b, true);
        return pushedOut;
    }

    [Theory]
    [InlineData(4, 9)]
    [InlineData(0, 0)]
    [InlineData(70000, 3)]
    public void Each_way_round_a_pair_is_its_own_and_its_two_answers_are_kept_apart(int a, int b)
    {
        var memo = new NavSightMemo(100000);
        memo.RememberSight(a, b, true);
        Assert.True(memo.TryGetSight(a, b, out var sees) && sees);
        Assert.False(memo.TryGetClear(a, b, out _));
        if (a != b) Assert.False(memo.TryGetSight(b, a, out _));
        memo.RememberClear(a, b, false);
        Assert.True(memo.TryGetClear(a, b, out var keeps) && !keeps);
        Assert.True(memo.TryGetSight(a, b, out sees) && sees);
        memo.RememberSight(a, b, false);
        Assert.True(memo.TryGetSight(a, b, out sees) && !sees);
        Assert.True(memo.TryGetClear(a, b, out keeps) && !keeps);
    }

    public static IEnumerable<object[]> Levels()
    {
        foreach (var level in BenchLevels.Names(BenchLevels.Generated, "level300g"))
            foreach (var cell in new[] { 0.1f, 0.25f })
                yield return [level[0], cell];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_mesh_that_has_found_many_paths_finds_each_as_a_fresh_mesh_does(string name, float cellSize)
    {
        var level = BenchLevels.Load(name);
        var used = level.Build(cellSize).Scene.Navigation;
        // Every query once, so that the pairs on their ways are remembered; then each again, last first, against a
        // fresh mesh that remembers nothing but the one query.
        var path = new NavPath();
        foreach (var q in level.Paths) used.CalculatePath(q.Start, q.End, path, level.AgentRadius);
        var fresh = level.Build(cellSize).Scene.Navigation;
        var freshPath = new NavPath();
        foreach (var q in level.Paths.Reverse().Take(40))
        {
            fresh.DropMeshes();
            Assert.Equal(fresh.CalculatePath(q.Start, q.End, freshPath, level.AgentRadius), used.CalculatePath(q.Start, q.End, path, level.AgentRadius));
            Assert.Equal(freshPath.Corners, path.Corners);
        }
    }
}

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
        memo.Remember(a, b, true);
        var other = Enumerable.Range(0, 4000).Select(i => (From: i % 64, To: i / 64)).First(p => p != (a, b) && Shares(memo, a, b, p.From, p.To));
        memo.Remember(other.From, other.To, false);

        Assert.False(memo.TryGet(a, b, out _));
        Assert.True(memo.TryGet(other.From, other.To, out var sees));
        Assert.False(sees);
    }

    /// <summary>Whether remembering the second pair pushes the first out (with the first remembered as seeing).</summary>
    static bool Shares(NavSightMemo memo, int a, int b, int c, int d)
    {
        memo.Remember(c, d, false);
        var pushedOut = !memo.TryGet(a, b, out _);
        memo.Remember(a, b, true);
        return pushedOut;
    }

    [Theory]
    [InlineData(4, 9)]
    [InlineData(0, 0)]
    [InlineData(70000, 3)]
    public void Each_way_round_a_pair_is_its_own(int a, int b)
    {
        var memo = new NavSightMemo(100000);
        memo.Remember(a, b, true);
        Assert.True(memo.TryGet(a, b, out var sees) && sees);
        if (a != b) Assert.False(memo.TryGet(b, a, out _));
        memo.Remember(a, b, false);
        Assert.True(memo.TryGet(a, b, out sees) && !sees);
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

/*
 * Checks which objects a scene's look-ups return, and when two vectors count as equal. The look-up
 * tests build a small scene through TestGame's callback and query it without stepping a frame. The
 * vector tests call MathUtil.Approximately directly, with gaps on either side of its threshold.
 */
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

public class LookupTests
{
    sealed class Marker : Component { }

    [Fact]
    public void Look_ups_skip_inactive_objects_and_those_under_an_inactive_parent()
    {
        // The callback fills these in before the TestGame constructor returns, because the
        // constructor loads the scene at once.
        SceneObject room = null!, guard = null!, visible = null!;
        var game = new TestGame(scene =>
        {
            room = scene.CreateObject("room");
            guard = scene.CreateObject("guard", room);
            guard.Tag = "Enemy";
            guard.AddComponent<Marker>();
            visible = scene.CreateObject("guard2");
            visible.Tag = "Enemy";
            // Only the room is switched off, so the guard drops out of the look-ups through its
            // parent and not through a flag of its own.
            room.SetActive(false);
        });
        var scene = game.Scene;
        var found = new List<SceneObject>();

        Assert.Same(visible, scene.FindWithTag("Enemy"));
        Assert.Equal([visible], scene.FindAllWithTag("Enemy"));
        Assert.Null(scene.Find("guard"));
        Assert.Same(guard, scene.Find("guard", includeInactive: true));
        Assert.Null(scene.FindComponent<Marker>());
        Assert.Null(room.GetComponentInChildren<Marker>());
        Assert.Same(guard, room.FindChild("guard")); // a direct child is found active or not

        // Switching the parent back on is enough to bring the guard back, and it is listed ahead
        // of the object created after it.
        room.SetActive(true);
        scene.FindAllWithTag("Enemy", found);
        Assert.Equal([guard, visible], found);
        Assert.NotNull(scene.FindComponent<Marker>());
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("enemy", false)]
    [InlineData("ENEMY", false)]
    [InlineData("Enemy ", false)]
    [InlineData("Enemу", false)] // a Cyrillic u
    public void Tags_compare_exactly(string tag, bool found)
    {
        var game = new TestGame(scene => scene.CreateObject("x").Tag = tag);
        Assert.Equal(found, game.Scene.FindWithTag("Enemy") != null);
    }

    [Theory]
    // offsets along x from the point; squared distance below 1e-10 is the same point
    [InlineData(0f, true)]
    [InlineData(9.9e-6f, true)]
    [InlineData(1.01e-5f, false)]
    [InlineData(-1.01e-5f, false)]
    public void Vectors_are_equal_when_their_squared_distance_is_below_1e_minus_10(float offset, bool equal)
    {
        // Floats near 0.5 are at most 6e-8 apart, so adding the offset does not round it across
        // the 1e-5 limit.
        var a = new Vector3(0.5f, 2f, -3f);
        Assert.Equal(equal, MathUtil.Approximately(a, a + new Vector3(offset, 0f, 0f)));
    }

    [Fact]
    public void Near_the_sentinel_only_the_exact_point_is_equal_to_it()
    {
        var sentinel = new Vector3(1000f, 1000f, 1000f);
        // Floats around 1000 are 2^-14 apart, about 6.1e-5. Squared that is about 3.7e-9, already
        // above 1e-10, so one step on one axis makes a different point.
        var next = MathF.BitIncrement(1000f);
        Assert.True(MathUtil.Approximately(sentinel, new Vector3(1000f, 1000f, 1000f)));
        Assert.False(MathUtil.Approximately(sentinel, new Vector3(next, 1000f, 1000f)));
        Assert.False(MathUtil.Approximately(sentinel, new Vector3(1000f, MathF.BitDecrement(1000f), 1000f)));
        // Split over three axes, a gap below 1e-5 in each still adds up past the threshold.
        Assert.False(MathUtil.Approximately(Vector3.Zero, new Vector3(7e-6f, 7e-6f, 7e-6f)));
        // Three times 5e-6 squared is 7.5e-11, under the limit; 7e-6 on each axis gives 1.47e-10.
        Assert.True(MathUtil.Approximately(Vector3.Zero, new Vector3(5e-6f, 5e-6f, 5e-6f)));
    }
}

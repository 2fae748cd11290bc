using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The navigation world hands out the mesh it found last while nothing rebaked; whatever rebakes or asks for
/// another radius in between must still give the paths a mesh baked afresh from the scene as it stands gives.
/// </summary>
public class MeshReuseTests
{
    public enum Change { Nothing, AnotherRadiusAskedBetween, WallAdded, WallSwitchedOff, CellSizeChanged, MeshesDropped }

    static readonly Vector3 From = new(1, 0, -5);
    static readonly Vector3 To = new(-1, 0, 5);

    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.AnotherRadiusAskedBetween, false)]
    [InlineData(Change.WallAdded, true)]
    [InlineData(Change.WallSwitchedOff, true)]
    [InlineData(Change.CellSizeChanged, true)]
    [InlineData(Change.MeshesDropped, true)]
    public void The_mesh_found_last_serves_only_while_it_is_the_one_a_fresh_bake_would_give(Change change, bool rebakes)
    {
        var game = new TestGame(NavigationScene.FloorWithWall);
        var navigation = game.Scene.Navigation;
        var path = new NavPath();
        navigation.CalculatePath(From, To, path);
        var before = navigation.MeshFor(NavigationScene.Radius);

        switch (change)
        {
            case Change.AnotherRadiusAskedBetween:
                Assert.NotSame(before, navigation.MeshFor(0.25f));
                break;
            case Change.WallAdded:
                PhysicsScene.Box(game.Scene, "block", new Vector3(-2, 1, 3), new Vector3(6, 2, 0.5f));
                break;
            case Change.WallSwitchedOff:
                game.Scene.Find("wall")!.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Change.CellSizeChanged:
                navigation.CellSize = 0.2f;
                break;
            case Change.MeshesDropped:
                navigation.DropMeshes();
                break;
        }
        game.Step();

        var after = navigation.MeshFor(NavigationScene.Radius)!;
        Assert.Equal(NavigationScene.Radius, after.Grid.Radius);
        if (rebakes) Assert.NotSame(before, after);
        else Assert.Same(before, after);
        Assert.True(navigation.CalculatePath(From, To, path));
        var fresh = new NavPath();
        Assert.True(navigation.BakeAsBuilt(NavigationScene.Radius)!.CalculatePath(From, To, fresh));
        Assert.Equal(fresh.Corners, path.Corners);
        // A wall gone leaves the straight line; one added bends the path further round.
        if (change == Change.WallSwitchedOff) Assert.Equal(2, path.CornerCount);
        else Assert.True(path.CornerCount > 2);
    }
}

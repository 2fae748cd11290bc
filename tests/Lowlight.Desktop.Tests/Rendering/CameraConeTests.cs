using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>A camera's cone is laid where it meets the floor, and cut where its sight would stop.</summary>
public sealed class CameraConeTests
{
    // Four metres up, looking along +z and 40 degrees down, its cone 40 degrees across and 10 m long.
    static readonly Watcher Camera = new(WatcherKind.Camera, new Vector3(0f, 4f, 0f), new Vector3(0f, 4f, 0f),
        Vector3.Normalize(new Vector3(0f, -MathF.Sin(40f * MathF.PI / 180f), MathF.Cos(40f * MathF.PI / 180f))), 40f, 10f, 0f, WatchState.Calm, false);

    static Scene Room(bool wall)
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new DelegateSceneSource().Add("test", scene =>
            {
                var floor = scene.CreateObject("floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                if (!wall) return;
                var block = scene.CreateObject("wall");
                block.Transform.Position = new Vector3(0f, 1.5f, 5f);
                block.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 0.2f);
            }),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        host.Frame();
        return host.Scene;
    }

    [Theory]
    [InlineData(false, 9.45f)] // the far rim comes down at 20 degrees, past the reach: it ends at the reach
    [InlineData(true, 4.9f)]
    public void The_cone_lies_on_the_floor_ahead_and_stops_at_a_wall(bool wall, float farthest)
    {
        var edge = new List<Vector3>();
        Assert.True(ThreatView.FloorCone(Room(wall).Physics, Camera, edge, out var centre));

        // Down the axis: 4 m up at 40 degrees meets the floor 4.77 m ahead, short of the wall.
        Assert.Equal(4.77f, centre.Z, 0.05f);
        // The near rim comes down at 60 degrees, 2.3 m ahead.
        Assert.Equal(2.31f, edge.Min(p => p.Z), 0.05f);
        Assert.Equal(farthest, edge.Max(p => p.Z), 0.1f);
        Assert.All(edge, p => Assert.True(p.Y is > 0f and < 0.05f));
    }
}

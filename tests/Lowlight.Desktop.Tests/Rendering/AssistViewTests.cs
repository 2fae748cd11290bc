using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>The assist view's cone stops where the guard's sight would, and nowhere else.</summary>
public sealed class AssistViewTests
{
    static Scene SceneWith(bool wall)
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new DelegateSceneSource().Add("test", scene =>
            {
                var guard = scene.CreateObject("guard");
                guard.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
                if (!wall) return;
                // Two metres wide, three ahead of the guard.
                var block = scene.CreateObject("wall");
                block.Transform.Position = new Vector3(0f, 1.5f, 3f);
                block.Transform.LocalScale = new Vector3(2f, 3f, 0.2f);
                block.AddComponent<BoxCollider>();
            }),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        host.Frame();
        return host.Scene;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cone_is_cut_at_a_wall_and_keeps_its_reach_beside_it(bool wall)
    {
        var scene = SceneWith(wall);
        var edge = AssistView.ConeEdge(Vector3.Zero, Vector3.UnitZ, 120f, 8f);
        AssistView.ClipBySight(scene.Physics, Vector3.Zero, Vector3.UnitY, edge);

        var middle = edge[edge.Count / 2];
        Assert.Equal(wall ? 2.9f : 8f, middle.Length(), 0.01f);
        // Past the wall's ends the guard sees to its full reach, and its own body never stops its sight.
        Assert.Equal(8f, edge[0].Length(), 0.01f);
        Assert.Equal(8f, edge[^1].Length(), 0.01f);
        Assert.All(edge, p => Assert.Equal(0f, p.Y));
    }
}

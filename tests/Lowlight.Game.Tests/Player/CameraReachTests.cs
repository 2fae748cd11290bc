using System.Numerics;
using System.Text;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Player;

/// <summary>
/// Guards see 10 m, so the follow camera of a level shows the floor at least 10 m from the player in the direction
/// the player runs, every step of the run (the camera's glide lagging behind included), on a 4:3 and a 16:9 window.
/// </summary>
public class CameraReachTests
{
    const float Reach = 10f;
    // Kept clear of the screen's edge, where the health bar and the buttons sit.
    const float Margin = 0.02f;

    static string OpenHall()
    {
        const int side = 41;
        var map = new StringBuilder();
        for (var row = 0; row < side; row++)
        {
            for (var column = 0; column < side; column++)
                map.Append(row == 0 || column == 0 || row == side - 1 || column == side - 1 ? '#' : row == side / 2 && column == side / 2 ? 'S' : '.');
            map.Append('\n');
        }
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-camera-reach");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"open_hall_{Guid.NewGuid():N}.level");
        File.WriteAllText(path, $"name Open hall\nscene 0\nnext 0\ncell 1.2\nmap\n{map}end\nS player\n");
        return path;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    [InlineData(1, -1)]
    [InlineData(-1, 1)]
    public void The_floor_ten_metres_ahead_of_a_running_player_is_on_screen(int horizontal, int vertical)
    {
        foreach (var size in new[] { new ScreenSize(800, 600), new ScreenSize(1920, 1080) })
        {
            var game = GameFixture.FromFileOrFailure(OpenHall());
            game.Host.ScreenSize = size;
            var camera = Camera.FindMain(game.Scene)!;
            var player = game.Scene.FindWithTag(Tags.player)!.Transform;
            var heading = Vector3.Normalize(new Vector3(horizontal, 0f, vertical));
            game.Hold("Horizontal", horizontal);
            game.Hold("Vertical", vertical);
            var worst = 1f;
            var moved = Vector3.Zero;
            var start = player.Position;
            for (var frame = 0; frame < 150; frame++)
            {
                game.Step();
                var at = camera.WorldToViewportPoint(player.Position + heading * Reach);
                Assert.True(at.Z > 0f, $"{size}: the point ahead is behind the camera");
                worst = MathF.Min(worst, MathF.Min(MathF.Min(at.X, 1f - at.X), MathF.Min(at.Y, 1f - at.Y)));
                moved = player.Position - start;
            }
            Assert.True(Vector3.Dot(moved, heading) > 10f, $"{size}: the player ran only {moved}");
            Assert.True(worst >= Margin, $"{size}: the floor {Reach} m ahead came within {worst:0.000} of the screen's edge");
        }
    }
}

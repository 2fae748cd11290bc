using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Game.Tests.Menu;

static class MenuClicks
{
    /// <summary>A mouse press on the screen pixel where the main camera sees the object's centre, taken next frame.</summary>
    public static void ClickOn(this GameFixture game, string path)
    {
        var camera = Camera.FindMain(game.Scene) ?? throw new InvalidOperationException("no main camera");
        var viewport = camera.WorldToViewportPoint(game.Object(path).Transform.Position);
        var size = game.Host.ScreenSize;
        game.Input.PressAt(new Vector2(viewport.X * size.Width, (1f - viewport.Y) * size.Height));
    }
}

using System.Numerics;
using Lowlight.Engine.Tests.Loading;
using Lowlight.Engine.Navigation;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>Floors and agents beyond what one mesh may cover are content errors, not a frozen or crashed game.</summary>
public class NavBoundsTests
{
    [Theory]
    [InlineData("""{ "name": "floor", "components": [ { "type": "NavFloor", "Size": [20000, 20000] } ] }""", "'floor' takes the walkable floors to 20000 x 20000 units")]
    [InlineData("""{ "name": "floor", "position": [20000, 0, 0], "components": [ { "type": "NavFloor", "Size": [10, 10] } ] }""", "'floor' lies at a position or size that is not a finite number, or more than 10000 units from the origin")] // a position past a million is refused as a number before
    [InlineData("""{ "name": "near", "components": [ { "type": "NavFloor", "Size": [10, 10] } ] }, { "name": "far", "position": [600, 0, 0], "components": [ { "type": "NavFloor", "Size": [10, 10] } ] }""", "'far' takes the walkable floors to 610 x 10 units")]
    public void A_floor_beyond_the_mesh_bounds_fails_the_scene_load_naming_it(string objects, string problem)
    {
        using var folder = new ContentFolder().Scene("big.json", $$"""{ "name": "big", "objects": [ {{objects}} ] }""").BuildList("big.json");
        var (host, _, log) = folder.Host();

        host.Scenes.LoadNow(0);

        Assert.Equal(-1, host.Scene.BuildIndex);
        var line = Assert.Single(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("big.json: $.objects[0].components[0]: NavFloor on", line);
        Assert.Contains(problem, line);
    }

    [Theory]
    [InlineData(140f, 10f)]     // used to overflow the stack in the floor's erosion
    [InlineData(0.4f, 20000f)]  // a floor grown past the bounds after the scene loaded: used to run out of memory
    public void A_bake_beyond_the_bounds_is_refused_with_an_error_and_the_agent_stays_put(float radius, float floorSide)
    {
        NavAgent? agent = null;
        NavFloor? floor = null;
        var game = new TestGame(scene =>
        {
            floor = scene.CreateObject("floor").AddComponent<NavFloor>();
            floor.Size = new Vector2(10, 10);
            agent = scene.CreateObject("guard").AddComponent<NavAgent>();
        });
        // The scene starts with a 10 x 10 floor and passes its load; the limits are broken only
        // now. In the radius case the side stays 10 and the radius alone is too large.
        floor!.Size = new Vector2(floorSide, floorSide);
        floor.Enabled = false;
        floor.Enabled = true;
        agent!.Radius = radius;

        agent.Destination = new Vector3(3, 0, 3);
        game.Step(3);

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // Exactly one line is expected after the request and three frames, so an error repeated
        // each frame would fail here.
        Assert.Single(game.Log.Lines, l => l.StartsWith("error: scene 'test': no navigation mesh", StringComparison.Ordinal));
    }
}

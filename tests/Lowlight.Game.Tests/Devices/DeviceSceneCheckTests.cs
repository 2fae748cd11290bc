/*
 * Loads deliberately incomplete levels and checks how the load reports them. A case supplies the
 * JSON objects that follow a shared frame of three templates; the test writes the whole level to
 * broken.json in a temporary folder and has a GameFixture build its scene from that file. The
 * fixture does not throw for a bad level, so the outcome is read from the scene and the log
 * afterwards. The folder belongs to the test instance and goes with it.
 */
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Devices;

/// <summary>
/// A level that misses what a device relies on fails its load naming the file, the place and the component,
/// instead of failing in a frame later.
/// </summary>
public sealed class DeviceSceneCheckTests : IDisposable
{
    /// <summary>
    /// These take indices 0 to 2 of the objects array, so a case's own objects start at 3. With
    /// Player at 3 and laser_1 at 4, a hand-built switch_1 is $.objects[5]. Adding a template here
    /// shifts the indices in the expected messages.
    /// </summary>
    const string Frame = """
        { "template": "controller" }, { "template": "main_light" }, { "template": "alarm_light" },
        """;
    /// <summary>
    /// The trailing comma means another object must follow. Cases that test for a missing or
    /// incomplete player leave this out.
    /// </summary>
    const string Player = """{ "template": "player" },""";

    readonly TempFolder temp = new("devices");

    string folder => temp.Root;

    public void Dispose() => temp.Dispose();

    // A device placed from a template is named in the template's file, where its component stands.
    [Theory]
    [InlineData(Player + """{ "template": "laser_beam", "name": "laser_1" }, { "template": "laser_switch", "name": "switch_1" }""",
        "laser_switch.json: $.components[2]: LaserSwitchDeactivation on 'switch_1': laser is not set")]
    [InlineData(Player + """
        { "template": "laser_beam", "name": "laser_1" },
        { "name": "switch_1", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "AudioSource" },
          { "type": "LaserSwitchDeactivation", "laser": "laser_1", "unlockMat": "switch_screen_unlocked" } ] }
        """, "broken.json: $.objects[5].components[2]: LaserSwitchDeactivation on 'switch_1': needs 'switch_1' to have a child named \"prop_switchUnit_screen\"")]
    [InlineData("""{ "template": "door", "name": "door_1" }""", "door.json: $.components[3]: DoorAnimation on 'door_1': needs an active object tagged \"Player\"")]
    [InlineData("""
        { "name": "player", "tag": "Player", "components": [ { "type": "CapsuleCollider" } ] },
        { "template": "key_card", "name": "key_1" }
        """, "key_card.json: $.components[1]: KeyPickup on 'key_1': needs a PlayerInventory on 'player'")]
    [InlineData(Player + """{ "name": "camera_1", "components": [ { "type": "CCTVPlayerDetection" } ] }""",
        "broken.json: $.objects[4].components[0]: CCTVPlayerDetection on 'camera_1': needs a trigger collider (IsTrigger) on 'camera_1'")]
    [InlineData(Player + """{ "name": "laser_1", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "LaserBlinking" } ] }""",
        "broken.json: $.objects[4].components[1]: LaserBlinking on 'laser_1': needs a Renderer on 'laser_1'")]
    public void A_level_missing_what_a_device_relies_on_fails_to_load_naming_file_and_component(string objects, string problem)
    {
        var file = Path.Combine(folder, "broken.json");
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        File.WriteAllText(file, $$"""{ "name": "broken", "objects": [ {{Frame}} {{objects}} ] }""");
        var game = new GameFixture(true, scene => new JsonSceneSource(scene.Host.Content).BuildFile(scene, file));

        Assert.Null(game.Scene.FindWithTag(Tags.gameController));
        // Single also demands that one fault gives one error line, with no follow-up errors.
        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains(problem, line);
    }
}

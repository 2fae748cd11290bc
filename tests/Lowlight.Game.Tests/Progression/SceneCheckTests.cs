/*
 * Proves that a broken lift level is refused when it loads. Each case edits the text of the
 * working fixture, writes the result to a temporary file and loads it. The load must throw a
 * message that names both the component with its unmet need and the file.
 */
namespace Lowlight.Game.Tests.Progression;

/// <summary>The lift fixture with one thing taken away fails its load, naming the component that needed it.</summary>
public class EndLevelSceneCheckTests
{
    static string Fixture => File.ReadAllText(Path.Combine(GameFixture.ContentRoot, "scenes", "fixtures", "lift.json"));

    /// <summary>
    /// One edit can break several components: untagging the main camera appears twice, once for the
    /// lift and once for the completion screen, and each problem must be in the message.
    /// </summary>
    [Theory]
    [InlineData("{ \"template\": \"win_screen\",", "{ \"template\": \"win_screen\", \"tag\": \"Untagged\",",
        "LiftTrigger on 'lift_car': needs an active object tagged \"WinScreen\"")]
    [InlineData("{ \"template\": \"pause_panel\",", "{ \"template\": \"pause_panel\", \"active\": false,",
        "PauseButtonScript on 'pause_button': needs an active object tagged \"PauseScreen\"")]
    [InlineData("\"nextLevelToLoad\": 0", "\"nextLevelToLoad\": 70",
        "NextLevelScript on 'next_button': nextLevelToLoad is 70, outside the build list")]
    [InlineData("{ \"template\": \"player\",", "{ \"template\": \"player\", \"tag\": \"Untagged\",",
        "LiftTrigger on 'lift_car': needs an active object tagged \"Player\"")]
    [InlineData("\"template\": \"main_camera\",", "\"template\": \"main_camera\", \"tag\": \"Untagged\",",
        "LiftTrigger on 'lift_car': needs a main camera (tagged \"MainCamera\") with CameraMovement")]
    [InlineData("\"template\": \"main_camera\",", "\"template\": \"main_camera\", \"tag\": \"Untagged\",",
        "CompletedScript on 'win_screen': needs a main camera (tagged \"MainCamera\") to show itself in front of")]
    [InlineData("{ \"template\": \"pause_button\" }", "{ \"template\": \"pause_button\", \"overrides\": { \"BoxCollider\": { \"IsTrigger\": true } } }",
        "PauseButtonScript on 'pause_button': presses never reach 'pause_button': its collider is a trigger volume")]
    public void A_lift_level_missing_what_the_end_of_a_level_relies_on_fails_to_load(string find, string replace, string problem)
    {
        // Replace leaves the text unchanged when it finds nothing, so a fixture whose wording has
        // moved on fails here and not as a puzzling load that succeeds.
        Assert.Contains(find, Fixture);
        // A fresh name for each case keeps runs from overwriting each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"lift_check_{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Fixture.Replace(find, replace, StringComparison.Ordinal));
        try
        {
            // The load itself must throw; no frame is stepped.
            var e = Assert.Throws<InvalidOperationException>(() => GameFixture.FromFile(path));
            Assert.Contains(problem, e.Message, StringComparison.Ordinal);
            Assert.Contains(Path.GetFileName(path), e.Message, StringComparison.Ordinal);
        }
        finally { File.Delete(path); }
    }
}

/*
 * Runs the prompts scene to check when the weapon prompt appears and which picture a touch button
 * shows. Launch starts a game on a preferences file in the test's own folder and remembers it, so
 * launching twice in one test acts as two app runs sharing saved values. Dispose then goes through
 * the remembered games and fails the test if one of them logged an error. The prompt tests turn on
 * the saved value gunSeen, and the picture tests on button edges fed before each step.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Menu;

/// <summary>
/// The weapon prompt and the touch-button pictures of the prompts example, run under the game's own error policy
/// (a component fault is logged and play goes on), so each test also shows that nothing faulted.
/// </summary>
public sealed class PromptTests : IDisposable
{
    const string PromptsFile = "fixtures/prompts.json";
    /// <summary>
    /// Viewport coordinates: halfway across, halfway up, and one unit in front of the camera.
    /// </summary>
    static readonly Vector3 ViewCentre = new(0.5f, 0.5f, 1f);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so saved preferences do not
    /// leak from one case into another.
    /// </summary>
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("lowlight-prompts-");
    readonly List<GameFixture> games = new();

    string PrefsPath => Path.Combine(folder.FullName, "preferences.json");

    /// <summary>A new app run on the same preferences file: what a player's next launch sees.</summary>
    GameFixture Launch()
    {
        // With catchComponentErrors a fault does not stop the step; it only reaches the log, which
        // Dispose reads.
        var game = GameFixture.FromFile(PromptsFile, PrefsPath, catchComponentErrors: true);
        games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var game in games) Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_first_launch_centres_the_prompt_in_the_view_and_marks_it_seen_at_once()
    {
        var game = Launch();
        game.Step();

        var prompt = game.Object("gun_prompt");
        Assert.True(prompt.ActiveInHierarchy);
        var expected = Camera.FindMain(game.Scene)!.ViewportToWorldPoint(ViewCentre);
        // The limit is on the squared distance, so 1e-10 allows an error of 0.00001 units.
        Assert.True(Vector3.DistanceSquared(expected, prompt.Transform.Position) < 1e-10f);
        Assert.Equal(1, game.Host.Preferences.GetInt("gunSeen"));
        Assert.Contains("panelShown gun_prompt", game.Events);

        // The flag is already 1 by now, yet the prompt must stay up: the flag decides only whether
        // it appears, not how long it stays.
        game.Step(120);
        Assert.True(prompt.ActiveInHierarchy);
    }

    [Fact]
    public void The_prompt_shows_once_ever_across_scene_loads_and_app_runs()
    {
        var first = Launch();
        first.Step();
        Assert.True(first.Object("gun_prompt").ActiveInHierarchy);

        // Loads the scene again inside the same app run; the second Launch below covers a new run
        // that has only the file to go by.
        first.Host.Scenes.LoadFileNow(Path.Combine(GameFixture.ContentRoot, "scenes", PromptsFile));
        first.Step();
        Assert.False(first.Object("gun_prompt").ActiveInHierarchy);

        var next = Launch();
        next.Step();
        Assert.False(next.Object("gun_prompt").ActiveInHierarchy);
        // Counts over both runs together, so a prompt that was shown and hidden again within a
        // frame would still be caught.
        Assert.Single(first.Events.Concat(next.Events), e => e.StartsWith("panelShown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Only_a_seen_flag_of_exactly_1_hides_the_prompt_in_its_first_frame(int stored, bool shown)
    {
        // Written before Launch so that the new game finds it. The doubled dollar sign makes
        // single braces plain JSON and double braces the inserted value.
        File.WriteAllText(PrefsPath, $$"""{ "gunSeen": {{stored}} }""");
        var game = Launch();
        game.Step();

        Assert.Equal(shown, game.Object("gun_prompt").ActiveInHierarchy);
        // Holds for all four rows: 0, 2 and -1 show the prompt and are overwritten with 1, while a
        // stored 1 stays.
        Assert.Equal(1, game.Host.Preferences.GetInt("gunSeen"));
    }

    [Fact]
    public void Its_dismiss_button_hides_the_prompt_on_the_first_showing()
    {
        var game = Launch();
        game.Step();
        game.ClickOn("gun_prompt/dismiss");
        game.Step();

        Assert.False(game.Object("gun_prompt").ActiveInHierarchy);
        Assert.Contains("buttonPressed dismiss", game.Events);
        Assert.Equal(1, game.Audio.CountOf("bleep"));
    }

    [Theory]
    // Per frame: "press" = down and up before the frame, "down", "up", "-" = nothing new.
    [InlineData("press", "button_shoot")]
    [InlineData("down", "button_shoot_pressed")]
    [InlineData("down - - -", "button_shoot_pressed")]
    [InlineData("down - up", "button_shoot")]
    [InlineData("press down", "button_shoot_pressed")]
    [InlineData("down up press down", "button_shoot_pressed")]
    [InlineData("up", "picture_from_scene")]
    [InlineData("-", "picture_from_scene")]
    public void The_touch_button_picture_follows_the_press_and_release_edges_of_its_own_button(string frames, string picture)
    {
        var game = Launch();
        // A name that neither edge sets, so the rows "up" and "-" can show that the picture was
        // left alone. A release without a press before it changes nothing.
        game.Get<ScreenTexture>("touch_shoot").Texture = "picture_from_scene";
        game.Step();
        foreach (var frame in frames.Split(' '))
        {
            // Both edges fall in one frame and the release wins. In "down up press down" the
            // picture goes pressed, normal, normal, pressed.
            if (frame == "press") game.Press(InputNames.Shoot);
            else if (frame == "down") game.HoldButton(InputNames.Shoot);
            else if (frame == "up") game.ReleaseButton(InputNames.Shoot);
            game.Step();
        }

        Assert.Equal(picture, game.Get<ScreenTexture>("touch_shoot").Texture);
    }

    [Fact]
    public void A_button_swaps_only_on_its_own_name()
    {
        var game = Launch();
        game.Step();
        game.HoldButton(InputNames.Sneak);
        game.Step();

        Assert.Equal("button_sneak_pressed", game.Get<ScreenTexture>("touch_sneak").Texture);
        Assert.Equal("button_shoot", game.Get<ScreenTexture>("touch_shoot").Texture);
    }
}

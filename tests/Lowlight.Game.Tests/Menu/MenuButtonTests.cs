/*
 * Presses menu buttons and checks what follows: a level load, a refused scene or an opened store
 * page. The level tests build small scenes in code, so the position in the fixture's argument list
 * is the build index. The broken-menu test edits the text of the real menu scene, writes it to a
 * temporary folder and expects the load itself to throw. The rate tests load the same menu
 * unedited, once in a game with a package identifier and once in a fixture that is given none.
 */
using Lowlight.Engine.Ads;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Menu;

/// <summary>Level entries on a build list made by code, and menus whose scene misses what the buttons rely on.</summary>
public class MenuButtonTests
{
    /// <summary>
    /// Returns a builder that the fixture runs later, so the number is captured here and set on the
    /// script while the scene is being built. The entry also gets a collider and a click sound,
    /// which the test below checks.
    /// </summary>
    static Action<Scene> MenuWithEntry(int levelToLoad) => scene =>
    {
        var entry = scene.CreateObject("entry");
        entry.AddComponent<BoxCollider>();
        entry.AddComponent<AudioSource>().Clip = scene.Host.Content.Resolve<AudioClip>("button_click");
        entry.AddComponent<LoadLevelScript>().levelToLoad = levelToLoad;
    };

    static void Empty(Scene scene) { }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_entry_loads_the_build_index_it_holds_in_the_frame_of_the_press(int levelToLoad)
    {
        // Four scenes make 0 to 3 valid build indexes. The menu itself is index 0, so the first
        // row loads the menu's own scene.
        var game = new GameFixture(MenuWithEntry(levelToLoad), Empty, Empty, Empty);
        game.Step();
        game.Scene.SendPress(game.Object("entry"));
        // Checked before the next frame because the press starts the sound at once, while the step
        // after it replaces the scene and the entry with it.
        Assert.True(game.Get<AudioSource>("entry").IsPlaying);
        game.Step();

        Assert.Equal(levelToLoad, game.Scene.BuildIndex);
    }

    [Theory]
    [InlineData("\"tag\": \"LevelPos\"", "\"tag\": \"Untagged\"", "MenuCameraMovement on 'menu_camera': needs an active object tagged \"LevelPos\"")]
    [InlineData("\"tag\": \"InstructPos\"", "\"tag\": \"Untagged\"", "MenuCameraMovement on 'menu_camera': needs an active object tagged \"InstructPos\"")]
    [InlineData("{ \"template\": \"menu_camera\", \"position\": [0, 6, -14] },", "", "StartButtonScript on 'start': needs an active object tagged \"MenuCamera\"")]
    // A second marker or camera: the look-up finds one of them, so the other stands there for nothing.
    [InlineData("{ \"name\": \"level_pos\",", "{ \"name\": \"level_pos_2\", \"tag\": \"LevelPos\" }, { \"name\": \"level_pos\",",
        "MenuCameraMovement on 'menu_camera': needs exactly one active object tagged \"LevelPos\", but 2 are: 'level_pos_2', 'level_pos'")]
    [InlineData("{ \"template\": \"menu_camera\", \"position\": [0, 6, -14] },", "{ \"template\": \"menu_camera\", \"position\": [0, 6, -14] }, { \"name\": \"spare\", \"tag\": \"MenuCamera\" },",
        "needs exactly one active object tagged \"MenuCamera\", but 2 are")]
    [InlineData("\"levelToLoad\": 0", "\"levelToLoad\": 70", "LoadLevelScript on 'level_1': levelToLoad is 70, outside the build list")]
    [InlineData("\"levelToLoad\": 0", "\"levelToLoad\": -1", "LoadLevelScript on 'level_1': levelToLoad is -1, outside the build list")]
    [InlineData("\"screen\": \"tip\"", "\"screen\": null", "InstructionsStart on 'dismiss': screen is not set: nothing to hide")]
    public void A_menu_missing_what_its_buttons_rely_on_fails_to_load_naming_the_file_and_the_component(string find, string replace, string problem)
    {
        var folder = Directory.CreateTempSubdirectory("lowlight-menu-");
        try
        {
            var text = File.ReadAllText(Path.Combine(GameFixture.ContentRoot, "scenes", "fixtures", "menu.json"));
            // Replace returns the text unchanged when nothing matches, so a later edit of the menu
            // would leave it unbroken; this reports the stale search text instead of a puzzling
            // missing exception.
            Assert.Contains(find, text);
            var path = Path.Combine(folder.FullName, "broken_menu.json");
            File.WriteAllText(path, text.Replace(find, replace));

            // The exception must come from loading alone: no frame is stepped and no button is
            // pressed.
            var e = Assert.Throws<InvalidOperationException>(() => GameFixture.FromFile(path));

            Assert.Contains("broken_menu.json", e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { folder.Delete(recursive: true); }
    }
}

public class RateButtonTests
{
    [Fact]
    public void Rate_opens_the_game_s_store_page_once_per_press_and_the_menu_stays_where_it_was()
    {
        var content = new ContentLibrary(GameFixture.ContentRoot);
        var game = new Startup.AdsGame(new AdSettings { AppPackageId = "com.lowlight.game" }, scenes: new JsonSceneSource(content), content: content);
        game.Host.Scenes.LoadFileNow(Path.Combine(GameFixture.ContentRoot, "scenes", "fixtures", "menu.json"));
        game.Step();
        // Read after the first frame, so that only a move caused by the presses can make the later
        // comparison fail.
        var at = game.Scene.Find("menu_camera")!.Transform.Position;

        game.Scene.SendPress(game.Scene.Find("rate")!);
        game.Step();
        game.Scene.SendPress(game.Scene.Find("rate")!);
        game.Step();

        // Two presses must give two entries. The end of the address is the AppPackageId from the
        // settings above.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.lowlight.game", "https://play.google.com/store/apps/details?id=com.lowlight.game"], game.Device.OpenedLinks);
        Assert.Equal(at, game.Scene.Find("menu_camera")!.Transform.Position);
        // A scene loaded from a file path has build index -1, so any other number would mean that
        // the press had loaded a level.
        Assert.Equal(-1, game.Scene.BuildIndex);
    }

    [Fact]
    public void Without_a_package_identifier_a_rate_press_only_clicks()
    {
        var game = GameFixture.FromFile("fixtures/menu.json");
        game.Step();
        // Goes through the mouse and the main camera, unlike SendPress above, which hands the
        // press straight to the object.
        game.ClickOn("rate");
        game.Step();

        Assert.Equal(["buttonPressed rate"], game.Events.Where(e => e.StartsWith("button", StringComparison.Ordinal)));
        // The cast also requires that the fixture runs on a NullDevice, whose recorded links show
        // that nothing was opened.
        Assert.Empty(((NullDevice)game.Host.Device).OpenedLinks);
    }
}

/*
 * Checks which entries of a level menu are switched on from the stored "lvlN" flags. MenuWith
 * writes the flags first and then loads the menu scene, whose entries are built switched off. The
 * first frame runs LevelUnlockScript, and Shown lists the entries it switched on. Flags changed
 * after that frame count only from the next load.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Game.Progress;

namespace Lowlight.Game.Tests.Progression;

public class LevelUnlockTests
{
    /// <summary>A menu whose "levels" object holds the entries "2" ... "15", switched off as built.</summary>
    static void Menu(Scene scene)
    {
        var levels = scene.CreateObject("levels");
        // The entries start inactive, so an active one can only have been switched on by the
        // script.
        for (var n = 2; n <= 15; n++) scene.CreateObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), levels).SetActive(false);
        levels.AddComponent<LevelUnlockScript>();
    }

    static GameFixture MenuWith(params (string Key, int Value)[] prefs)
    {
        // The empty scene at index 0 lets the flags be stored before the menu, at index 1, is
        // built.
        var game = new GameFixture(_ => { }, Menu);
        foreach (var (key, value) in prefs) game.Host.Preferences.SetInt(key, value);
        game.Host.Scenes.LoadNow(1);
        return game;
    }

    /// <summary>
    /// The range starts at 2 and has 14 numbers, so it ends at 15, like the menu.
    /// </summary>
    static int[] Shown(GameFixture game) =>
        Enumerable.Range(2, 14).Where(n => game.Object($"levels/{n}").ActiveSelf).ToArray();

    public static TheoryData<(string, int)[], int[]> Flags => new()
    {
        { [], [] },                                 // a fresh install
        { [("lvl5", 1)], [5] },                     // independent of the levels before it
        { [("lvl2", 2)], [] },                      // only exactly 1 counts
        { [("lvl3", -1), ("lvl4", 1), ("lvl15", 1)], [4, 15] },
        { [("lvl1", 1), ("lvl16", 1), ("lvl02", 1)], [] }, // keys nothing reads
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_first_frame_shows_the_entries_whose_flag_is_exactly_1((string, int)[] prefs, int[] shown)
    {
        var game = MenuWith(prefs);
        Assert.Empty(Shown(game)); // as built, before the first frame

        game.Step();

        Assert.Equal(shown, Shown(game));
    }

    [Fact]
    public void Flags_are_read_once_so_a_level_opened_while_the_menu_is_up_shows_with_the_next_load()
    {
        var game = MenuWith(("lvl2", 1));
        game.Step();
        game.Host.Preferences.SetInt("lvl7", 1);
        game.Host.Preferences.SetInt("lvl2", 0);

        game.Step(5);
        Assert.Equal(new[] { 2 }, Shown(game)); // nothing is hidden again either

        // The load builds the entries anew and inactive: 2 stays off because its flag is now 0,
        // and 7 comes on.
        game.Host.Scenes.LoadNow(1);
        game.Step();
        Assert.Equal(new[] { 7 }, Shown(game));
    }
}

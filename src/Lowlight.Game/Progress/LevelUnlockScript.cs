using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Progress;

/// <summary>
/// The parent of the main menu's level-select entries "2" ... "15": reads each level's unlock flag once, at creation,
/// and from the first frame shows the entries of the open levels. A flag counts only when it is exactly 1; the flags
/// are independent, and nothing is ever hidden again. An open level's locked tile (named <see cref="lockedPrefix"/> and
/// the number, anywhere in the scene) is taken away as its entry comes up in its place.
/// </summary>
public sealed class LevelUnlockScript : Component
{
    public const int FirstManagedLevel = 2;
    public const int LastLevel = 15;

    /// <summary>lvl[n] is the child named n (the field lvlN); lvlUnlocked[n] the value of the key "lvlN" at creation.</summary>
    readonly SceneObject[] lvl = new SceneObject[LastLevel + 1];
    readonly int[] lvlUnlocked = new int[LastLevel + 1];
    readonly SceneObject?[] locked = new SceneObject?[LastLevel + 1];

    /// <summary>The locked tiles' names before their level's number ("locked_" for "locked_2"); null: there are none.</summary>
    public string? lockedPrefix;

    /// <summary>The preference key of a level's unlock flag: "lvl" and the number, without leading zeros.</summary>
    public static string KeyOf(int level) => "lvl" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string EntryName(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCheckScene(SceneCheck check)
    {
        for (var n = FirstManagedLevel; n <= LastLevel; n++) lvl[n] = check.Child(SceneObject, EntryName(n));
        if (lockedPrefix != null)
            for (var n = FirstManagedLevel; n <= LastLevel; n++)
                locked[n] = check.Found(check.Scene.Find(lockedPrefix + EntryName(n)), $"there is no locked tile '{lockedPrefix}{EntryName(n)}'");
    }

    protected override void OnCreate()
    {
        var prefs = Scene.Host.Preferences;
        for (var n = FirstManagedLevel; n <= LastLevel; n++) lvlUnlocked[n] = prefs.GetInt(KeyOf(n));
    }

    protected override void OnFrame()
    {
        for (var n = FirstManagedLevel; n <= LastLevel; n++)
            if (lvlUnlocked[n] == 1)
            {
                lvl[n].SetActive(true);
                locked[n]?.SetActive(false);
            }
    }
}

namespace Lowlight.Game.Menus;

/// <summary>The four places the menu camera stands at; the menu always starts on <see cref="Title"/>.</summary>
public enum MenuScreen
{
    Title,
    FirstLevelSelect,
    SecondLevelSelect,
    Instructions,
}

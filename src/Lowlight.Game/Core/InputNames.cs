namespace Lowlight.Game.Core;

/// <summary>
/// The named axes and buttons the game asks the virtual input about. The on-screen controls, the keyboard and the
/// input scripts must feed exactly these names; a name nothing feeds reads as 0 and never pressed.
/// </summary>
public static class InputNames
{
    /// <summary>Axis along world x, read each physics step; only its sign and direction count.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Axis along world z, read each physics step.</summary>
    public const string Vertical = "Vertical";
    /// <summary>Button, read as held each physics step.</summary>
    public const string Sneak = "Sneak";
    /// <summary>Button, read as pressed in this frame, each frame.</summary>
    public const string Shout = "Shout";
    /// <summary>Button of the weapon levels, read as pressed in this frame, each frame.</summary>
    public const string Shoot = "Shoot";
    /// <summary>Button, read as held while the player stands in a laser switch's volume.</summary>
    public const string Use = "Use";
    /// <summary>
    /// Button of the desktop (Esc, a pad's start), read as pressed in this frame: it presses the pause button, except
    /// while the level is frozen under a panel (Esc is the panels' Cancel too, and resumes through the pause panel).
    /// </summary>
    public const string Pause = Lowlight.Engine.Ads.AdCard.BackButton;
    /// <summary>Button, read as pressed in this frame on the fail screen: the front end feeds it for any other key.</summary>
    public const string Retry = "Retry";

    /// <summary>Buttons of the screens' focus, read as pressed in this frame: move it to the next button that way.</summary>
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";
    /// <summary>Button: the focus to the next button in reading order, round to the first after the last.</summary>
    public const string MenuNext = "MenuNext";
    /// <summary>Button: presses the focused button of the screen on top.</summary>
    public const string Submit = "Submit";
    /// <summary>Button: the screen's way back (its BACK or RESUME), if it has one.</summary>
    public const string Cancel = "Cancel";

    /// <summary>Every name above: an input script naming anything else has a typing mistake in it.</summary>
    public static readonly IReadOnlyList<string> All =
        [Horizontal, Vertical, Sneak, Shout, Shoot, Use, Pause, Retry, MenuUp, MenuDown, MenuLeft, MenuRight, MenuNext, Submit, Cancel];
}

namespace Lowlight.Game.Player;

/// <summary>
/// The player controller of levels without a weapon: movement, footsteps and the shout, as every
/// <see cref="PlayerController"/> has them.
/// </summary>
public sealed class PlayerMovement : PlayerController
{
}

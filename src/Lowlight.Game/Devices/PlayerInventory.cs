using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Devices;

/// <summary>What the player carries. Written only by a key card's pick-up, read only by locked doors.</summary>
public sealed class PlayerInventory : Component
{
    /// <summary>The player carries the level's key card, which opens every locked door of the level.</summary>
    public bool hasKey;
}

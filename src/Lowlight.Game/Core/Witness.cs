namespace Lowlight.Game.Core;

/// <summary>What turned the level's alarm on: the first link in the chain that ends with the player shot.</summary>
public enum Witness
{
    /// <summary>Nothing yet: no alarm has been raised in this level.</summary>
    None,
    /// <summary>A guard saw the player.</summary>
    Guard,
    /// <summary>A guard heard the player, came to look and saw the player.</summary>
    GuardThatHeard,
    Camera,
    Laser,
}

/// <summary>What the fail screen says happened.</summary>
public static class DeathCause
{
    public static string Text(Witness raisedBy) => raisedBy switch
    {
        Witness.GuardThatHeard => "Heard by a guard, then shot",
        Witness.Camera => "Seen by a camera, then shot",
        Witness.Laser => "Seen by a laser, then shot",
        _ => "Shot by a guard",
    };
}

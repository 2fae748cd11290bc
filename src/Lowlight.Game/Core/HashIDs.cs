using Lowlight.Engine.Animation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Core;

/// <summary>
/// The animator ids of the level, computed once at creation. Other components keep a reference to this component
/// and read the fields whenever they drive an animator, so it does not matter whose creation call runs first.
/// Every id is 0 until the creation call has run. They are worked out from the animators' names, never read from a
/// content file, so a file cannot set them.
/// </summary>
public sealed class HashIDs : Component
{
    public int dyingState { get; private set; }
    public int locomotionState { get; private set; }
    public int shoutState { get; private set; }
    public int deadBool { get; private set; }
    public int speedFloat { get; private set; }
    public int sneakingBool { get; private set; }
    public int shoutingBool { get; private set; }
    public int playerInSightBool { get; private set; }
    public int shotFloat { get; private set; }
    public int aimWeightFloat { get; private set; }
    public int angularSpeedFloat { get; private set; }
    public int openBool { get; private set; }
    public int shootingBool { get; private set; }
    public int enemyInRangeBool { get; private set; }
    public int raiseState { get; private set; }
    public int shotState { get; private set; }
    public int lowerState { get; private set; }
    public int chargeFloat { get; private set; }

    protected override void OnCreate()
    {
        dyingState = AnimatorId.Of("Base Layer.Dying");
        locomotionState = AnimatorId.Of("Base Layer.Locomotion");
        shoutState = AnimatorId.Of("Shouting.Shout");
        deadBool = AnimatorId.Of("Dead");
        speedFloat = AnimatorId.Of("Speed");
        sneakingBool = AnimatorId.Of("Sneaking");
        shoutingBool = AnimatorId.Of("Shouting");
        playerInSightBool = AnimatorId.Of("PlayerInSight");
        shotFloat = AnimatorId.Of("Shot");
        aimWeightFloat = AnimatorId.Of("AimWeight");
        angularSpeedFloat = AnimatorId.Of("AngularSpeed");
        openBool = AnimatorId.Of("Open");
        // The weapon's button parameter is named "ShootButton" in the animator.
        shootingBool = AnimatorId.Of("ShootButton");
        enemyInRangeBool = AnimatorId.Of("EnemyInRange");
        raiseState = AnimatorId.Of("Shooting.WeaponRaise");
        shotState = AnimatorId.Of("Shooting.WeaponShoot");
        lowerState = AnimatorId.Of("Shooting.WeaponLower");
        chargeFloat = AnimatorId.Of("Charge");
    }
}

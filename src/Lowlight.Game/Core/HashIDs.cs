using Lowlight.Engine.Animation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Core;

/// <summary>
/// The animator ids of the level, computed once at creation. Other components keep a reference to this component
/// and read the fields whenever they drive an animator, so it does not matter whose creation call runs first.
/// Every field is 0 until the creation call has run.
/// </summary>
public sealed class HashIDs : Component
{
    public int dyingState;
    public int locomotionState;
    public int shoutState;
    public int deadBool;
    public int speedFloat;
    public int sneakingBool;
    public int shoutingBool;
    public int playerInSightBool;
    public int shotFloat;
    public int aimWeightFloat;
    public int angularSpeedFloat;
    public int openBool;
    public int shootingBool;
    public int enemyInRangeBool;
    public int raiseState;
    public int shotState;
    public int lowerState;
    public int chargeFloat;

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

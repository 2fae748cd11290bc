/*
 * Builds a player animator controller from inline JSON and flips its switches, so a test can put a
 * layer into a chosen state directly. All states share one looping clip and all transitions take
 * no time, so only the parameters decide the state. Layers count from 0 in listed order, which
 * makes "Shooting" layer 2; reordering them would break tests that use the index. Each weapon
 * state is entered from "Empty" and leaves only to it, so going from raise to shoot passes through
 * "Empty". Parameters such as "Sneaking" and "Shot" are declared but drive no transition here.
 */
using Lowlight.Engine.Animation;

namespace Lowlight.Game.Tests;

/// <summary>Animator controllers for tests that must put a layer into a state the game itself would reach only by play.</summary>
public static class TestControllers
{
    /// <summary>
    /// The player's parameters and layers, with test switches: "TestWeapon" holds layer 2 in "Shooting.WeaponShoot"
    /// ("TestRaise" and "TestLower" in "Shooting.WeaponRaise" and "Shooting.WeaponLower"), and "TestDying" holds the base
    /// layer in "Base Layer.Dying". "Speed" above 0.1 walks.
    /// </summary>
    public static AnimatorController PlayerSwitches() => AnimatorControllerLoader.Parse("""
        {
          "parameters": [
            { "name": "Speed", "type": "float" }, { "name": "Sneaking", "type": "bool" },
            { "name": "Shouting", "type": "bool" }, { "name": "Dead", "type": "bool" },
            { "name": "ShootButton", "type": "bool" }, { "name": "EnemyInRange", "type": "bool" },
            { "name": "Charge", "type": "float" }, { "name": "Shot", "type": "float" },
            { "name": "TestWeapon", "type": "bool" }, { "name": "TestDying", "type": "bool" },
            { "name": "TestRaise", "type": "bool" }, { "name": "TestLower", "type": "bool" }
          ],
          "clips": { "still": { "length": 1 } },
          "layers": [
            { "name": "Base Layer", "defaultState": "Idle",
              "states": [ { "name": "Idle", "clip": "still", "loop": true }, { "name": "Locomotion", "clip": "still", "loop": true },
                          { "name": "Dying", "clip": "still", "loop": true } ],
              "transitions": [
                { "from": "*", "to": "Dying", "when": ["TestDying"], "duration": 0 },
                { "from": "Idle", "to": "Locomotion", "when": ["Speed > 0.1"], "duration": 0 },
                { "from": "Locomotion", "to": "Idle", "when": ["Speed < 0.1"], "duration": 0 } ] },
            { "name": "Shouting", "weight": 0, "states": [ { "name": "Empty", "clip": "still", "loop": true } ] },
            { "name": "Shooting", "weight": 0, "defaultState": "Empty",
              "states": [ { "name": "Empty", "clip": "still", "loop": true }, { "name": "WeaponShoot", "clip": "still", "loop": true },
                          { "name": "WeaponRaise", "clip": "still", "loop": true }, { "name": "WeaponLower", "clip": "still", "loop": true } ],
              "transitions": [
                { "from": "Empty", "to": "WeaponShoot", "when": ["TestWeapon"], "duration": 0 },
                { "from": "WeaponShoot", "to": "Empty", "when": ["!TestWeapon"], "duration": 0 },
                { "from": "Empty", "to": "WeaponRaise", "when": ["TestRaise"], "duration": 0 },
                { "from": "WeaponRaise", "to": "Empty", "when": ["!TestRaise"], "duration": 0 },
                { "from": "Empty", "to": "WeaponLower", "when": ["TestLower"], "duration": 0 },
                { "from": "WeaponLower", "to": "Empty", "when": ["!TestLower"], "duration": 0 } ] },
            { "name": "Gun", "weight": 0, "states": [ { "name": "Hold", "clip": "still", "loop": true } ] }
          ]
        }
        """, "player_switches.json");

    /// <summary>
    /// Sets the parameter only; the state follows through the transition whose condition is then
    /// met. For example, "TestWeapon" on leads from "Empty" to "WeaponShoot", and off leads back.
    /// Turning "TestDying" off does not revive the base layer, since no transition leaves "Dying".
    /// The name must be a bool parameter, so "Speed" does not belong here.
    /// </summary>
    public static void Switch(Animator animator, string parameter, bool on) => animator.SetBool(AnimatorId.Of(parameter), on);
}

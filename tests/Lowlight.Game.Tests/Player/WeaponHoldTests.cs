/*
 * Checks the weapon controller while the animator's layer 2 is in the raise, shot or lower state:
 * Speed stays 0, Sneaking keeps its value, and the body turns slowly towards targetEnemy if there
 * is one. A test first calls StartWeaponAnimation to bring the layer into such a state, then steps
 * through StepWithTarget, which sets the target anew before each physics step. The test framework
 * creates the class afresh for each test, so the level in the game field is not shared between
 * them.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

/// <summary>The controller with the weapon while layer 2 plays a weapon animation: still, and turning to the target.</summary>
public class WeaponHoldTests
{
    const double StepFrame = FrameClock.FixedStepSeconds;

    /// <summary>
    /// The test animator has switches that force the weapon states, so no shot has to be set up.
    /// The target object stands on the +X side, and tests move it where they need it.
    /// </summary>
    readonly GameFixture game = new(new TestLevel
    {
        Weapon = true,
        PlayerAnimator = TestControllers.PlayerSwitches(),
        Extra = s => s.CreateObject("target").Transform.Position = new Vector3(5f, 0f, 0f),
    }.Build);

    PlayerMovement1 Controller => game.WithTag<PlayerMovement1>(Tags.player);
    Animator Anim => game.WithTag<Animator>(Tags.player);
    HashIDs Ids => game.WithTag<HashIDs>(Tags.gameController);
    Transform Player => game.Scene.FindWithTag(Tags.player)!.Transform;

    void StartWeaponAnimation(string testSwitch = "TestWeapon")
    {
        TestControllers.Switch(Anim, testSwitch, true);
        game.Step(1, StepFrame); // the animator enters the state at the end of this frame
        var state = Anim.GetCurrentStateId(2);
        // Checks the precondition of these tests: without a weapon state the normal movement rules
        // would apply and the results would mean something else.
        Assert.Contains(state, new[] { Ids.raiseState, Ids.shotState, Ids.lowerState });
    }

    /// <summary>One physics step with a target; the weapon's range test may overwrite it in the frame call after.</summary>
    void StepWithTarget(SceneObject? target)
    {
        Controller.targetEnemy = target;
        game.Step(1, StepFrame);
    }

    [Theory]
    [InlineData("TestRaise")]
    [InlineData("TestWeapon")]
    [InlineData("TestLower")]
    public void In_each_weapon_state_the_stick_is_ignored_and_the_player_turns_towards_the_target_at_the_damping_rate(string testSwitch)
    {
        StartWeaponAnimation(testSwitch);
        game.Hold(InputNames.Vertical, 1f);
        var start = Player.Rotation;

        StepWithTarget(game.Object("target"));

        Assert.Equal(0f, Anim.GetFloat(Ids.speedFloat));
        // The damping of 1 times the 0.02 s step gives 2 percent of the remaining turn, against 30
        // percent for the moving player.
        var expected = MathUtil.Slerp(start, MathUtil.LookRotation(Vector3.UnitX), 1f * 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Player.Rotation)) > 0.99999f);

        // Each step leaves 98 percent of the angle, so after 401 steps about 0.03 percent is left
        // and the player faces +X to two decimals.
        for (var i = 0; i < 400; i++) StepWithTarget(game.Object("target"));
        Assert.Equal(1f, Player.Forward.X, 2);
        Assert.Equal(0f, Anim.GetFloat(Ids.speedFloat));
    }

    [Fact]
    public void Without_a_target_the_facing_does_not_change()
    {
        StartWeaponAnimation();
        game.Hold(InputNames.Horizontal, 1f);
        var start = Player.Rotation;

        // The stick is held to the side the whole time, so normal movement would have turned the
        // body.
        for (var i = 0; i < 30; i++) StepWithTarget(null);

        Assert.Equal(start, Player.Rotation);
        Assert.Equal(0f, Anim.GetFloat(Ids.speedFloat));
    }

    [Fact]
    public void A_target_above_tilts_the_player_towards_it()
    {
        var perch = game.Object("target");
        perch.Transform.Position = new Vector3(0f, 5f, 5f);
        StartWeaponAnimation();

        // 50 steps close about 64 percent of the turn (1 - 0.98^50), so the limit below leaves a
        // wide margin.
        for (var i = 0; i < 50; i++) StepWithTarget(perch);

        Assert.True(Player.Forward.Y > 0.1f);
    }

    [Fact]
    public void Sneaking_keeps_its_value_and_movement_resumes_in_the_first_step_after_the_animation()
    {
        game.HoldButton(InputNames.Sneak);
        // Raises Sneaking while the controller still reads the button. The button is then let go
        // during the weapon animation, where the change must go unnoticed.
        game.Step(1, StepFrame);
        StartWeaponAnimation();
        game.ReleaseButton(InputNames.Sneak);
        game.Hold(InputNames.Horizontal, 1f);

        for (var i = 0; i < 10; i++) StepWithTarget(null);
        Assert.True(Anim.GetBool(Ids.sneakingBool));

        TestControllers.Switch(Anim, "TestWeapon", false);
        game.Step(1, StepFrame); // the layer leaves the weapon state at the end of this frame
        // The physics step of the frame before still saw the weapon state, so this is the first
        // one that reads the stick and the button again.
        game.Step(1, StepFrame);
        Assert.False(Anim.GetBool(Ids.sneakingBool));
        Assert.True(Anim.GetFloat(Ids.speedFloat) > 0f);
    }

    [Fact]
    public void A_target_on_the_player_s_own_spot_gives_no_direction_and_keeps_the_facing()
    {
        var target = game.Object("target");
        Player.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        // The offset to the target becomes a zero vector, which cannot be made into a look
        // direction.
        target.Transform.Position = Player.Position;
        StartWeaponAnimation();
        var start = Player.Rotation;

        for (var i = 0; i < 20; i++) StepWithTarget(target);

        Assert.Equal(start, Player.Rotation);
    }

    [Fact]
    public void A_destroyed_target_is_no_target()
    {
        var target = game.Object("target");
        StartWeaponAnimation();
        game.Scene.Destroy(target);
        // Lets the destruction take effect before the facing is recorded.
        game.Step(1, StepFrame);
        var start = Player.Rotation;

        // The variable still refers to the destroyed object, so the controller has to tell it from
        // a live one.
        StepWithTarget(target);

        Assert.Equal(start, Player.Rotation);
    }

    [Fact]
    public void At_creation_the_weapon_controller_weights_layers_1_2_and_3_fully()
    {
        Assert.Equal(new[] { 1f, 1f, 1f }, new[] { Anim.GetLayerWeight(1), Anim.GetLayerWeight(2), Anim.GetLayerWeight(3) });
        // The same animator without the weapon is the comparison: layers 2 and 3 stay at 0 there,
        // so their full weight above comes with the weapon controller. Neither level is stepped,
        // so the weights are in place from creation.
        var plain = new GameFixture(new TestLevel { PlayerAnimator = TestControllers.PlayerSwitches() }.Build);
        var plainAnim = plain.WithTag<Animator>(Tags.player);
        Assert.Equal(new[] { 1f, 0f, 0f }, new[] { plainAnim.GetLayerWeight(1), plainAnim.GetLayerWeight(2), plainAnim.GetLayerWeight(3) });
    }
}

/*
 * Checks how a CharacterBody moves and turns when physics steps run: against walls, triggers,
 * kinematic doors and other bodies, and when carried by a parent. Most tests build a small scene
 * through BodyBeside, set a velocity on its MotionDriver, step the game and compare the body's
 * position with worked-out limits. Those limits count on a body radius of 0.3.
 */
using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

public class CharacterBodyTests
{
    /// <summary>
    /// Puts the walls in first, then a driven body at the origin. The body is assigned inside the
    /// scene callback, so the return relies on TestGame having run that callback by the time its
    /// constructor is done.
    /// </summary>
    static (TestGame Game, CharacterBody Body, MotionDriver Driver) BodyBeside(Action<Scene> walls)
    {
        CharacterBody? body = null;
        var game = new TestGame(scene =>
        {
            walls(scene);
            body = PhysicsScene.Body(scene, "player", Vector3.Zero);
            body.SceneObject.AddComponent<MotionDriver>();
        });
        return (game, body!, body!.GetComponent<MotionDriver>()!);
    }

    [Fact]
    public void The_body_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        // A wall whose near face is at x = 1.
        var (game, body, driver) = BodyBeside(scene => PhysicsScene.Box(scene, "wall", new Vector3(1.1f, 1, 0), new Vector3(0.2f, 2, 20)));
        driver.VelocityPerSecond = new Vector3(1, 0, 1);
        game.AdvanceSeconds(3);
        var p = body.Position;
        // The face at x = 1 less the radius 0.3 gives 0.7. Z still covers 1 a second for 3
        // seconds, so the wall may take only the X part of the motion.
        Assert.InRange(p.X, 0.6f, 0.701f);
        Assert.InRange(p.Z, 2.9f, 3.1f);
        Assert.Equal(0f, p.Y, 0.001f);
    }

    [Theory]
    [InlineData(0.05f, 0f, 6f)]
    [InlineData(0.1f, 0f, 6f)]
    [InlineData(0.1f, 30f, 6f)]
    [InlineData(0.02f, 0f, 12f)]
    [InlineData(0.5f, 60f, 12f)]
    public void The_body_never_passes_a_thin_wall_even_with_a_third_of_a_second_of_motion_in_one_step(float thickness, float yawDegrees, float speed)
    {
        var (game, body, driver) = BodyBeside(scene => PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 1), new Vector3(80, 2, thickness), yawDegrees));
        driver.VelocityPerSecond = new Vector3(0, 0, speed);
        for (var i = 0; i < 6; i++)
        {
            // At speed 6 one step asks for about 2 units while the wall's middle is 1 ahead, so
            // testing only the end position would miss the wall.
            game.Step(1, 0.333);
            // Blocked motion must not pile up: at most one step's worth may still be pending.
            Assert.True(body.PendingMotion.Z <= speed * 0.3331f);
            // The body's centre stays on its own side of the wall's mid-plane, at least its radius away.
            var wallNormal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
            // Signed distance from the mid-plane, negative on the body's side. A 0.1 wall allows
            // at most -(0.05 + 0.3) + 0.01 = -0.34. In the 60 degree case the body starts at -0.5,
            // short of the -0.55 it needs, so it must also be pushed out.
            var side = Vector3.Dot(body.Position - new Vector3(0, 0, 1), wallNormal);
            Assert.True(side <= -(thickness / 2f + 0.3f) + 0.01f, $"frame {i}: body at {body.Position}, {side} from the wall's middle");
        }
    }

    [Fact]
    public void The_body_walks_through_trigger_volumes_and_is_stopped_by_a_kinematic_door()
    {
        var (game, body, driver) = BodyBeside(scene =>
        {
            PhysicsScene.Box(scene, "zone", new Vector3(0, 1, 2), new Vector3(4, 2, 1), trigger: true);
            var door = PhysicsScene.Box(scene, "door", new Vector3(0, 1, 5), new Vector3(4, 2, 0.1f));
            door.SceneObject.AddComponent<KinematicBody>();
        });
        driver.VelocityPerSecond = new Vector3(0, 0, 3);
        game.AdvanceSeconds(3);
        // The door's near face is at 4.95, less the radius 4.65. Getting there also proves that
        // the trigger, spanning z 1.5 to 2.5, did not stop the body.
        Assert.InRange(body.Position.Z, 4.6f, 4.66f);

        // The door opens (slides away): the body walks on.
        game.Scene.Find("door")!.Transform.Position = new Vector3(10, 1, 5);
        game.AdvanceSeconds(1);
        Assert.True(body.Position.Z > 6f);
    }

    [Fact]
    public void A_body_caught_between_a_sliding_door_and_a_wall_ends_against_the_wall_never_inside_it()
    {
        // A wall whose near face is at z = 1; a door panel slides north against the body standing before it.
        var (game, body, driver) = BodyBeside(scene =>
        {
            PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 1.5f), new Vector3(6, 2, 1));
            var door = PhysicsScene.Box(scene, "door", new Vector3(0, 1, -0.5f), new Vector3(2, 2, 0.2f));
            door.SceneObject.AddComponent<KinematicBody>();
        });
        driver.VelocityPerSecond = new Vector3(0, 0, 1);
        var door = game.Scene.Find("door")!.Transform;
        for (var i = 0; i < 20; i++)
        {
            // Over 20 steps the panel's front face goes from -0.4 to 0.6, leaving 0.4 before the
            // wall for a body 0.6 across. Something has to overlap by then, and only the wall is
            // checked.
            door.Position += new Vector3(0, 0, 0.05f);
            game.Step(1, 0.02);
            Assert.True(body.Position.Z <= 1f - 0.3f + 0.001f, $"step {i}: the body is at {body.Position}, inside the wall");
        }
    }

    [Fact]
    public void A_parented_body_rides_with_its_lift()
    {
        CharacterBody? body = null;
        SceneObject? car = null;
        var game = new TestGame(scene =>
        {
            car = scene.CreateObject("car");
            car.AddComponent<KinematicBody>();
            PhysicsScene.Box(scene, "car_floor", new Vector3(0, -0.05f, 0), new Vector3(3, 0.1f, 3)).Transform.SetParent(car.Transform);
            PhysicsScene.Box(scene, "shaft_wall", new Vector3(0, 5, 1.8f), new Vector3(3, 10, 0.2f));
            body = PhysicsScene.Body(scene, "player", new Vector3(0, 0, 0));
        });
        body!.Transform.SetParent(car!.Transform);
        for (var i = 0; i < 50; i++)
        {
            // 0.06 a step for 50 steps lifts the car by 3; the body is given no motion of its own,
            // so its whole rise comes from the parent.
            car.Transform.Position += new Vector3(0, 3f * 0.02f, 0);
            game.Step(1, 0.02);
        }
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), body.Position) < 1e-4f, $"body at {body.Position}");
    }

    [Fact]
    public void Move_rotation_and_added_turns_are_carried_out_in_the_next_physics_step()
    {
        var (game, body, _) = BodyBeside(_ => { });
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        body.MoveRotation(target);
        body.AddRotation(turn);
        // Both requests only wait here; the rotation must not change before a step.
        Assert.Equal(Quaternion.Identity, body.Rotation);

        game.Step(1, 0.02);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f);
        // The turn adds to the target, 1 + 0.5 = 1.5 radians. The absolute value is needed because
        // a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, body.Rotation)) > 0.99999f);

        // Nothing is left over for the step after.
        game.Step(1, 0.02);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, body.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_body_is_stopped_where_another_body_moved_to_in_the_same_step()
    {
        CharacterBody? first = null, second = null;
        var game = new TestGame(scene =>
        {
            first = PhysicsScene.Body(scene, "first", Vector3.Zero);
            second = PhysicsScene.Body(scene, "second", new Vector3(1f, 0, 0));
        });
        first!.AddMotion(new Vector3(0.3f, 0, 0));
        second!.AddMotion(new Vector3(-0.3f, 0, 0));
        game.Step(1, 0.02);
        // The first body gets its full 0.3. The second asks for 0.7, which would clear the first's
        // old place at 0 but not its new one, so it has to stop at about 0.9.
        Assert.Equal(0.3f, first.Position.X, 0.001f);
        Assert.True(second.Position.X - first.Position.X >= 0.6f - 0.001f, $"bodies at {first.Position.X} and {second.Position.X} overlap");
    }
}

/*
 * Checks the conversion from the engine's space, where z points forward and x right, to OpenGL's,
 * where the camera looks along negative z. The two differ in handedness, so points, directions,
 * rotations and matrices must all be mirrored consistently. The tests take two routes to the same
 * place, one converting after the engine's own maths and one converting the inputs first, and
 * compare the results. The camera test then checks the picture itself, so that left and right are
 * not swapped.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;

namespace Lowlight.Desktop.Tests.Window;

public class GlSpaceTests
{
    /// <summary>
    /// Goes from no turn to yaw alone, yaw with pitch, and all three together, so a wrong sign on
    /// one axis cannot hide behind a zero angle.
    /// </summary>
    public static TheoryData<Quaternion> Rotations => new()
    {
        Quaternion.Identity,
        Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f),
        Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0f),
        Quaternion.CreateFromYawPitchRoll(2.5f, -0.3f, 0.9f),
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_converted_rotation_turns_converted_directions_as_the_engine_turns_them(Quaternion engine)
    {
        // The axes test each direction alone; the last vector mixes unequal parts, so errors
        // cannot cancel out by symmetry.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -2f, 1.5f) })
        {
            var expected = GlSpace.Direction(Vector3.Transform(v, engine));
            var actual = Vector3.Transform(GlSpace.Direction(v), GlSpace.Rotation(engine));
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{v}: {expected} vs {actual}");
        }
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_converted_object_matrix_places_points_where_the_engine_does(Quaternion rotation)
    {
        var position = new Vector3(2f, 1f, -4f);
        // Three different scales show up a swapped axis or a scale applied after the rotation.
        var scale = new Vector3(1f, 2f, 3f);
        var gl = GlSpace.Matrix(GlSpace.EngineTrs(position, rotation, scale));
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-1f, 2f, 0.25f) })
        {
            // The engine scales first, then rotates, then moves. Without rotation, (0.5, -0.5,
            // 0.5) becomes (0.5, -1, 1.5) and ends at (2.5, 0, -2.5).
            var engineWorld = position + Vector3.Transform(local * scale, rotation);
            // The mesh is drawn in GL space, so its local points are mirrored too.
            var glWorld = Vector3.Transform(GlSpace.Point(local), gl);
            Assert.True(Vector3.Distance(GlSpace.Point(engineWorld), glWorld) < 1e-4f, $"{local}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void World_right_of_a_camera_looking_along_its_forward_is_drawn_on_the_right(float yawDegrees)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var eye = new Vector3(1f, 2f, -3f);
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        // CreateLookAt builds a right-handed view. Given the engine's points unconverted, it would
        // put the engine's right on the left of the picture.
        var view = Matrix4x4.CreateLookAt(GlSpace.Point(eye), GlSpace.Point(eye + forward), Vector3.UnitY);

        // The point lies five units ahead and one to the right, so in view space it should come
        // out near x 1 and z -5 for each of the yaws.
        var seen = Vector3.Transform(GlSpace.Point(eye + forward * 5f + right), view);
        Assert.True(seen.X > 0.5f, $"right of the view came out at x {seen.X}");
        Assert.True(seen.Z < 0f, "the point in front must be in front (OpenGL looks along -z)");
    }
}

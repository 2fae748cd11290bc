using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>
/// A draw is lit only by the point lights that reach its bounds; leaving one out that does reach would darken the
/// picture, so the test is exact at the range and the bounds of every shape hold the whole shape.
/// </summary>
public sealed class LightReachTests
{
    static SceneLights Lamps(params (Vector3 At, float Range)[] lamps)
    {
        var lights = new SceneLights { PointCount = lamps.Length };
        for (var i = 0; i < lamps.Length; i++) (lights.PointPositions[i], lights.PointRanges[i]) = lamps[i];
        return lights;
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]      // inside the box
    [InlineData(2.9f, 0.5f, 0f, true)]    // 1.9 m beside a side, range 2: the edge is lit
    [InlineData(3.1f, 0.5f, 0f, false)]   // 2.1 m beside it: nothing of the box is lit
    [InlineData(2.5f, 0.5f, 2.5f, false)] // off a corner: 2.12 m away diagonally
    [InlineData(2.3f, 0.5f, 2.3f, true)]  // nearer the corner: 1.84 m
    public void A_light_reaches_a_box_when_its_range_touches_any_point_of_it(float x, float y, float z, bool reaches)
    {
        var lights = Lamps((new Vector3(x, y, z), 2f));
        var picked = new int[LightingShader.MaxPoint];
        var count = lights.Reaching(new Vector3(-1f, 0f, -1f), new Vector3(1f, 1f, 1f), picked);
        Assert.Equal(reaches ? 1 : 0, count);
    }

    [Fact]
    public void Only_the_lights_that_reach_are_picked_in_their_order()
    {
        var lights = Lamps((new Vector3(0f, 2f, 0f), 4f), (new Vector3(40f, 2f, 0f), 4f), (new Vector3(3f, 2f, 3f), 4f));
        var picked = new int[LightingShader.MaxPoint];
        var count = lights.Reaching(new Vector3(-2f, 0f, -2f), new Vector3(2f, 3f, 2f), picked);
        Assert.Equal([0, 2], picked[..count]);
    }

    public static TheoryData<PrimitiveShape, Matrix4x4> Shapes => new()
    {
        { PrimitiveShape.Cube, Matrix4x4.CreateScale(3f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(2f, 0.5f, 7f) },
        { PrimitiveShape.Sphere, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(-1f, 1.7f, 2f) },
        { PrimitiveShape.Cylinder, Matrix4x4.CreateScale(2f, 0.5f, 2f) * Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(0f, 1f, -3f) },
        { PrimitiveShape.Capsule, Matrix4x4.CreateRotationZ(1.2f) * Matrix4x4.CreateTranslation(5f, 1f, 5f) },
        { PrimitiveShape.Plane, Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(1f, 0f, 1f) },
        { PrimitiveShape.Quad, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(0f, 1f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bounds_of_a_shape_hold_every_point_of_it(PrimitiveShape shape, Matrix4x4 world)
    {
        var (min, max) = PrimitiveMeshes.GlBounds(shape, world);
        // The shape's extreme points in its own unit space: a cylinder and a capsule are 2 m tall, a plane 10 m
        // square, a quad 1 m square in x and y.
        var half = shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveShape.Plane => new Vector3(5f, 0f, 5f),
            PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0f),
            _ => new Vector3(0.5f),
        };
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = GlSpace.Point(Vector3.Transform(corner, world));
            Assert.True(p.X >= min.X - 1e-4f && p.Y >= min.Y - 1e-4f && p.Z >= min.Z - 1e-4f && p.X <= max.X + 1e-4f && p.Y <= max.Y + 1e-4f && p.Z <= max.Z + 1e-4f,
                $"{shape}: corner {p} outside {min}..{max}");
        }
    }
}

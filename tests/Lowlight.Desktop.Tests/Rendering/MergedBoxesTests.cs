/*
 * Checks the meshes that MergedBoxes.Of builds from box matrices by reading back their positions,
 * normals and indices. The first tests cover a single box, the 16-bit index limit and cutting into
 * floor cells. The later ones cover how faces are sorted into floor, cap, core and plain parts.
 * Total area is the common measure: Area, Side and Top sum triangles, so a piece lost or drawn
 * twice shows up as a wrong sum. Part positions are in OpenGL space, where z has the opposite sign
 * to the engine's.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>Static boxes merged into one mesh keep their place, size, outward normals and front faces.</summary>
public sealed class MergedBoxesTests
{
    /// <summary>
    /// A long thin wall, a box turned off the axes, and one with a negative scale. The negative
    /// scale reverses the winding of its triangles, so the builder has to turn them back for the
    /// front faces to point outwards.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Boxes => new()
    {
        { "wall", Matrix4x4.CreateScale(24f, 3f, 0.4f) * Matrix4x4.CreateTranslation(0f, 1.5f, 12f) },
        { "turned crate", Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-6f, 0.6f, 8f) },
        { "mirrored", Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_merged_box_covers_its_world_box_with_outward_front_faces(string name, Matrix4x4 world)
    {
        // One box without a cell size must give exactly one part.
        var part = Assert.Single(MergedBoxes.Of([world]).Parts);
        var (min, max) = FloorFootprints.Bounds(world);
        // The centre is moved into OpenGL space because the triangles below are compared with it
        // there. A turned box has wider bounds than itself but the same centre.
        var centre = GlSpace.Point((min + max) / 2f);
        Vector3 P(int i) => new(part.Positions[i * 3], part.Positions[i * 3 + 1], part.Positions[i * 3 + 2]);
        Vector3 N(int i) => new(part.Normals[i * 3], part.Normals[i * 3 + 1], part.Normals[i * 3 + 2]);
        for (var v = 0; v < part.VertexCount; v++)
        {
            var engine = GlSpace.Point(P(v)); // mirroring z twice is the identity
            Assert.InRange(engine.X, min.X - 1e-4f, max.X + 1e-4f);
            Assert.InRange(engine.Z, min.Z - 1e-4f, max.Z + 1e-4f);
            // Scaling by the world matrix would stretch the normals, so each must come out at
            // length 1 again.
            Assert.Equal(1f, N(v).Length(), 3);
        }
        for (var t = 0; t < part.Indices.Length; t += 3)
        {
            var (a, b, c) = (P(part.Indices[t]), P(part.Indices[t + 1]), P(part.Indices[t + 2]));
            // The cross product follows the order of the indices, so it tests the winding, while
            // the stored normal is tested on its own further down. Either can be wrong without the
            // other.
            var facing = Vector3.Cross(b - a, c - a);
            // A box is convex, so the way from its centre to the middle of any of its triangles
            // points outwards.
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{name}: triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(N(part.Indices[t]), outward) > 0f, $"{name}: normal of triangle {t / 3} points inwards");
        }
    }

    [Fact]
    public void Many_boxes_split_into_parts_that_fit_16_bit_indices()
    {
        // Five boxes more than one part holds, which forces a second part with a known remainder.
        var worlds = Enumerable.Range(0, MergedBoxes.BoxesPerPart + 5).Select(i => Matrix4x4.CreateTranslation(i, 0f, 0f)).ToList();
        var merged = MergedBoxes.Of(worlds);
        Assert.Equal(2, merged.Parts.Count);
        // Indices of 16 bits run from 0 to 65535, so a part may hold 65536 vertices.
        Assert.All(merged.Parts, p => Assert.True(p.VertexCount <= ushort.MaxValue + 1));
        // A box has 6 faces of 2 triangles, which makes 36 indices, so the five left over need
        // 180.
        Assert.Equal(5 * 36, merged.Parts[1].Indices.Length);
    }

    [Fact]
    public void Cut_into_floor_cells_the_pieces_cover_the_same_faces_and_each_part_stays_in_its_bounds()
    {
        var worlds = new List<Matrix4x4>
        {
            Matrix4x4.CreateScale(37.2f, 3f, 1.2f) * Matrix4x4.CreateTranslation(18.6f, 1.5f, 27f),
            Matrix4x4.CreateScale(14.4f, 0.2f, 3.6f) * Matrix4x4.CreateTranslation(28.8f, -0.1f, 15f),
            Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-6f, 0.6f, 8f),
        };
        // Without a cell size the faces stay whole, which gives the area that the cut version has
        // to match.
        var whole = MergedBoxes.Of(worlds);
        var cut = MergedBoxes.Of(worlds, 6f);

        // Three boxes that were not cut could not give this many parts. The wall alone is 37.2 m
        // long, more than six cells of 6 m.
        Assert.True(cut.Parts.Count > 5, $"only {cut.Parts.Count} parts");
        Assert.Equal(Area(whole), Area(cut), 2);
        foreach (var part in cut.Parts)
        {
            // The limit is two cells, which leaves room for pieces that reach over the border of
            // their cell.
            Assert.True(part.Max.X - part.Min.X <= 12f + 1e-3f && part.Max.Z - part.Min.Z <= 12f + 1e-3f, $"a part spans {part.Min}..{part.Max}");
            for (var v = 0; v < part.VertexCount; v++)
            {
                var p = new Vector3(part.Positions[v * 3], part.Positions[v * 3 + 1], part.Positions[v * 3 + 2]);
                // Clamp returns the point unchanged when it lies inside the bounds. The comparison
                // has no tolerance, so Min and Max must enclose the stored vertices exactly.
                Assert.Equal(p, Vector3.Clamp(p, part.Min, part.Max));
            }
        }
    }

    [Fact]
    public void Faces_turned_up_near_the_floor_go_to_floor_parts_and_no_others_do()
    {
        // A floor slab (its top at 0), a crate on it (top at 0.8) and a low step (top at 0.2).
        var worlds = new List<Matrix4x4>
        {
            Matrix4x4.CreateScale(4f, 0.2f, 4f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f),
            Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(1f, 0.4f, 1f),
            Matrix4x4.CreateScale(1f, 0.2f, 1f) * Matrix4x4.CreateTranslation(-1f, 0.1f, -1f),
        };
        var merged = MergedBoxes.Of(worlds, 6f);

        var floorTops = 0;
        foreach (var part in merged.Parts)
            for (var t = 0; t < part.Indices.Length; t += 3)
            {
                // The first vertex speaks for the whole triangle, which works because the faces
                // are flat and a face turned up has one height.
                var v = part.Indices[t];
                var (up, y) = (part.Normals[v * 3 + 1], part.Positions[v * 3 + 1]);
                var shaded = up > 0.9f && y < LightingShader.FloorShadeBelow;
                // Checked in both directions: a low upward face must be in a floor part, and a
                // floor part must hold nothing else, such as the sides of the slab.
                Assert.Equal(shaded, part.Floor);
                if (shaded) floorTops++;
            }
        // The crate's top at 0.8 m is too high to count. Both low tops are smaller than the 6 m
        // cell; a larger slab could be cut and give more triangles.
        Assert.Equal(4, floorTops); // two triangles each for the slab's top and the step's
    }

    [Fact]
    public void The_top_of_a_wall_is_its_cap_within_a_cell_of_a_floor_and_its_core_beyond_and_keeps_its_area()
    {
        // A block of wall 6 m deep (z 0..6, top at 3 m) with a floor along its south side (z -4..0).
        var floor = Matrix4x4.CreateScale(6f, 0.2f, 4f) * Matrix4x4.CreateTranslation(3f, -0.1f, -2f);
        var wall = Matrix4x4.CreateScale(6f, 3f, 6f) * Matrix4x4.CreateTranslation(3f, 1.5f, 3f);
        // FloorOf gives null for a box that is no floor, so the value can be taken here for the
        // slab, and the next line shows the wall is refused.
        var floors = new[] { floor }.Select(w => MergedBoxes.FloorOf(w)!.Value).ToList();
        Assert.Null(MergedBoxes.FloorOf(wall));

        var merged = MergedBoxes.Of([wall, floor], 6f, floors);

        var cap = Top(merged, MergedBoxes.PartKind.Cap);
        var core = Top(merged, MergedBoxes.PartKind.Core);
        // The top is 6 m by 6 m. The cap takes a strip CapReach deep along the floor's edge and
        // the core takes the rest, so the two areas add up to 36 whatever CapReach is.
        Assert.Equal(6f * MergedBoxes.CapReach, cap.Area, 2);
        Assert.Equal(6f * (6f - MergedBoxes.CapReach), core.Area, 2);
        // Engine z runs to -z in OpenGL: the cap is the strip of the top nearest the floor.
        Assert.All(cap.Ys, y => Assert.Equal(3f, y, 4));
        Assert.InRange(cap.FarthestZ, 0f, MergedBoxes.CapReach + 1e-3f);
        Assert.Equal(Area(MergedBoxes.Of([wall, floor])), Area(merged), 2);
        // Its side onto the floor keeps the wall's own look; the three that look onto no floor are drawn as the core.
        Assert.Equal(6f * 3f + 0.2f * 20f, Side(merged, MergedBoxes.PartKind.Plain), 2); // and the floor slab's edges
        // Three sides of 6 m by 3 m, 54 in all.
        Assert.Equal(3f * 6f * 3f, Side(merged, MergedBoxes.PartKind.Core), 2);
        // Cap parts hold nothing below the cut height, so no side face may slip into one.
        Assert.DoesNotContain(merged.Parts, p => p.Kind == MergedBoxes.PartKind.Cap && p.Min.Y < MergedBoxes.CutAbove);
    }

    [Fact]
    public void Boxes_high_up_in_a_scene_without_a_floor_are_no_walls_and_keep_their_own_look()
    {
        // The menu's boards and buttons: high up, and no floor anywhere to cut a building open over.
        var board = Matrix4x4.CreateScale(12f, 7.4f, 0.1f) * Matrix4x4.CreateTranslation(0f, 6f, -5.9f);
        var rule = Matrix4x4.CreateScale(4.9f, 0.06f, 0.02f) * Matrix4x4.CreateTranslation(0f, 7.84f, -6f);

        // The empty list says that floors were looked for and none exist. Height alone must then
        // not turn the board, which reaches from 2.3 m to 9.7 m, into cap or core.
        var merged = MergedBoxes.Of([board, rule], 12f, []);

        Assert.All(merged.Parts, p => Assert.Equal(MergedBoxes.PartKind.Plain, p.Kind));
        Assert.Equal(Area(MergedBoxes.Of([board, rule])), Area(merged), 2);
    }

    /// <summary>The area of the upright faces of parts of a kind.</summary>
    static float Side(MergedBoxes merged, MergedBoxes.PartKind kind)
    {
        var area = 0f;
        foreach (var part in merged.Parts.Where(p => p.Kind == kind))
        {
            Vector3 P(int i) => new(part.Positions[i * 3], part.Positions[i * 3 + 1], part.Positions[i * 3 + 2]);
            // A face is upright when the y of its normal is close to 0, which leaves out tops and
            // undersides. Half the length of the cross product is the triangle's area.
            for (var t = 0; t < part.Indices.Length; t += 3)
                if (MathF.Abs(part.Normals[part.Indices[t] * 3 + 1]) < 0.1f)
                    area += Vector3.Cross(P(part.Indices[t + 1]) - P(part.Indices[t]), P(part.Indices[t + 2]) - P(part.Indices[t])).Length() / 2f;
        }
        return area;
    }

    /// <summary>
    /// Gathers the upward faces of one kind: their area, the height of each vertex and the greatest
    /// engine z reached. With no such part the area is 0 and the height list is empty, so a check
    /// over the heights says something only together with the area check.
    /// </summary>
    static (float Area, List<float> Ys, float FarthestZ) Top(MergedBoxes merged, MergedBoxes.PartKind kind)
    {
        var area = 0f;
        var ys = new List<float>();
        var farthest = 0f;
        foreach (var part in merged.Parts.Where(p => p.Kind == kind))
        {
            Vector3 P(int i) => new(part.Positions[i * 3], part.Positions[i * 3 + 1], part.Positions[i * 3 + 2]);
            for (var t = 0; t < part.Indices.Length; t += 3)
                if (part.Normals[part.Indices[t] * 3 + 1] > 0.9f)
                    area += Vector3.Cross(P(part.Indices[t + 1]) - P(part.Indices[t]), P(part.Indices[t + 2]) - P(part.Indices[t])).Length() / 2f;
            for (var v = 0; v < part.VertexCount; v++)
            {
                if (part.Normals[v * 3 + 1] <= 0.9f) continue;
                ys.Add(P(v).Y);
                // The sign is turned to get engine z back. The search starts at 0, so faces that
                // lie wholly at negative engine z leave it at 0.
                farthest = MathF.Max(farthest, -P(v).Z);
            }
        }
        return (area, ys, farthest);
    }

    /// <summary>The area of every triangle, summed: cutting faces into pieces keeps it.</summary>
    static float Area(MergedBoxes merged)
    {
        var sum = 0f;
        foreach (var part in merged.Parts)
        {
            Vector3 P(int i) => new(part.Positions[i * 3], part.Positions[i * 3 + 1], part.Positions[i * 3 + 2]);
            for (var t = 0; t < part.Indices.Length; t += 3)
            {
                var (a, b, c) = (P(part.Indices[t]), P(part.Indices[t + 1]), P(part.Indices[t + 2]));
                // The length of a cross product does not depend on winding, so this measures size
                // alone; facing is tested separately.
                sum += Vector3.Cross(b - a, c - a).Length() / 2f;
            }
        }
        return sum;
    }
}

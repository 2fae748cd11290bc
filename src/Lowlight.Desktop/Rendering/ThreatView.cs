using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Threats drawn so a player can read them, from what the game publishes: a soft cone on the floor where each guard
/// and camera looks, cut where its sight would stop, tinted by how alert it is; a "?" over a guard that follows a lead
/// or searches and a "!" over one that chases or fires; laser beams thick enough to see, with a glow on the floor.
/// </summary>
public sealed class ThreatView
{
    const float FloorLift = 0.025f;
    const int CameraRim = 32;
    /// <summary>The mark floats this far above a guard's feet.</summary>
    const float MarkHeight = 2.35f;

    /// <summary>The colours of the cones, marks and beams.</summary>
    public ThreatPalette Palette { get; set; } = ThreatPalette.Standard;

    /// <summary>Off: the marks hold still instead of bobbing.</summary>
    public bool Bob { get; set; } = true;

    readonly List<Vector3> edge = new(64);
    readonly List<(Vector2 At, WatchState State)> marks = new();
    readonly List<Vector2> seenFrom = new();

    /// <summary>The marks over the guards' heads found by the last <see cref="Place"/>, in screen pixels.</summary>
    public IReadOnlyList<(Vector2 At, WatchState State)> Marks => marks;

    /// <summary>Screen directions (unit, y down) from the player towards each watcher that sees the player now.</summary>
    public IReadOnlyList<Vector2> SeenFrom => seenFrom;

    public Color Tint(WatchState state) => Palette.Tint(state);

    /// <summary>Every watcher's cone on the floor. Call inside the 3D view, among the flat shapes.</summary>
    public void DrawCones(PhysicsWorld physics, PlayView view)
    {
        BeginFloorShapes();
        foreach (var w in view.Watchers)
        {
            if (!FloorCone(physics, w, edge, out var centre)) continue;
            var tint = Tint(w.State);
            var (inner, outer) = w.State == WatchState.Calm ? (80, 14) : (125, 30);
            Fan(centre, edge, tint, (byte)inner, (byte)outer);
            Outline(edge, tint with { A = (byte)(outer * 5) });
        }
        EndFloorShapes();
    }

    /// <summary>
    /// The flat shapes on the floor show from above and below: drawn once with both faces on, rather than twice
    /// wound both ways, which spends the drawing thread a culled copy of every triangle.
    /// </summary>
    static void BeginFloorShapes()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    static void EndFloorShapes()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The floor shape of a watcher's view (engine space, on the floor): a guard's level cone out to its reach, a
    /// camera's cone where it meets the player's middle; both cut where a sight ray meets something solid. Returns
    /// the point the shape is fanned from.
    /// </summary>
    public static bool FloorCone(PhysicsWorld physics, in Watcher w, List<Vector3> into, out Vector3 centre)
    {
        if (w.Kind == WatcherKind.Guard)
        {
            centre = w.Feet with { Y = FloorLift };
            AssistView.ConeEdge(centre, w.Heading, w.FieldOfView, w.SightReach, into);
            AssistView.ClipBySight(physics, centre, w.Eye, into);
            return into.Count > 1;
        }
        return CameraCone(physics, w, into, out centre);
    }

    static bool CameraCone(PhysicsWorld physics, in Watcher w, List<Vector3> into, out Vector3 centre)
    {
        into.Clear();
        centre = default;
        var axis = Vector3.Normalize(w.Heading);
        if (!float.IsFinite(axis.X) || w.SightReach <= 0f || w.FieldOfView <= 0f) return false;
        var side = Vector3.Cross(axis, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, axis);
        var half = MathF.Min(w.FieldOfView, 170f) * MathF.PI / 360f;
        if (!Meet(w.Eye, axis, w.SightReach, out var middle)) return false;
        centre = middle with { Y = FloorLift };
        for (var i = 0; i <= CameraRim; i++)
        {
            var turn = MathF.PI * 2f * i / CameraRim;
            var ray = axis * MathF.Cos(half) + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * MathF.Sin(half);
            if (!Meet(w.Eye, ray, w.SightReach, out var p)) p = w.Eye + ray * w.SightReach;
            var toward = p with { Y = 0f } - w.Eye;
            var length = toward.Length();
            if (length > 1e-4f && physics.Raycast(w.Eye, toward / length, out var hit, length)) p = hit.Point;
            into.Add(p with { Y = FloorLift });
        }
        return true;
    }

    /// <summary>Where a ray from the lens comes down to the floor within the reach.</summary>
    static bool Meet(Vector3 eye, Vector3 ray, float reach, out Vector3 point)
    {
        point = default;
        if (ray.Y >= -1e-4f) return false;
        var t = -eye.Y / ray.Y;
        if (t < 0f || t > reach) return false;
        point = eye + ray * t;
        return true;
    }

    /// <summary>
    /// Finds where the marks over the guards' heads go on the screen this frame (only with <paramref name="withMarks"/>),
    /// and from which side of the screen each watcher that sees the player looks.
    /// </summary>
    public void Place(PlayView view, Camera3D camera, ScreenSize screen, bool withMarks)
    {
        marks.Clear();
        seenFrom.Clear();
        foreach (var w in view.Watchers)
        {
            if (w.SeesPlayer && SideOf(view.PlayerPosition, w.Feet, camera, screen) is { } side) seenFrom.Add(side);
            if (!withMarks || w.Kind != WatcherKind.Guard || w.State == WatchState.Calm) continue;
            var over = GlSpace.Point(w.Feet + new Vector3(0f, MarkHeight, 0f));
            // Behind the camera a point has no place on the screen.
            if (Vector3.Dot(over - camera.Position, camera.Target - camera.Position) <= 0f) continue;
            marks.Add((Raylib.GetWorldToScreenEx(over, camera, screen.Width, screen.Height), w.State));
        }
    }

    /// <summary>Nothing to mark: a frame without a view.</summary>
    public void Clear()
    {
        marks.Clear();
        seenFrom.Clear();
    }

    /// <summary>
    /// The screen direction from the player towards a watcher: a metre from the player towards it, projected, so that
    /// a watcher behind the camera or off the screen still has a side.
    /// </summary>
    static Vector2? SideOf(Vector3 player, Vector3 watcher, Camera3D camera, ScreenSize screen)
    {
        var flat = (watcher - player) with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) return null;
        var from = Raylib.GetWorldToScreenEx(GlSpace.Point(player), camera, screen.Width, screen.Height);
        var to = Raylib.GetWorldToScreenEx(GlSpace.Point(player + Vector3.Normalize(flat)), camera, screen.Width, screen.Height);
        var d = to - from;
        return d.LengthSquared() < 1e-6f ? null : Vector2.Normalize(d);
    }

    /// <summary>
    /// Draws the marks found by <see cref="Place"/>: "?" on a diamond, "!" on a triangle, so the two differ by shape
    /// as well as by colour.
    /// </summary>
    public void DrawMarks(Font font, float unit, float seconds, float textScale = 1f)
    {
        var size = MathF.Max(18f, 4.2f * unit) * textScale;
        foreach (var (at, state) in marks)
        {
            var text = state == WatchState.Alert ? "!" : "?";
            var tint = Tint(state);
            var bob = Bob ? MathF.Sin(seconds * 5f) * 0.08f * size : 0f;
            var middle = at + new Vector2(0f, bob);
            var badge = MarkOutline(state, middle, size);
            var back = new Color(0, 0, 0, 170);
            for (var i = 1; i + 1 < badge.Length; i++)
            {
                // Both windings, as raylib fills one.
                Raylib.DrawTriangle(badge[0], badge[i], badge[i + 1], back);
                Raylib.DrawTriangle(badge[0], badge[i + 1], badge[i], back);
            }
            for (var i = 0; i < badge.Length; i++) Raylib.DrawLineEx(badge[i], badge[(i + 1) % badge.Length], MathF.Max(2f, size * 0.08f), tint);
            var measured = Raylib.MeasureTextEx(font, text, size, 0f);
            // The triangle's middle of mass sits low: its glyph goes there.
            var glyphAt = state == WatchState.Alert ? middle + new Vector2(0f, size * 0.1f) : middle;
            Raylib.DrawTextEx(font, text, glyphAt - measured / 2f, size, 0f, tint);
        }
    }

    /// <summary>The corners of a mark's badge round <paramref name="middle"/>: a diamond for "?", a triangle point up for "!".</summary>
    public static Vector2[] MarkOutline(WatchState state, Vector2 middle, float size)
    {
        var r = size * 0.72f;
        if (state == WatchState.Alert)
            return [middle + new Vector2(0f, -r * 1.05f), middle + new Vector2(r * 0.98f, r * 0.7f), middle + new Vector2(-r * 0.98f, r * 0.7f)];
        return [middle + new Vector2(0f, -r), middle + new Vector2(r, 0f), middle + new Vector2(0f, r), middle + new Vector2(-r, 0f)];
    }

    /// <summary>Laser beams: a bright core in a wide soft sheath, and a glow on the floor beneath. Call inside the 3D view.</summary>
    public static void DrawBeams(IReadOnlyList<LineRenderer> beams, Color? colourOf = null)
    {
        BeginFloorShapes();
        foreach (var beam in beams)
        {
            var from = beam.GetPosition(0);
            var to = beam.GetPosition(1);
            if (Vector3.DistanceSquared(from, to) < 1e-8f) continue;
            var colour = BeamColour(beam, colourOf);
            FloorGlow(from, to, 0.9f, SceneRenderer.ToColor(colour with { W = 0.2f }));
            FloorGlow(from, to, 0.3f, SceneRenderer.ToColor(colour with { W = 0.4f }));
        }
        EndFloorShapes();
        foreach (var beam in beams)
        {
            var from = GlSpace.Point(beam.GetPosition(0));
            var to = GlSpace.Point(beam.GetPosition(1));
            if (Vector3.DistanceSquared(from, to) < 1e-8f) continue;
            var colour = BeamColour(beam, colourOf);
            // Seen from ten metres a line of four centimetres is under a pixel: the core never draws thinner than this.
            var radius = MathF.Max(beam.Width * 0.5f, 0.03f);
            Raylib.DrawCylinderEx(from, to, radius, radius, 8, SceneRenderer.ToColor(Vector4.Lerp(colour, Vector4.One, 0.45f)));
            Raylib.DrawCylinderEx(from, to, radius * 3f, radius * 3f, 8, SceneRenderer.ToColor(colour with { W = 0.28f }));
        }
    }

    static Vector4 BeamColour(LineRenderer beam, Color? palette) =>
        palette is { } c ? new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1f) : new Vector4(beam.Color, 1f);

    /// <summary>A strip on the floor under the beam, <paramref name="width"/> across, fading out to its long sides.</summary>
    static void FloorGlow(Vector3 start, Vector3 end, float width, Color colour)
    {
        var a = start with { Y = FloorLift };
        var b = end with { Y = FloorLift };
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return;
        var across = Vector3.Normalize(new Vector3(-along.Z, 0f, along.X)) * width * 0.5f;
        var clear = colour with { A = 0 };
        // Two halves, each from the bright middle line out to a clear edge.
        Quad(a, b, b + across, a + across, colour, clear);
        Quad(a, b, b - across, a - across, colour, clear);
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 bOut, Vector3 aOut, Color middle, Color edge)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Triangle(a, middle, b, middle, bOut, edge);
        Triangle(a, middle, bOut, edge, aOut, edge);
        Rlgl.End();
    }

    static void Fan(Vector3 centre, List<Vector3> rim, Color tint, byte inner, byte outer)
    {
        Rlgl.Begin(DrawMode.Triangles);
        var c = tint with { A = inner };
        var o = tint with { A = outer };
        for (var i = 1; i < rim.Count; i++) Triangle(centre, c, rim[i - 1], o, rim[i], o);
        Rlgl.End();
    }

    /// <summary>A triangle in engine space; drawn between <see cref="BeginFloorShapes"/> and its end, it shows from above and below.</summary>
    static void Triangle(Vector3 a, Color ca, Vector3 b, Color cb, Vector3 c, Color cc)
    {
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc);
    }

    static void Vertex(Vector3 engine, Color colour)
    {
        var p = GlSpace.Point(engine);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Outline(List<Vector3> rim, Color colour)
    {
        for (var i = 1; i < rim.Count; i++) Raylib.DrawLine3D(GlSpace.Point(rim[i - 1]), GlSpace.Point(rim[i]), colour);
    }
}

using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Draws the current scene as its renderer components say (see <see cref="DrawList"/>): the main camera's view, lit
/// primitives, figures built from boxes, beams, then the screen textures and texts on top.
/// Call between BeginDrawing and EndDrawing, once per frame after the frame has run.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly Color Background = new(10, 12, 18, 255);
    // A figure's shadow disc reaches about half a metre out from the feet of a person of 1.8 m.
    const float ShadowRadiusPerMetre = 0.27f;

    readonly SurfaceDrawer surfaces = new();
    readonly StaticBatches statics = new();
    readonly List<MeshDraw> loose = new();
    readonly SeeThrough seeThrough = new();
    SceneObject? cameraObject;
    readonly Vignette vignette = new();
    readonly SceneLights lights = new();
    readonly PoseInterpolator interpolator = new();
    readonly OverlayRenderer overlay = new();
    readonly Hud.HudRenderer hud = new();
    readonly ThreatView threats = new();
    readonly List<(float Distance, PrimitiveShape Shape, Matrix4x4 World, SurfaceLook Look)> transparent = new();
    readonly DrawList drawList = new();
    readonly List<FigurePiece> pieces = new();
    readonly Dictionary<(PrimitiveShape Shape, SurfaceLook Look, Vector3 Rim), List<Matrix4x4>> figurePieces = new();
    readonly List<(Vector3 Feet, float Radius)> shadows = new();

    public bool ShaderReady => surfaces.ShaderReady;

    /// <summary>The font of the texts, for screens the desktop draws over the game.</summary>
    public Font Font => overlay.Font;

    // What Collect found for the frame, for DrawCollected.
    (Vector3 Eye, Camera3D Camera)? view;

    public void Draw(GameHost host)
    {
        Collect(host);
        DrawCollected(host);
    }

    /// <summary>
    /// Gathers what the frame shows: the view, the lights, the meshes, figures and beams at their drawn poses, and
    /// the batches brought up to date. <see cref="DrawCollected"/> then draws it, as often as asked (the render
    /// baseline draws one frame's collection over and over).
    /// </summary>
    public void Collect(GameHost host)
    {
        var scene = host.Scene;
        interpolator.BeginFrame(host.Clock.StepCount, scene);
        var fraction = host.Clock.StepFraction;
        var found = ViewOf(scene, fraction);
        view = null;
        if (found == null) return;
        var (eye, camera, cameraObject) = found.Value;
        view = (eye, camera);
        lights.SteadyAlarm = Aids.ReducedMotion;
        lights.Collect(scene, host.View.AlarmLight, host.View.AlarmOn);
        drawList.Collect(scene, interpolator, fraction, cameraObject);
        this.cameraObject = cameraObject;
        transparent.Clear();
        seeThrough.Collect(scene, eye);
        statics.Sync(scene, drawList.Meshes, cameraObject, loose, seeThrough.Cut);
        CollectFigures();
    }

    /// <summary>Draws what <see cref="Collect"/> gathered, then the texts and the HUD over it.</summary>
    public void DrawCollected(GameHost host)
    {
        var scene = host.Scene;
        Raylib.ClearBackground(Background);
        if (view is var (eye, camera))
        {
            Raylib.BeginMode3D(camera);
            surfaces.Begin(scene, lights, camera);
            DrawWorld(scene, eye, host.View);
            vignette.BeginFlat();
            DrawShadows();
            ThreatView.DrawBeams(drawList.Beams, Aids.Palette.Beam);
            if (Assist) AssistView.Draw(scene.Physics, host.View, Aids.ReducedMotion ? 0f : (float)host.Clock.RealTimeSeconds, cones: !Cones);
            vignette.EndFlat();
            Raylib.EndMode3D();
            threats.Place(host.View, camera, host.ScreenSize, withMarks: Cones);
        }
        else threats.Clear();
        var paused = host.Clock.TimeScale == 0f;
        overlay.TextScale = Aids.TextScale;
        overlay.Draw(scene, host.ScreenSize, () =>
        {
            threats.Palette = Aids.Palette;
            threats.Bob = !Aids.ReducedMotion;
            if (!paused) threats.DrawMarks(overlay.Font, Hud.HudLayout.For(host.ScreenSize).Unit, (float)host.Clock.RealTimeSeconds, Aids.TextScale);
            hud.Draw(scene, host.View, threats.SeenFrom, host.ScreenSize, overlay.Font, host.Clock.RealDeltaTime, Assist, paused, Aids);
            if (view != null) FocusOutline.Draw(host.Focus, host.Clock.FrameCount, host.ScreenSize, view.Value.Camera, view.Value.Eye, obj => interpolator.Pose(obj, host.Clock.StepFraction));
        });
    }

    /// <summary>The threat cones and the marks over the guards' heads (on unless the player turned them off).</summary>
    public bool Cones { get; set; } = true;

    /// <summary>The assist view: guards' view cones and hearing on the floor, the player's noise ring.</summary>
    public bool Assist { get; set; }

    /// <summary>The material of the laser bars, drawn in the threat colours' beam colour when they give one.</summary>
    const string LaserMaterial = "laser";

    /// <summary>Text size, threat colours, reduced motion, the sneak line and captions.</summary>
    public ViewAids Aids { get; set; } = new();

    /// <summary>The best run's ghost to draw this frame, or null.</summary>
    public GhostFigure.Pose? Ghost { get; set; }

    (Vector3 Eye, Camera3D Camera, SceneObject Object)? ViewOf(Scene scene, float fraction)
    {
        var camera = Camera.FindMain(scene);
        var obj = camera?.SceneObject ?? scene.FindWithTag(Camera.MainCameraTag);
        if (obj == null) return null;
        var (position, rotation) = interpolator.Pose(obj, fraction);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = new Camera3D(GlSpace.Point(position), GlSpace.Point(position + forward), GlSpace.Direction(up),
            camera?.FieldOfView ?? 60f, CameraProjection.Perspective);
        // BeginMode3D builds its projection from these.
        if (camera != null && camera.NearClip > 0f && camera.FarClip > camera.NearClip) Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        else Rlgl.SetClipPlanes(0.05, 1000.0);
        return (position, view, obj);
    }

    void DrawWorld(Scene scene, Vector3 eye, PlayView view)
    {
        surfaces.BeginOpaque();
        statics.Draw(surfaces, GlSpace.Point(eye));
        transparent.Clear();
        foreach (var mesh in loose)
        {
            var look = SurfaceLook.Of(mesh.Material);
            if (Aids.Palette.Beam is { } beam && mesh.Material?.Name == LaserMaterial) look = ThreatPalette.Recolour(look, beam);
            // Between the camera and the player: faint, so the player is never lost behind a wall.
            if (mesh.Renderer != null && seeThrough.Cut.Contains(mesh.Renderer)) look = look with { Color = look.Color with { W = MathF.Min(look.Color.W, SeeThrough.Alpha) } };
            Surface(mesh.Shape, mesh.World, look, eye);
        }
        DrawFigures();
        surfaces.EndOpaque();
        ShadingStart.Now();
        // On the floor, under whatever see-through thing stands over it (a camera's own faint cone, glass).
        if (Cones)
        {
            vignette.BeginFlat();
            threats.DrawCones(scene.Physics, view);
            vignette.EndFlat();
        }
        // What is still empty now is background; see-through things drawn next blend over it darkened.
        vignette.DrawBackground(Background);
        if (Ghost is { } ghost) GhostFigure.Add(ghost, eye, transparent);
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, shape, world, look) in transparent) surfaces.Shape(shape, world, look);
    }

    void Surface(PrimitiveShape shape, Matrix4x4 world, SurfaceLook look, Vector3 eye)
    {
        if (look.IsTransparent) transparent.Add((Vector3.Distance(world.Translation, eye), shape, world, look));
        else surfaces.Shape(shape, world, look);
    }

    /// <summary>Every character's pieces, gathered by shape and look, so all the guards' suits are one draw.</summary>
    void CollectFigures()
    {
        foreach (var list in figurePieces.Values) list.Clear();
        shadows.Clear();
        foreach (var figure in drawList.Figures) AddFigure(figure);
    }

    void DrawFigures()
    {
        foreach (var ((shape, look, rim), worlds) in figurePieces)
            if (worlds.Count > 0) surfaces.Pieces(shape, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(worlds), look, rim);
    }

    void AddFigure(FigureDraw figure)
    {
        var renderer = figure.Renderer;
        var height = renderer.Height > 0f ? renderer.Height : 1.8f;
        CharacterFigure.Build(figure.Pose, height, pieces, visor: renderer.Visor != null);
        var suit = SurfaceLook.Of(renderer.Suit);
        var visor = SurfaceLook.Of(renderer.Visor);
        var rim = suit.Rim();
        var skin = SurfaceLook.Of(renderer.Skin);
        var gun = SurfaceLook.Of(renderer.Gun, SurfaceLook.DefaultGun);
        foreach (var piece in pieces)
        {
            var (shape, look) = piece.Part switch
            {
                FigurePart.Head => (PrimitiveShape.Sphere, skin),
                FigurePart.Gun => (PrimitiveShape.Cube, gun),
                FigurePart.Visor => (PrimitiveShape.Cube, visor),
                _ => (PrimitiveShape.Cube, suit),
            };
            if (!figurePieces.TryGetValue((shape, look, rim), out var worlds)) figurePieces[(shape, look, rim)] = worlds = new List<Matrix4x4>();
            worlds.Add(piece.Local * figure.World);
        }
        shadows.Add((figure.World.Translation, ShadowRadiusPerMetre * height));
    }

    /// <summary>A soft dark disc under each character, so it stands on the floor instead of floating over it.</summary>
    void DrawShadows()
    {
        foreach (var (feet, radius) in shadows)
        {
            var at = GlSpace.Point(feet) + new Vector3(0f, 0.015f, 0f);
            Raylib.DrawCylinder(at, radius, radius, 0.002f, 20, new Color(0, 0, 0, 70));
            Raylib.DrawCylinder(at + new Vector3(0f, 0.002f, 0f), radius * 0.65f, radius * 0.65f, 0.002f, 20, new Color(0, 0, 0, 60));
        }
    }

    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        overlay.Dispose();
        vignette.Dispose();
        statics.Dispose();
        surfaces.Dispose();
    }
}

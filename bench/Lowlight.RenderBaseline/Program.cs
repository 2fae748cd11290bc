// A bare Raylib-cs loop that draws what the game's renderer draws for one frozen frame of a scene: the same merged
// static boxes, the same loose meshes and figure pieces, with the same lighting shader, textures and lights, and
// nothing else (no engine frame, no collection, no HUD or texts). The game's --bench-render figure over this
// one's is the renderer's overhead.
//
//   dotnet run -c Release --project bench/Lowlight.RenderBaseline -- (--scene N | --scene-file F) --frames N
using System.Diagnostics;
using System.Numerics;
using Lowlight.Desktop;
using Lowlight.Desktop.Rendering;
using Lowlight.Desktop.Window;
using Lowlight.Engine;
using Raylib_cs;
using Camera = Lowlight.Engine.Camera;
using Material = Lowlight.Engine.Material;

int? sceneIndex = null;
string? sceneFile = null;
var frames = 300;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--scene": sceneIndex = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--scene-file": sceneFile = args[i + 1]; break;
        case "--frames": frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

const int Width = 1280, Height = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(Width, Height, "Lowlight render baseline");

// The frame to draw: the scene after the same warm-up frames as --bench-render.
var clock = new ManualRealTime();
var options = new RunOptions { Scene = sceneIndex, SceneFile = sceneFile };
var (host, _) = HostFactory.Create(options, clock, new MemoryLog(), null);
host.ScreenSize = new ScreenSize(Width, Height);
if (sceneFile != null) host.Scenes.LoadFileNow(sceneFile); else host.Scenes.LoadNow(sceneIndex ?? 1);
for (var f = 0; f < RenderBench.WarmUpFrames; f++) { clock.Advance(1.0 / 60.0); host.Frame(); }
var scene = host.Scene;
var cameraObject = (Camera.FindMain(scene)?.SceneObject ?? scene.FindWithTag(Camera.MainCameraTag))!;
var fov = Camera.FindMain(scene)?.FieldOfView ?? 60f;
var eye = cameraObject.Transform.Position;
var view = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + cameraObject.Transform.Forward), GlSpace.Direction(cameraObject.Transform.Up), fov, CameraProjection.Perspective);
var interpolator = new PoseInterpolator();
interpolator.BeginFrame(host.Clock.StepCount, scene);
var list = new DrawList();
list.Collect(scene, interpolator, 0f, cameraObject);
var lights = new SceneLights();
lights.Collect(scene);

var shader = new LightingShader();
var shapes = new PrimitiveMeshes();
shapes.Material.Shader = shader.Shader;
var textures = new SurfaceTextures();
textures.Follow(scene);
shapes.SetTexture(MaterialMapIndex.Metalness, textures.ShadeTexture);

// Opaque boxes merged per material, as the renderer merges the still ones; everything else drawn one by one.
var batches = new List<(SurfaceLook Look, Mesh Mesh)>();
var loose = new List<(PrimitiveShape Shape, Matrix4x4 World, SurfaceLook Look, Vector3 Rim)>();
foreach (var group in list.Meshes.Where(m => m.Shape == PrimitiveShape.Cube && m.Material is { Color.W: >= 0.999f }).GroupBy(m => m.Material!))
    foreach (var part in MergedBoxes.Of(group.Select(m => m.World).ToList()).Parts)
        batches.Add((SurfaceLook.Of(group.Key), StaticBatches.Upload(part)));
foreach (var m in list.Meshes.Where(m => !(m.Shape == PrimitiveShape.Cube && m.Material is { Color.W: >= 0.999f })))
    loose.Add((m.Shape, m.World, SurfaceLook.Of(m.Material), Vector3.Zero));
var pieces = new List<FigurePiece>();
foreach (var figure in list.Figures)
{
    CharacterFigure.Build(figure.Pose, figure.Renderer.Height, pieces, figure.Renderer.Visor != null);
    var suit = SurfaceLook.Of(figure.Renderer.Suit);
    foreach (var piece in pieces)
    {
        var look = piece.Part switch
        {
            FigurePart.Head => SurfaceLook.Of(figure.Renderer.Skin),
            FigurePart.Gun => SurfaceLook.Of(figure.Renderer.Gun, SurfaceLook.DefaultGun),
            FigurePart.Visor => SurfaceLook.Of(figure.Renderer.Visor),
            _ => suit,
        };
        loose.Add((piece.Part == FigurePart.Head ? PrimitiveShape.Sphere : PrimitiveShape.Cube, piece.Local * figure.World, look, suit.Rim()));
    }
}

var times = new List<double>(frames);
var watch = new Stopwatch();
for (var f = 1; f <= frames + RenderBench.WarmUpFrames; f++)
{
    watch.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 12, 18, 255));
    Raylib.BeginMode3D(view);
    shader.SetScene(lights, GlSpace.Point(eye), textures.Shade);
    foreach (var (look, mesh) in batches)
    {
        var (texture, metres) = textures.Pattern(look.Pattern);
        shader.SetSurface(look.Emission, look.Roughness, look.Grid, Vector3.Zero, metres);
        shapes.SetTexture(MaterialMapIndex.Albedo, texture);
        shapes.DrawMerged(mesh, SceneRenderer.ToColor(look.Color));
    }
    foreach (var (shape, world, look, rim) in loose)
    {
        var (texture, metres) = textures.Pattern(look.Pattern);
        shader.SetSurface(look.Emission, look.Roughness, look.Grid, rim, metres);
        shapes.SetTexture(MaterialMapIndex.Albedo, texture);
        shapes.Draw(shape, world, SceneRenderer.ToColor(look.Color));
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (f > RenderBench.WarmUpFrames) times.Add(watch.Elapsed.TotalMilliseconds);
}
Console.WriteLine("baseline " + RenderBench.Report(sceneFile ?? $"scene {sceneIndex ?? 1}", Width, Height, times, 0));
Raylib.CloseWindow();
return 0;

// A bare Raylib-cs loop that draws what the game's renderer draws for one frozen frame of a scene: the same merged
// static boxes, the same loose meshes and instanced figure pieces, with the same lighting shader, textures and
// lights (each draw given the lamps that reach it, through the renderer's own SurfaceDrawer), and nothing else (no engine frame, no collection, no HUD or texts). The game's --bench-render figure over this
// one's is the renderer's overhead.
//
//   dotnet run -c Release --project bench/Lowlight.RenderBaseline -- (--scene N | --scene-file F) --frames N [--antialias on|off]
using System.Diagnostics;
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Raylib_cs;
using Camera = Lowlight.Engine.Rendering.Camera;
using Material = Lowlight.Engine.Rendering.Material;
using Lowlight.Desktop;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Desktop.Commands;

int? sceneIndex = null;
string? sceneFile = null;
var frames = 300;
var antialias = true;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--scene": sceneIndex = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--scene-file": sceneFile = args[i + 1]; break;
        case "--frames": frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        // As the game's own --antialias: four samples a pixel unless turned off.
        case "--antialias" when args[i + 1] is "on" or "off": antialias = args[i + 1] == "on"; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

const int Width = 1280, Height = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (antialias) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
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
lights.Collect(scene, host.View.AlarmLight);

var surfaces = new SurfaceDrawer();
var glEye = GlSpace.Point(eye);

// The still boxes merged and cut into floor patches as the renderer does; everything else drawn one by one, the
// see-through ones last and farthest first, and the characters' pieces instanced by shape and look.
var statics = new StaticBatches();
var loose = new List<MeshDraw>();
statics.Sync(scene, list.Meshes, cameraObject, loose, new HashSet<MeshRenderer>());
var opaque = loose.Where(m => !SurfaceLook.Of(m.Material).IsTransparent).Select(m => (m.Shape, m.World, Look: SurfaceLook.Of(m.Material))).ToList();
var transparent = loose.Where(m => SurfaceLook.Of(m.Material).IsTransparent)
    .OrderByDescending(m => Vector3.Distance(m.World.Translation, eye)).Select(m => (m.Shape, m.World, Look: SurfaceLook.Of(m.Material))).ToList();
var figurePieces = new Dictionary<(PrimitiveShape Shape, SurfaceLook Look, Vector3 Rim), List<Matrix4x4>>();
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
        var key = (piece.Part == FigurePart.Head ? PrimitiveShape.Sphere : PrimitiveShape.Cube, look, suit.Rim());
        if (!figurePieces.TryGetValue(key, out var worlds)) figurePieces[key] = worlds = new List<Matrix4x4>();
        worlds.Add(piece.Local * figure.World);
    }
}
var figureDraws = figurePieces.Select(p => (p.Key.Shape, p.Key.Look, p.Key.Rim, Worlds: p.Value.ToArray())).ToList();

var times = new List<double>(frames);
var watch = new Stopwatch();
var cpuAtStart = TimeSpan.Zero;
for (var f = 1; f <= frames + RenderBench.WarmUpFrames; f++)
{
    watch.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 12, 18, 255));
    Raylib.BeginMode3D(view);
    surfaces.Begin(scene, lights, view);
    statics.Draw(surfaces, glEye);
    foreach (var (shape, world, look) in opaque) surfaces.Shape(shape, world, look);
    foreach (var (shape, look, rim, worlds) in figureDraws) surfaces.Pieces(shape, worlds, look, rim);
    foreach (var (shape, world, look) in transparent) surfaces.Shape(shape, world, look);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (f > RenderBench.WarmUpFrames) times.Add(watch.Elapsed.TotalMilliseconds);
    if (f == RenderBench.WarmUpFrames) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
}
// The processor time of all threads (software GL draws on many) per frame: steadier than the clock on a busy machine.
var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, times.Count);
Console.WriteLine("baseline " + RenderBench.Report(sceneFile ?? $"scene {sceneIndex ?? 1}", Width, Height, times, 0)
    + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; processor time {cpuPerFrame:0.0} ms per frame"));
// The meshes, textures and shader go back while the window's graphics context still exists: freed after it is
// closed (at the end of a using scope, past CloseWindow) they crash the process on its way out.
statics.Dispose();
surfaces.Dispose();
Raylib.CloseWindow();
return 0;

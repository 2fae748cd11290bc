// A bare Raylib-cs loop that draws what the game's renderer draws for one frozen frame of a scene, through the
// renderer's own drawing: the same merged static boxes, loose meshes, instanced figure pieces, shadows, beams,
// background, texts and HUD, with the same shader, textures and lights, and nothing else (no engine frame, no
// collection of the frame). The game's --bench-render figure over this one's is the renderer's overhead.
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
        // Four samples a pixel unless turned off; give the game the same --antialias to compare like with like.
        case "--antialias" when args[i + 1] is "on" or "off": antialias = args[i + 1] == "on"; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

const int Width = 1280, Height = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (antialias) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
PaintedPatterns.Start();
Raylib.InitWindow(Width, Height, "Lowlight render baseline");

// The frame to draw: the scene after the same warm-up frames as --bench-render.
var clock = new ManualRealTime();
var options = new RunOptions { Scene = sceneIndex, SceneFile = sceneFile };
var (host, _) = HostFactory.Create(options, clock, new MemoryLog(), null);
host.ScreenSize = new ScreenSize(Width, Height);
if (sceneFile != null) host.Scenes.LoadFileNow(sceneFile); else host.Scenes.LoadNow(sceneIndex ?? 1);
for (var f = 0; f < RenderBench.WarmUpFrames; f++) { clock.Advance(1.0 / 60.0); host.Frame(); }
// Collected once, as the game's renderer collects each frame (view, lights, meshes, figures, batches), then drawn
// by the renderer's own drawing over and over: the same draws, the same texts and HUD, nothing else.
var renderer = new SceneRenderer();
renderer.Collect(host);

var times = new List<double>(frames);
var watch = new Stopwatch();
var cpuAtStart = TimeSpan.Zero;
double? threadAtStart = null;
for (var f = 1; f <= frames + RenderBench.WarmUpFrames; f++)
{
    watch.Restart();
    Raylib.BeginDrawing();
    renderer.DrawCollected(host);
    Raylib.EndDrawing();
    if (f > RenderBench.WarmUpFrames) times.Add(watch.Elapsed.TotalMilliseconds);
    if (f == RenderBench.WarmUpFrames) (cpuAtStart, threadAtStart) = (Process.GetCurrentProcess().TotalProcessorTime, ThreadClock.Milliseconds());
}
// The thread that asks for the draws: software GL works each out on it, so no frame goes faster than it.
var thread = ThreadClock.Milliseconds() - threadAtStart;
// The processor time of all threads (software GL draws on many) per frame: steadier than the clock on a busy machine.
var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, times.Count);
Console.WriteLine("baseline " + RenderBench.Report(sceneFile ?? $"scene {sceneIndex ?? 1}", Width, Height, times, 0)
    + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; processor time {cpuPerFrame:0.0} ms per frame")
    + (thread is { } ms ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; the drawing thread {ms / Math.Max(1, times.Count):0.0} ms") : ""));
// The renderer's meshes, textures and shaders go back while the window's graphics context still exists: freed
// after it is closed (past CloseWindow) they crash the process on its way out.
renderer.Dispose();
Raylib.CloseWindow();
return 0;

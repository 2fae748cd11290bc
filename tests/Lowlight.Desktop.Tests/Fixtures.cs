using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests;

/// <summary>Turns what it reads from the virtual input into frame events, so a trace shows the input arrived.</summary>
public sealed class CliInputEcho : Component
{
    float lastHorizontal;

    protected override void OnFrame()
    {
        var events = Scene.Host.Events;
        if (Input.GetButtonDown("Shout")) events.Add("shoutPressed");
        if (Input.GetButtonUp("Shout")) events.Add("shoutReleased");
        var horizontal = Input.GetAxis("Horizontal");
        if (horizontal != lastHorizontal) events.Add($"horizontal {horizontal}");
        lastHorizontal = horizontal;
        foreach (var point in Input.PointerPresses) events.Add($"click {point.X} {point.Y}");
    }
}

/// <summary>Reports one random integer each frame, to show a seed repeats a run.</summary>
public sealed class CliRandomEcho : Component
{
    protected override void OnFrame() => Scene.Host.Events.Add($"random {Scene.Host.Random.Range(0, 1000000)}");
}

/// <summary>Sets a preference in its first frame.</summary>
public sealed class CliProgressWriter : Component
{
    public string key = "lvl2";

    protected override void OnStart() => Scene.Host.Preferences.SetInt(key, 1);
}

/// <summary>Asks for the next scene in its first frame.</summary>
public sealed class CliNextScene : Component
{
    public int index = 1;

    protected override void OnStart() => Scene.Host.Scenes.LoadScene(index);
}

/// <summary>Reports each frame's length in seconds, to show what --frame-seconds gives the game.</summary>
public sealed class CliFrameTimeEcho : Component
{
    protected override void OnFrame() => Scene.Host.Events.Add($"deltaTime {Scene.Host.Clock.DeltaTime:0.###}");
}

/// <summary>Walks its object off to nowhere on the frame it is told: a number gone bad, for the soak to find.</summary>
public sealed class CliRunaway : Component
{
    public int onFrame = 3;

    protected override void OnFrame()
    {
        if (Scene.Host.Clock.FrameCount >= onFrame) Transform.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
    }
}

/// <summary>Throws on the frame it is told, as a faulty component would.</summary>
public sealed class CliFaulty : Component
{
    public int onFrame = 5;

    protected override void OnFrame()
    {
        if (Scene.Host.Clock.FrameCount == onFrame) throw new InvalidOperationException("broken on purpose");
    }
}

using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Desktop;

/// <summary>
/// The checks of a run that opens a window, made before it opens: the content folder and its build list, the scene
/// asked for and the scene file, so that a wrong value is reported as such and not as a missing display.
/// </summary>
public static class StartCheck
{
    public static bool Passes(RunOptions options, TextWriter stderr)
    {
        if (Problem(options) is not { } problem) return true;
        stderr.WriteLine($"lowlight: {problem}");
        stderr.WriteLine(CommandLine.HelpPointer);
        return false;
    }

    public static string? Problem(RunOptions options)
    {
        if (options.SceneFile is { } file && !File.Exists(file)) return $"--scene-file {file}: there is no such file";
        int count;
        try { count = new JsonSceneSource(HostFactory.Content(options)).Count; }
        catch (ContentException e) { return e.Message; }
        if (options.Scene is { } index && index >= count) return $"--scene {index}: the build list holds scenes 0 to {count - 1}";
        return null;
    }
}

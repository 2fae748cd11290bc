using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

/// <summary>Content checks of the assets this engine synthesises or plays: controllers, sounds, materials.</summary>
public static class AssetCheck
{
    /// <summary>Loads every controller, synthesises every sound and reads every material; one line per problem.</summary>
    public static IReadOnlyList<string> Run(ContentLibrary content)
    {
        var problems = new List<string>();
        Try(problems, "animators", () => { foreach (var name in content.AnimatorControllerNames()) content.GetAnimatorController(name); });
        Try(problems, "sounds", () => { foreach (var name in content.SoundNames()) content.GetSound(name); });
        Try(problems, "materials", () => content.MaterialNames());
        return problems;
    }

    static void Try(List<string> problems, string what, Action check)
    {
        try { check(); }
        catch (ContentException e) { problems.Add($"{what}: {e.Message}"); }
    }
}

namespace Lowlight.Engine;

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

    /// <summary>Checks that every animator of a built (not yet live) scene names a controller that loads and has the children its curves move.</summary>
    public static void CheckScene(Scene scene, string label, List<string> problems)
    {
        var animators = new List<Animator>();
        scene.FindComponents(animators);
        foreach (var animator in animators)
        {
            try
            {
                var controller = scene.Host.Content.GetAnimatorController(animator.Controller);
                foreach (var binding in controller.Bindings)
                    if (animator.SceneObject.FindPath(binding.Path) == null)
                        problems.Add($"{label}: object '{animator.Name}': controller '{controller.Name}' moves a child '{binding.Path}' that the object does not have");
            }
            catch (ContentException e) { problems.Add($"{label}: object '{animator.Name}': {e.Message}"); }
        }
    }

    static void Try(List<string> problems, string what, Action check)
    {
        try { check(); }
        catch (ContentException e) { problems.Add($"{what}: {e.Message}"); }
    }
}

using Lowlight.Engine.Animation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

public sealed partial class ContentLibrary
{
    readonly Dictionary<string, AnimatorController> animatorControllers = new(StringComparer.Ordinal);

    partial void RegisterAnimators() => RegisterAsset(GetAnimatorController);

    /// <summary>The controller content/animators/NAME.json, loaded on first use; a bad or missing file throws <see cref="ContentException"/>.</summary>
    public AnimatorController GetAnimatorController(string name)
    {
        if (animatorControllers.TryGetValue(name, out var known)) return known;
        // Names come from content files: keep them to plain file names inside the folder.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name != Path.GetFileName(name))
            throw new MissingAssetException("animators", $"controller '{Platform.JsonText.Shown(name)}'", "is not a controller name (a file name in content/animators without .json)");
        var path = Path.Combine(PathOf("animators"), name + ".json");
        Reading(path);
        if (!File.Exists(path))
            throw new MissingAssetException(path, "file", $"no animator controller named '{Platform.JsonText.Shown(name)}'");
        var controller = AnimatorControllerLoader.LoadFile(path, Types);
        animatorControllers[name] = controller;
        return controller;
    }

    /// <summary>The names of every controller in content/animators, for content checks.</summary>
    public IReadOnlyList<string> AnimatorControllerNames()
    {
        var dir = PathOf("animators");
        if (!Directory.Exists(dir)) return [];
        var names = Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}

/*
 * Reads the recipes and their common sample rate from sounds.json once, then renders each clip on
 * its first request and keeps it, so later requests share one AudioClip. Listing the names needs
 * only the recipes and renders nothing.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

public sealed partial class ContentLibrary
{
    readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    Dictionary<string, SoundRecipe>? soundRecipes;
    /// <summary>
    /// Assigned together with soundRecipes and 0 before that, so SoundRecipes() must run before
    /// Render uses it.
    /// </summary>
    int soundSampleRate;

    partial void RegisterSounds() => RegisterAsset(GetSound);

    /// <summary>The clip of that name in content/sounds.json, synthesised on first use.</summary>
    public AudioClip GetSound(string name)
    {
        if (sounds.TryGetValue(name, out var clip)) return clip;
        var recipes = SoundRecipes();
        if (!recipes.TryGetValue(name, out var recipe))
            throw new MissingAssetException(PathOf("sounds.json"), "$.clips", $"no sound named '{Platform.JsonText.Shown(name)}'");
        clip = SoundSynth.Render(recipe, soundSampleRate);
        sounds[name] = clip;
        return clip;
    }

    /// <summary>Every clip name in content/sounds.json, sorted.</summary>
    public IReadOnlyList<string> SoundNames()
    {
        var names = SoundRecipes().Keys.ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    Dictionary<string, SoundRecipe> SoundRecipes()
    {
        if (soundRecipes != null) return soundRecipes;
        // Recorded ahead of the read, so a file that fails to load still appears in FilesRead.
        Reading(PathOf("sounds.json"));
        (soundSampleRate, soundRecipes) = SoundRecipeReader.Read(PathOf("sounds.json"));
        return soundRecipes;
    }
}

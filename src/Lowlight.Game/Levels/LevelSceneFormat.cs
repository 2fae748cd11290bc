using System.Text.RegularExpressions;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Levels;

/// <summary>
/// Level files (".level") as scenes: read and checked, turned into a scene document, built like any scene file.
/// Every error names the level file and the line of the map or legend that the faulty object came from.
/// </summary>
public sealed partial class LevelSceneFormat : ISceneFileFormat
{
    public const string Extension = ".level";

    public void Build(Scene scene, string path)
    {
        var level = LevelFile.Read(path);
        // The header is the build index the level reloads on death and unlocks by; another place in the list would
        // send the player to the wrong level.
        if (scene.BuildIndex >= 0 && level.SceneIndex != scene.BuildIndex)
            throw new ContentException(path, $"line {level.SceneLine}", $"'scene {level.SceneIndex}' does not match the level's place {scene.BuildIndex} in the build list");
        var (document, writer) = LevelSceneWriter.Write(level);
        try { JsonSceneFile.BuildDocument(scene, document, path); }
        catch (SceneCheckException e)
        {
            throw new SceneCheckException(e.Problems.Select(p => Placed(p, path, writer)).ToList());
        }
        catch (ContentException e) when (e.File == path && KindOf(e.Where, writer) is { } line)
        {
            // The scene's own path means nothing to whoever wrote the level: a letter's kind that names no template.
            throw new ContentException(path, $"line {line}", $"{e.Problem}: a letter's kind is player, guard, waypoint or the name of a template", e);
        }
        catch (ContentException e) when (e.File == path)
        {
            throw new ContentException(path, LineOf(e.Where, writer), e.Problem, e);
        }
        var problems = LevelPlayCheck.Problems(scene, path, writer);
        if (problems.Count > 0) throw new SceneCheckException(problems);
    }

    /// <summary>"$.objects[12].overrides..." becomes "line 23 ($.objects[12].overrides...)".</summary>
    static string LineOf(string where, LevelSceneWriter writer)
    {
        var match = ObjectIndex().Match(where);
        if (!match.Success || !int.TryParse(match.Groups[1].Value, out var index) || index >= writer.Lines.Count) return where;
        return $"line {writer.Lines[index]} ({where})";
    }

    /// <summary>The level line of "$.objects[12].template", the template a legend letter's kind names; null for any other place.</summary>
    static int? KindOf(string where, LevelSceneWriter writer)
    {
        var match = ObjectTemplate().Match(where);
        return match.Success && int.TryParse(match.Groups[1].Value, out var index) && index < writer.Lines.Count ? writer.Lines[index] : null;
    }

    /// <summary>A scene check problem names a component's file and object; say the level line that placed the object.</summary>
    static string Placed(string problem, string path, LevelSceneWriter writer)
    {
        var match = ObjectName().Match(problem);
        if (match.Success && writer.LineOfName.TryGetValue(match.Groups[1].Value, out var line))
            return $"{path}: line {line}: {problem}";
        return $"{path}: {problem}";
    }

    [GeneratedRegex(@"^\$\.objects\[(\d+)\]")]
    private static partial Regex ObjectIndex();

    [GeneratedRegex(@"^\$\.objects\[(\d+)\]\.template$")]
    private static partial Regex ObjectTemplate();

    [GeneratedRegex(@" on '([^']+)': ")]
    private static partial Regex ObjectName();
}

/*
 * Keeps named build callbacks in the order of the Add calls, and that position is the build index:
 * the first scene added is 0. An index outside the list throws, and a callback's own exceptions
 * pass through Build.
 */
namespace Lowlight.Engine.Scenes;

/// <summary>Scenes built by code: tests, benchmarks and small tools.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    readonly List<(string Name, Action<Scene> Build)> scenes = new();

    public DelegateSceneSource Add(string name, Action<Scene> build)
    {
        scenes.Add((name, build));
        return this;
    }

    public int Count => scenes.Count;
    public string NameOf(int buildIndex) => scenes[buildIndex].Name;
    public void Build(Scene scene, int buildIndex) => scenes[buildIndex].Build(scene);
    public void BuildFile(Scene scene, string path) => throw new ContentException(path, "file", "this scene source builds scenes by code only");
}

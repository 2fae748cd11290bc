namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// What the components of a freshly built scene say they rely on: tagged objects, children by name, components on
/// them, build indices. It runs after the scene is built and its references are set, before any creation call, so a
/// scene that misses something fails its load (or the content check) naming the file and the component's place in it,
/// instead of failing in a frame later.
/// </summary>
public sealed class SceneCheck
{
    readonly List<string> problems = new();
    readonly List<string> warnings = new();
    string where = "";

    internal SceneCheck(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public IReadOnlyList<string> Problems => problems;
    public IReadOnlyList<string> Warnings => warnings;

    internal void Enter(Component component, string file, string jsonPath)
    {
        where = $"{file}: {jsonPath}: {component.GetType().Name} on '{component.SceneObject.Name}'";
    }

    /// <summary>The one active object that carries <paramref name="tag"/>; a problem when there is none.</summary>
    public SceneObject? Tagged(string tag)
    {
        var found = Scene.FindWithTag(tag);
        if (found == null) Fail($"needs an active object tagged \"{tag}\"");
        return found;
    }

    /// <summary>
    /// The one active object that carries <paramref name="tag"/>, for a look-up that finds a single object: none, or
    /// a second one that the look-up would never find, is a problem.
    /// </summary>
    public SceneObject? TaggedOnce(string tag)
    {
        var found = Scene.FindAllWithTag(tag);
        if (found.Length == 0) Fail($"needs an active object tagged \"{tag}\"");
        else if (found.Length > 1)
            Fail($"needs exactly one active object tagged \"{tag}\", but {found.Length} are: {string.Join(", ", found.Select(o => $"'{o.Name}'"))}");
        return found.Length == 0 ? null : found[0];
    }

    /// <summary>The component of kind <typeparamref name="T"/> on the object tagged <paramref name="tag"/>.</summary>
    public T? Tagged<T>(string tag) where T : class
    {
        var obj = Tagged(tag);
        return obj == null ? null : On<T>(obj);
    }

    /// <summary>A component of kind <typeparamref name="T"/> on <paramref name="obj"/>; a problem when it has none.</summary>
    public T? On<T>(SceneObject obj) where T : class
    {
        var found = obj.GetComponent<T>();
        if (found == null) Fail($"needs a {typeof(T).Name} on '{obj.Name}'");
        return found;
    }

    /// <summary>A component of kind <typeparamref name="T"/> on <paramref name="obj"/> or below it.</summary>
    public T? InChildren<T>(SceneObject obj) where T : class
    {
        var found = obj.GetComponentInChildren<T>();
        if (found == null) Fail($"needs a {typeof(T).Name} on '{obj.Name}' or one of its children");
        return found;
    }

    /// <summary>The direct child of that name; a problem when there is none.</summary>
    public SceneObject? Child(SceneObject parent, string name)
    {
        var found = parent.FindChild(name);
        if (found == null) Fail($"needs '{parent.Name}' to have a child named \"{name}\"");
        return found;
    }

    /// <summary>A build index that a field names, to be loaded later: it must be on the build list.</summary>
    public void BuildIndex(int index, string field)
    {
        var count = Scene.Host.Scenes.BuildCount;
        if (index < 0 || index >= count)
            Fail($"{field} is {index}, outside the build list (0..{count - 1})");
    }

    public void Require(bool holds, string problem)
    {
        if (!holds) Fail(problem);
    }

    public void Fail(string problem) => problems.Add($"{where}: {problem}");

    /// <summary>Something that loads and plays but is most likely not what the scene's author meant.</summary>
    public void Warn(string warning) => warnings.Add($"{where}: {warning}");

    /// <summary>
    /// After a source built a scene: a scene file's loader has checked it with the file's places already; a scene
    /// built by code is checked whole, each component named by the scene and its object's path.
    /// </summary>
    internal static void AfterBuild(Scene scene)
    {
        if (scene.CheckedWhileBuilt) return;
        var made = new List<(Component, string, string)>();
        foreach (var root in scene.Objects)
            if (root.Transform.Parent == null) Collect(root, $"scene '{scene.Name}'", made);
        Run(scene, made);
    }

    static void Collect(SceneObject obj, string file, List<(Component, string, string)> made)
    {
        foreach (var component in obj.Components) made.Add((component, file, $"object '{PathOf(obj)}'"));
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, file, made);
    }

    static string PathOf(SceneObject obj) =>
        obj.Transform.Parent == null ? obj.Name : PathOf(obj.Transform.Parent.SceneObject) + "/" + obj.Name;

    /// <summary>Asks every built component what it relies on; logs the warnings and throws when something is missing.</summary>
    internal static void Run(Scene scene, IReadOnlyList<(Component Component, string File, string JsonPath)> made)
    {
        var check = new SceneCheck(scene);
        foreach (var (component, file, jsonPath) in made)
        {
            check.Enter(component, file, jsonPath);
            component.OnCheckScene(check);
        }
        foreach (var warning in check.warnings) scene.Host.Log.Warn(warning);
        if (check.problems.Count > 0) throw new SceneCheckException(check.problems);
    }
}

/// <summary>A built scene misses what its components rely on; one line per problem.</summary>
public sealed class SceneCheckException : ContentException
{
    public SceneCheckException(IReadOnlyList<string> problems)
        : base(FileOf(problems[0]), "scene check", string.Join(Environment.NewLine, problems), string.Join(Environment.NewLine, problems)) =>
        Problems = problems;

    public IReadOnlyList<string> Problems { get; }

    static string FileOf(string problem) => problem[..Math.Max(0, problem.IndexOf(':'))];
}

using Lowlight.Engine.Rendering;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// What the components of a freshly built scene rely on: tagged objects, children by name, components on them, build
/// indices. It runs after the scene is built and its references are set, before any creation call, so a scene that
/// misses something fails its load (or the content check) naming the file and the component's place in it, instead
/// of failing in a frame later.
/// </summary>
/// <remarks>
/// Each look-up hands over what it found, so a component states each dependency once, where it keeps it:
/// <c>anim = check.Own&lt;Animator&gt;();</c> in <c>OnCheckScene</c>, and nothing is looked up again in
/// <c>OnCreate</c>. When something is missing the look-up records the problem and returns null in spite of its type;
/// the load then fails, so no creation or later call ever sees it. A look-up on an object that an earlier look-up did
/// not find records nothing more. Code in a check that reads what it found asks <see cref="AllFound"/> first.
/// </remarks>
public sealed class SceneCheck
{
    readonly List<string> problems = new();
    readonly List<string> warnings = new();
    string where = "";
    Component? current;
    int problemsBefore;

    internal SceneCheck(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public IReadOnlyList<string> Problems => problems;
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>Whether everything the component being checked asked for so far was there.</summary>
    public bool AllFound => problems.Count == problemsBefore;

    internal void Enter(Component component, string file, string jsonPath)
    {
        current = component;
        problemsBefore = problems.Count;
        where = $"{file}: {jsonPath}: {component.GetType().Name} on '{component.SceneObject.Name}'";
    }

    /// <summary>The one active object that carries <paramref name="tag"/>; a problem when there is none.</summary>
    public SceneObject Tagged(string tag) => Found(Scene.FindWithTag(tag), $"needs an active object tagged \"{tag}\"");

    /// <summary>
    /// The one active object that carries <paramref name="tag"/>, for a look-up that finds a single object: none, or
    /// a second one that the look-up would never find, is a problem.
    /// </summary>
    public SceneObject TaggedOnce(string tag)
    {
        var found = Scene.FindAllWithTag(tag);
        if (found.Length > 1)
            Fail($"needs exactly one active object tagged \"{tag}\", but {found.Length} are: {string.Join(", ", found.Select(o => $"'{o.Name}'"))}");
        return Found(found.Length == 0 ? null : found[0], $"needs an active object tagged \"{tag}\"");
    }

    /// <summary>The component of kind <typeparamref name="T"/> on the object tagged <paramref name="tag"/>.</summary>
    public T Tagged<T>(string tag) where T : class => On<T>(Tagged(tag));

    /// <summary>Where the object tagged <paramref name="tag"/> stands, for a component that follows it.</summary>
    public Transform TaggedTransform(string tag) => Tagged(tag)?.Transform!;

    /// <summary>A component of kind <typeparamref name="T"/> on the checked component's own object.</summary>
    public T Own<T>() where T : class => On<T>(current!.SceneObject);

    /// <summary>A component of kind <typeparamref name="T"/> on <paramref name="obj"/>; a problem when it has none.</summary>
    public T On<T>(SceneObject? obj) where T : class
    {
        if (obj == null) return Unreachable<T>();
        return Found(obj.GetComponent<T>(), $"needs a {typeof(T).Name} on '{obj.Name}'");
    }

    /// <summary>A component of kind <typeparamref name="T"/> on <paramref name="obj"/> or below it.</summary>
    public T InChildren<T>(SceneObject? obj) where T : class
    {
        if (obj == null) return Unreachable<T>();
        return Found(obj.GetComponentInChildren<T>(), $"needs a {typeof(T).Name} on '{obj.Name}' or one of its children");
    }

    /// <summary>The direct child of that name; a problem when there is none.</summary>
    public SceneObject Child(SceneObject? parent, string name)
    {
        if (parent == null) return Unreachable<SceneObject>();
        return Found(parent.FindChild(name), $"needs '{parent.Name}' to have a child named \"{name}\"");
    }

    /// <summary>The scene's main camera (tagged "MainCamera"); <paramref name="purpose"/> says what for.</summary>
    public Camera MainCamera(string purpose) =>
        Found(Camera.FindMain(Scene), $"needs a main camera (tagged \"{Camera.MainCameraTag}\") {purpose}");

    /// <summary>Anything else a component relies on: <paramref name="found"/>, or <paramref name="problem"/> when it is null.</summary>
    public T Found<T>(T? found, string problem) where T : class
    {
        if (found == null) Fail(problem);
        return found!;
    }

    // The object to look on was itself missing, which is already a problem; a null handed in for another reason is one too.
    T Unreachable<T>() where T : class
    {
        if (AllFound) Fail($"needs a {typeof(T).Name} on an object it did not find");
        return null!;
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

    /// <summary>A problem of the component being checked; the same problem twice (two look-ups of one thing) counts once.</summary>
    public void Fail(string problem)
    {
        var line = $"{where}: {problem}";
        for (var i = problemsBefore; i < problems.Count; i++)
            if (problems[i] == line) return;
        problems.Add(line);
    }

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

    /// <summary>
    /// A component added to a live scene outside a build (by code, during play) is checked on its own just before its
    /// creation call, so that it too never runs without what it relies on.
    /// </summary>
    internal static void Alone(Component component)
    {
        var obj = component.SceneObject;
        Run(obj.Scene, [(component, $"scene '{obj.Scene.Name}'", $"object '{PathOf(obj)}'")]);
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
            component.Checked = true;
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

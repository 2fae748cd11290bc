/*
 * Covers how scenes are found, loaded and checked from a content folder on disk. Each test writes
 * a throwaway ContentFolder, and most open a GameHost over it, load by build index or by path, and
 * step a manual clock to see in which frame the new scene takes over. The later tests run
 * ContentCheck, which builds the scenes and templates without entering them and returns one line
 * of text for each problem.
 */
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

public class BuildListTests
{
    /// <summary>
    /// Position in the list is the build index: startup is 0 and menu is 1. In startup, "keeper"
    /// carries a SurvivorProbe, which marks its object to survive loads in its creation call;
    /// "local" has no such mark and so shows what a load removes.
    /// </summary>
    static ContentFolder TwoScenes() => new ContentFolder()
        .Scene("startup.json", """
            { "objects": [ { "name": "keeper", "components": [ { "type": "SurvivorProbe" } ] }, { "name": "local" } ] }
            """)
        .Scene("menu.json", """{ "objects": [ { "name": "menuCamera", "tag": "MenuCamera" } ] }""")
        .BuildList("startup.json", "menu.json");

    [Fact]
    public void The_build_list_names_its_scenes_by_index_and_a_survivor_crosses_a_plain_load_untouched()
    {
        using var folder = TwoScenes();
        var (host, clock, _) = folder.Host();
        Assert.Equal(2, host.Scenes.BuildCount);
        Assert.Equal("menu", host.Scenes.Source.NameOf(1));

        host.Scenes.LoadNow(0);
        var keeper = host.Scene.Find("keeper")!.GetComponent<SurvivorProbe>()!;
        host.Step(clock, 2);
        host.Scenes.LoadScene(1);
        Assert.Equal(0, host.Scene.BuildIndex); // a plain load replaces the scene at the end of the frame
        host.Step(clock);

        Assert.Equal((1, "menu"), (host.Scene.BuildIndex, host.Scene.Name));
        Assert.Null(host.Scene.Find("local"));
        Assert.NotNull(host.Scene.FindWithTag("MenuCamera"));
        // The very same object must cross over, not a copy built again, and its Scene must now be
        // the new one.
        Assert.Same(keeper.SceneObject, host.Scene.Find("keeper"));
        Assert.Same(host.Scene, keeper.Scene);
        // Still 1: crossing into another scene does not run the creation call a second time.
        Assert.Equal(1, keeper.created);
        host.Step(clock);
        // Two frames before the request, one in the frame that ends with the load and one in the
        // new scene: 2 + 1 + 1 = 4. A frame skipped or run twice during the change would alter the
        // sum.
        Assert.Equal(4, keeper.frames);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame()
    {
        using var folder = TwoScenes();
        var (host, clock, _) = folder.Host();
        host.Scenes.LoadNow(0);
        var operation = host.Scenes.LoadSceneAsync(1);
        // The first frame after the request leaves the old scene in place; the second one
        // completes the operation. A plain LoadScene would already have changed scenes at the end
        // of the first.
        host.Step(clock);
        Assert.False(operation.IsDone);
        Assert.Equal(0, host.Scene.BuildIndex);
        host.Step(clock);
        Assert.True(operation.IsDone);
        Assert.False(operation.Failed);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Contains("sceneLoaded 1", host.Events.Items);
    }

    [Fact]
    public void A_scene_file_outside_the_list_loads_by_path_and_an_unknown_extension_is_refused()
    {
        using var folder = TwoScenes().Scene("extra.json", """{ "objects": [ { "name": "extra" } ] }""").Scene("level.txt", "####");
        var (host, _, log) = folder.Host();
        host.Scenes.LoadFileNow(folder.PathOf("scenes/extra.json"));
        // A scene loaded by path has no place in the list, so its index is -1, and it takes its
        // name from the file name without the extension.
        Assert.Equal((-1, "extra"), (host.Scene.BuildIndex, host.Scene.Name));

        host.Scenes.LoadFileNow(folder.PathOf("scenes/level.txt"));
        // The refusal goes to the log instead of being thrown, and the scene loaded before stays
        // in force.
        Assert.Equal("extra", host.Scene.Name);
        Assert.Contains(log.Lines, l => l.Contains("level.txt") && l.Contains("no scene loader reads '.txt' files"));
    }

    [Fact]
    public void Another_file_format_can_join_the_build_list_by_its_extension()
    {
        // List entries are resolved against the scenes folder, so "../levels/level01.txt" leads to
        // levels/level01.txt under the root.
        using var folder = new ContentFolder().BuildList("../levels/level01.txt");
        Directory.CreateDirectory(folder.PathOf("levels"));
        File.WriteAllText(folder.PathOf("levels/level01.txt"), "three rooms");
        var content = new ContentLibrary(folder.Root);
        var source = new JsonSceneSource(content);
        // The format has to be registered before the load, since the extension of the listed file
        // picks its reader.
        source.RegisterFormat("txt", new TextRooms());
        var host = new GameHost(new HostOptions { Content = content, Scenes = source, CatchComponentErrors = false });
        host.Scenes.LoadNow(0);
        Assert.Equal("level01", host.Scene.Name);
        Assert.Equal(["three", "rooms"], host.Scene.Objects.Select(o => o.Name));
    }

    sealed class TextRooms : ISceneFileFormat
    {
        /// <summary>
        /// Makes one object per word, so "three rooms" gives "three" and "rooms", in that order.
        /// </summary>
        public void Build(Scene scene, string path)
        {
            foreach (var word in File.ReadAllText(path).Split(' ')) scene.CreateObject(word);
        }
    }

    [Theory]
    [InlineData(null, "file", "the build list is missing")]
    [InlineData("""{ "levels": [] }""", "$", "expected { \"scenes\"")]
    [InlineData("""{ "scenes": ["a.json", 3] }""", "$.scenes[1]", "expected a scene file name")]
    public void A_bad_build_list_is_reported_with_its_place(string? json, string where, string problem)
    {
        using var folder = new ContentFolder();
        // With null no build.json is written at all, which is the missing-file case.
        if (json != null) folder.Scene("build.json", json);
        // The constructor itself reads the list, so a bad one fails before there is a host or a
        // scene.
        var e = Assert.Throws<ContentException>(() => new JsonSceneSource(new ContentLibrary(folder.Root)));
        Assert.EndsWith("build.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void The_content_check_builds_every_scene_and_template_without_running_them_and_names_each_problem()
    {
        using var folder = new ContentFolder()
            .Scene("good.json", """{ "objects": [ { "template": "fine" } ] }""")
            .Scene("bad.json", """{ "objects": [ { "name": "a", "components": [ { "type": "Nope" } ] } ] }""")
            .Template("fine", """{ "name": "fine", "components": [ { "type": "SurvivorProbe" } ] }""")
            // A reference outside the instance can only be judged where the template is used.
            .Template("aims", """{ "name": "aims", "components": [ { "type": "SpawnProbe", "muzzle": "player/gun" } ] }""")
            .Template("wrong", """{ "name": "wrong", "components": [ { "type": "SpawnProbe", "value": "x" } ] }""")
            .BuildList("good.json", "bad.json");
        var (host, _, _) = folder.Host();

        var problems = ContentCheck.Run(host, host.Scenes.Source);

        // Only bad.json, with its unknown component type, and "wrong", with text in an int field,
        // count. "aims" points at player/gun, outside itself, and is not reported.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("scene 1: ", problems[0]);
        Assert.Contains("bad.json: $.objects[0].components[0].type: there is no component type 'Nope'", problems[0]);
        Assert.StartsWith("template wrong: ", problems[1]);
        Assert.Contains("wrong.json: $.components[0].value", problems[1]);
        Assert.Equal(-1, host.Scene.BuildIndex); // nothing was entered
    }

    [Fact]
    public void The_content_check_also_builds_example_scenes_outside_the_build_list()
    {
        using var folder = new ContentFolder()
            .Scene("good.json", """{ "objects": [ { "name": "a" } ] }""")
            .BuildList("good.json");
        // ContentFolder creates only scenes and templates, so a deeper folder must be made before
        // a file is written into it.
        Directory.CreateDirectory(folder.PathOf("scenes/fixtures"));
        File.WriteAllText(folder.PathOf("scenes/fixtures/room.json"), """{ "objects": [ { "name": "b", "layer": 40 } ] }""");
        var (host, _, _) = folder.Host();

        var problems = ContentCheck.Run(host, host.Scenes.Source);

        var problem = Assert.Single(problems);
        // With no build index to go by, an extra scene is named by its path relative to the
        // content root.
        Assert.StartsWith("scene " + Path.Combine("scenes", "fixtures", "room.json") + ": ", problem);
        Assert.Contains("$.objects[0].layer", problem);
    }

    [Fact]
    public void Folder_links_under_the_scenes_are_not_followed_so_the_check_ends_and_reads_each_scene_once()
    {
        using var folder = new ContentFolder()
            .Scene("good.json", """{ "objects": [ { "name": "a" } ] }""")
            .BuildList("good.json");
        Directory.CreateDirectory(folder.PathOf("scenes/fixtures"));
        File.WriteAllText(folder.PathOf("scenes/fixtures/room.json"), """{ "objects": [ { "name": "b" } ] }""");
        // Two links back to where they stand: followed, the walk never ends.
        Directory.CreateSymbolicLink(folder.PathOf("scenes/fixtures/loop"), folder.PathOf("scenes/fixtures"));
        // If followed, this link would also lead to good.json and room.json again under other
        // paths.
        Directory.CreateSymbolicLink(folder.PathOf("scenes/fixtures/up"), folder.PathOf("scenes"));
        var (host, _, _) = folder.Host();

        var extra = ContentCheck.ExtraSceneFiles(host.Content, host.Scenes.Source);

        Assert.Equal([Path.GetFullPath(folder.PathOf("scenes/fixtures/room.json"))], extra);
        Assert.Empty(ContentCheck.Run(host, host.Scenes.Source));
    }
}

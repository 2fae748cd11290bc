/*
 * Covers what a reload of edited content relies on. A ContentLibrary records the files that builds
 * read or looked for, and keeps each loaded asset for as long as it lives. An edit on disk
 * therefore shows only after a new library is handed to the host and the scene is loaded again.
 * The scene manager holds the last load error until a load succeeds.
 */
using Lowlight.Engine.Content;
using Lowlight.Engine.Rendering;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>What a scene being edited is reloaded by: the files its build read, why a load failed, a library read afresh.</summary>
public class ContentReloadTests
{
    /// <summary>
    /// missing.json names a template that does not exist and stays out of the build list, so tests
    /// load it by path. No scene uses the "unused" template.
    /// </summary>
    static ContentFolder Room() => new ContentFolder()
        .Template("crate", """{ "name": "crate", "components": [ { "type": "MeshRenderer", "Material": "wood" } ] }""")
        .Template("unused", """{ "name": "unused" }""")
        .Scene("room.json", """{ "objects": [ { "template": "crate", "name": "crate" } ] }""")
        .Scene("missing.json", """{ "objects": [ { "template": "barrel" } ] }""")
        .BuildList("room.json");

    /// <summary>
    /// The color is pasted in as raw JSON, so it must be an array such as "[0, 0, 1]".
    /// </summary>
    static void Materials(ContentFolder folder, string color) =>
        File.WriteAllText(folder.PathOf("materials.json"), $$"""{ "wood": { "color": {{color}} } }""");

    [Fact]
    public void A_library_lists_the_files_a_build_read_and_those_it_looked_for_in_vain()
    {
        using var folder = Room();
        Materials(folder, "[0.5, 0.3, 0.1]");
        var (host, _, _) = folder.Host();

        host.Scenes.LoadNow(0);
        host.Scenes.LoadFileNow(folder.PathOf("scenes/missing.json"));

        // barrel.json is expected although it does not exist, since creating it would change the
        // result. The scene files themselves and the unused template are not in the list.
        var expected = new[] { "materials.json", "templates/barrel.json", "templates/crate.json" }.Select(f => Path.GetFullPath(folder.PathOf(f)));
        Assert.Equal(expected.Order(), host.Content.FilesRead.Order());
    }

    [Fact]
    public void A_failed_load_keeps_its_error_naming_the_file_until_a_load_succeeds()
    {
        using var folder = Room();
        Materials(folder, "[0.5, 0.3, 0.1]");
        var (host, _, _) = folder.Host();

        host.Scenes.LoadFileNow(folder.PathOf("scenes/missing.json"));
        Assert.Contains("missing.json", host.Scenes.LastLoadError!.Message);
        Assert.Contains("barrel", host.Scenes.LastLoadError.Message);

        host.Scenes.LoadNow(0);
        Assert.Null(host.Scenes.LastLoadError);
    }

    [Fact]
    public void A_fresh_library_put_in_force_reads_an_edited_file_the_old_one_keeps_from_before()
    {
        using var folder = Room();
        Materials(folder, "[0.5, 0.3, 0.1]");
        var (host, _, _) = folder.Host();
        host.Scenes.LoadNow(0);
        var old = host.Content;

        Materials(folder, "[0, 0, 1]");
        host.Scenes.LoadNow(0);
        Assert.Equal(0.5f, Wood(host).Color.X); // assets are kept for the run

        // The new library must share the host's component types; one built without them is refused
        // with an ArgumentException, as the last assertion shows.
        host.UseContent(new ContentLibrary(old.Root, host.Types));
        host.Scenes.LoadNow(0);
        Assert.Equal(1f, Wood(host).Color.Z);
        Assert.Equal(0.5f, old.GetMaterial("wood").Color.X);
        Assert.Throws<ArgumentException>(() => host.UseContent(new ContentLibrary(old.Root)));
    }

    static Material Wood(Platform.GameHost host) => host.Scene.Find("crate")!.GetComponent<MeshRenderer>()!.Material!;
}

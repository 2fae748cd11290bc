/*
 * Feeds awkward strings to the readers for scenes, sounds, materials and animators and inspects
 * the ContentException that comes back. Read chooses the reader from a row's kind, so the same two
 * theories cover the different formats. The last test covers the rules for object names, which
 * ObjectPlanner applies while planning a scene.
 */
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>
/// Text that parses but is no text (a lone surrogate escape), and text so long that repeating it would flood the
/// log: each file kind refuses the first with its path and shows the second cut short.
/// </summary>
public sealed class UnreadableTextTests
{
    /// <summary>
    /// In raw string literals the backslash escapes stay as typed, so it is the JSON reader that
    /// meets them and not the C# compiler. The rows put a high or a low half in keys as well as in
    /// values.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "scene", """{"name":"s","objects":[{"name":"a","bad\ud800":1}]}""" },
        { "scene", """{"name":"s","objects":[{"name":"a\udc00"}]}""" },
        { "sounds", """{"sampleRate":22050,"clips":{"a\ud800":{}}}""" },
        { "materials", """{"wall":{"color":[1,1,1],"pattern":"\udc00"}}""" },
        { "animator", """{"layers":[{"name":"\ud800x","states":[]}]}""" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_is_refused_naming_the_file(string kind, string text)
    {
        var e = Assert.Throws<ContentException>(() => Read(kind, text, "f.json"));
        Assert.Equal("f.json", e.File);
        Assert.Contains("lone UTF-16 surrogate", e.Problem);
        Assert.StartsWith("$", e.Where);
    }

    /// <summary>
    /// Takes the file name just for use in errors, since the text is passed in directly. A kind
    /// that is not listed falls through to the animator reader.
    /// </summary>
    static void Read(string kind, string text, string file)
    {
        switch (kind)
        {
            case "scene":
                // Planning needs a content library, so an empty folder backs it; the using block
                // disposes the folder even when the planner throws, as these rows expect.
                using (var folder = new ContentFolder())
                    new ObjectPlanner(TestTypes.Library(folder.Root)).PlanScene(JsonFiles.Parse(text, file), file);
                break;
            case "sounds": SoundRecipeReader.Parse(text, file); break;
            case "materials": ContentLibrary.ParseMaterials(text, file); break;
            default: AnimatorControllerLoader.Parse(text, file); break;
        }
    }

    public static TheoryData<string, string> LongValues => new()
    {
        { "scene", $$"""{"objects":[{"name":"a","{{new string('k', 100_000)}}":1}]}""" },
        { "scene", $$"""{"objects":[{"name":"a","components":[{"type":"{{new string('T', 100_000)}}"}]}]}""" },
        { "scene", $$"""{"objects":[{"name":"a","components":[{"type":"Light","Range":"{{new string('x', 100_000)}}"}]}]}""" },
        { "scene", $$"""{"objects":[{"name":"{{new string('g', 100_000)}}"}]}""" },
        { "sounds", "{\"clips\":{\"a\":{\"length\":1,\"parts\":[{\"wave\":\"" + new string('w', 100_000) + "\"}]}}}" },
        { "animator", "{\"layers\":[{\"name\":\"l\",\"states\":[{\"name\":\"s\",\"clip\":\"" + new string('c', 100_000) + "\"}]}]}" },
    };

    [Theory]
    [MemberData(nameof(LongValues))]
    public void A_long_value_is_shown_cut_short(string kind, string text)
    {
        var e = Assert.Throws<ContentException>(() => Read(kind, text, "f.json"));
        // The inputs run to 100000 characters, so a message within 1000 cannot have repeated the
        // value in full.
        Assert.InRange(e.Message.Length, 1, 1000);
        Assert.Equal("f.json", e.File);
    }

    [Fact]
    public void An_object_name_has_a_length_limit_and_no_control_characters()
    {
        using var folder = new ContentFolder();
        var content = TestTypes.Library(folder.Root);
        var planner = new ObjectPlanner(content);
        // 65 characters is one over the limit; the last line of this test plans a name of exactly
        // 64, which passes by not throwing.
        var longName = Assert.Throws<ContentException>(() => planner.PlanScene(JsonFiles.Parse($$"""{"objects":[{"name":"{{new string('g', 65)}}"}]}""", "f.json"), "f.json"));
        Assert.Contains("at most 64 characters", longName.Problem);
        var nul = Assert.Throws<ContentException>(() => new ObjectPlanner(content).PlanScene(JsonFiles.Parse("""{"objects":[{"name":"guard\u0000"}]}""", "f.json"), "f.json"));
        Assert.Contains("'guard\\u0000'", nul.Problem);
        new ObjectPlanner(content).PlanScene(JsonFiles.Parse($$"""{"objects":[{"name":"{{new string('g', 64)}}"}]}""", "f.json"), "f.json");
    }
}

using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Tests.Preferences;

/// <summary>Two games on one file, links where the file or its temporary name should be.</summary>
public sealed class PreferencesSafetyTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-prefs-").FullName;

    string File => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_game_on_the_same_file_reads_it_says_one_is_running_and_saves_nothing_until_the_first_lets_go()
    {
        System.IO.File.WriteAllText(File, """{ "lvl2": 1 }""");
        using var first = new Engine.Platform.Preferences(File, new MemoryLog(), exclusive: true);
        var log = new MemoryLog();
        var second = new Engine.Platform.Preferences(File, log, exclusive: true);

        Assert.Equal(1, second.GetInt("lvl2"));
        Assert.False(second.Saves);
        Assert.Single(log.Lines, l => l.StartsWith("warning: another game is running on the preferences") && l.Contains(".lock"));
        second.SetInt("lvl2", 0);
        second.FlushIfChanged();
        Assert.Equal("""{ "lvl2": 1 }""", System.IO.File.ReadAllText(File));

        first.SetInt("lvl3", 1);
        first.FlushIfChanged();
        Assert.Equal(1, first.WriteCount);
        first.Dispose();
        using var third = new Engine.Platform.Preferences(File, new MemoryLog(), exclusive: true);
        Assert.True(third.Saves);
        Assert.Equal(1, third.GetInt("lvl3"));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_leads_no_bytes_elsewhere()
    {
        var victim = Path.Combine(folder, "unrelated.txt");
        System.IO.File.WriteAllText(victim, "keep me");
        System.IO.File.CreateSymbolicLink(File + ".tmp", victim);
        var prefs = new Engine.Platform.Preferences(File, new MemoryLog());
        prefs.SetInt("lvl2", 1);
        prefs.FlushIfChanged();

        Assert.Equal("keep me", System.IO.File.ReadAllText(victim));
        Assert.Null(new FileInfo(File).LinkTarget);
        Assert.Equal(1, new Engine.Platform.Preferences(File, new MemoryLog()).GetInt("lvl2"));
        Assert.Empty(Directory.GetFiles(folder, "preferences.json.tmp-*"));
    }

    [Fact]
    public void A_linked_preferences_file_stays_a_link_and_its_target_holds_the_progress()
    {
        var real = Path.Combine(folder, "synced", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        System.IO.File.WriteAllText(real, """{ "lvl2": 1 }""");
        System.IO.File.CreateSymbolicLink(File, real);

        var prefs = new Engine.Platform.Preferences(File, new MemoryLog());
        Assert.Equal(1, prefs.GetInt("lvl2"));
        prefs.SetInt("lvl3", 1);
        prefs.FlushIfChanged();

        Assert.Equal(real, new FileInfo(File).LinkTarget);
        Assert.Equal((1, 1), (new Engine.Platform.Preferences(real, new MemoryLog()).GetInt("lvl2"), new Engine.Platform.Preferences(real, new MemoryLog()).GetInt("lvl3")));
    }
}

/*
 * Exercises preferences on a real temporary folder when something else is in the way: a second
 * holder of the lock, symbolic links, a device, or a folder or plain file in the wrong place. An
 * instance opened as exclusive takes a ".lock" file beside the preferences and keeps it until
 * disposed; one that fails to get it can still read but reports that it does not save. Each test
 * arranges the files first, because the lock and the reading happen in the constructor, and then
 * checks both the log and what is left on disk.
 */
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Tests.Preferences;

/// <summary>Two games on one file, links where the file or its temporary name should be.</summary>
public sealed class PreferencesSafetyTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-prefs-").FullName;

    /// <summary>
    /// This property hides the System.IO class of the same name, so file calls in this class are
    /// written out as System.IO.File.
    /// </summary>
    string File => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_game_on_the_same_file_reads_it_says_one_is_running_and_saves_nothing_until_the_first_lets_go()
    {
        System.IO.File.WriteAllText(File, """{ "lvl2": 1 }""");
        // The first instance must stay undisposed while the second is built, or the lock would be
        // free and the second would save.
        using var first = new Engine.Platform.Preferences(File, new MemoryLog(), exclusive: true);
        var log = new MemoryLog();
        var second = new Engine.Platform.Preferences(File, log, exclusive: true);

        Assert.Equal(1, second.GetInt("lvl2"));
        Assert.False(second.Saves);
        Assert.Single(log.Lines, l => l.StartsWith("warning: another game is running on the preferences") && l.Contains(".lock"));
        second.SetInt("lvl2", 0);
        second.FlushIfChanged();
        // Comparing the exact text shows that the second instance's change from 1 to 0 was not
        // written, not even as reformatted JSON.
        Assert.Equal("""{ "lvl2": 1 }""", System.IO.File.ReadAllText(File));

        first.SetInt("lvl3", 1);
        first.FlushIfChanged();
        Assert.Equal(1, first.WriteCount);
        // Releases the lock early so that the third can take it. The using declaration disposes
        // the first again at the end of the test, so Dispose has to stand a second call.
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
        // A save that wrote through this fixed, guessable name would follow the link and overwrite
        // the victim file.
        System.IO.File.CreateSymbolicLink(File + ".tmp", victim);
        var prefs = new Engine.Platform.Preferences(File, new MemoryLog());
        prefs.SetInt("lvl2", 1);
        prefs.FlushIfChanged();

        Assert.Equal("keep me", System.IO.File.ReadAllText(victim));
        // A null link target means the saved preferences are a regular file, so the planted link
        // was not moved into their place either.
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

        // Renaming a finished temporary file onto the link itself would replace the link and leave
        // the target stale; the link must survive and the write must land on what it points to.
        Assert.Equal(real, new FileInfo(File).LinkTarget);
        // Read through the real path, so the values are proven to be in the target: the old lvl2
        // and the new lvl3 together.
        Assert.Equal((1, 1), (new Engine.Platform.Preferences(real, new MemoryLog()).GetInt("lvl2"), new Engine.Platform.Preferences(real, new MemoryLog()).GetInt("lvl3")));
    }

    [Loading.LinuxFact]
    public void A_device_in_the_files_place_gets_no_lock_beside_it_and_nothing_is_saved()
    {
        var log = new MemoryLog();
        var prefs = new Engine.Platform.Preferences("/dev/null", log, exclusive: true);
        Assert.False(prefs.Saves);
        // The device is refused before locking, so no stray lock file appears in the system's
        // device folder.
        Assert.False(System.IO.File.Exists("/dev/null.lock"));
        Assert.Single(log.Lines, l => l.Contains("/dev/null are a character device, not a regular file"));
    }

    [Fact]
    public void A_folder_in_the_locks_place_is_named_as_such()
    {
        Directory.CreateDirectory(File + ".lock");
        var log = new MemoryLog();
        var prefs = new Engine.Platform.Preferences(File, log, exclusive: true);
        Assert.False(prefs.Saves);
        Assert.Single(log.Lines, l => l.Contains($"{File}.lock is a folder, not the lock of the preferences {File}"));
    }

    [Fact]
    public void A_lock_that_cannot_be_made_is_reported_as_such_not_as_another_game()
    {
        // A file where the folder should be fails the lock as a read-only folder does, for root too.
        var blocker = Path.Combine(folder, "blocker");
        System.IO.File.WriteAllText(blocker, "");
        // This path runs through a regular file as if it were a folder, so creating the lock must
        // fail although nobody holds it.
        var inside = Path.Combine(blocker, "preferences.json");
        var log = new MemoryLog();
        var prefs = new Engine.Platform.Preferences(inside, log, exclusive: true);
        Assert.False(prefs.Saves);
        Assert.Single(log.Lines, l => l.Contains($"the lock {inside}.lock of the preferences {inside} cannot be made"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("another"));
    }

    [Fact]
    public void A_lock_held_by_another_program_is_not_called_a_game()
    {
        // FileShare.None keeps the lock file open exclusively, and FileMode.Create leaves it
        // empty, so nothing in it names a game.
        using var other = new FileStream(File + ".lock", FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        var log = new MemoryLog();
        var prefs = new Engine.Platform.Preferences(File, log, exclusive: true);
        Assert.False(prefs.Saves);
        Assert.Single(log.Lines, l => l.Contains($"another program holds {File}.lock"));
    }

    [Fact]
    public void A_second_game_leaves_a_damaged_file_where_it_is_while_the_first_holds_it()
    {
        using var first = new Engine.Platform.Preferences(File, new MemoryLog(), exclusive: true);
        // Written only after the first instance has opened, so the second is the one that meets
        // the damage. Moving the file aside is reserved for the holder of the lock.
        System.IO.File.WriteAllText(File, "{ broken");
        var log = new MemoryLog();
        var second = new Engine.Platform.Preferences(File, log, exclusive: true);
        Assert.Empty(second.Values);
        Assert.Equal("{ broken", System.IO.File.ReadAllText(File));
        Assert.False(System.IO.File.Exists(File + ".bad"));
        // Both instances live in this test process, so the process number reported for the other
        // game is our own.
        Assert.Contains(log.Lines, l => l.Contains($"another game is running on the preferences {File} (process {Environment.ProcessId}"));
        Assert.Contains(log.Lines, l => l.Contains("are damaged") && l.Contains("left as they are"));
    }

    [Fact]
    public void Temporary_files_of_a_killed_game_are_removed_by_the_next_one_that_holds_the_lock()
    {
        System.IO.File.WriteAllText(File, """{ "lvl2": 1 }""");
        // Built from the prefix the engine itself uses, so that the clean-up recognises it as a
        // leftover of an interrupted save.
        var left = AtomicFile.TemporaryPrefixOf(File) + "0123456789ab";
        System.IO.File.WriteAllText(left, "{ half");
        var other = Path.Combine(folder, "notes.txt");
        System.IO.File.WriteAllText(other, "mine");

        using (new Engine.Platform.Preferences(File, new MemoryLog())) Assert.True(System.IO.File.Exists(left)); // a look takes no lock
        using var game = new Engine.Platform.Preferences(File, new MemoryLog(), exclusive: true);
        Assert.False(System.IO.File.Exists(left));
        // Clean-up goes by the temporary prefix, so an unrelated file in the same folder has to
        // survive.
        Assert.True(System.IO.File.Exists(other));
        Assert.Equal(1, game.GetInt("lvl2"));
    }
}

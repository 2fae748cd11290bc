using Lowlight.Engine.Platform;
using Lowlight.Game;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// A hidden mode for the crash test of the preferences store: runs frames for ever, each changing the store, and
/// prints the number of each frame whose write has completed. The test kills the process at random moments and
/// checks that the file always loads with everything that was reported. A frame whose write did not happen ends the
/// run with exit code 1 and the reason, so a store that cannot save is never reported as saving.
/// </summary>
public static class PrefsStress
{
    public const int KeyCount = 16;

    public static int Run(string file, TextWriter stdout, TextWriter stderr)
    {
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions { RealTime = clock, PreferencesPath = file, Log = new WriterLog(stderr), LockPreferences = true });
        GameModule.Install(host);
        var prefs = host.Preferences;
        if (!prefs.Saves)
        {
            stderr.WriteLine($"lowlight: the preferences {file} cannot be saved in this run (see above)");
            return ExitCode.Failed;
        }
        for (var i = prefs.GetInt("count") + 1; i < int.MaxValue; i++)
        {
            prefs.SetInt("count", i);
            prefs.SetInt($"key{i % KeyCount}", i);
            var writes = prefs.WriteCount;
            clock.Advance(HeadlessRunner.FrameSeconds);
            host.Frame();
            if (prefs.WriteCount == writes)
            {
                stderr.WriteLine($"lowlight: frame {i}: the preferences were not saved to {file}");
                return ExitCode.Failed;
            }
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return ExitCode.Ok;
    }
}

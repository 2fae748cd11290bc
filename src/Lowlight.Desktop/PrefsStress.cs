using Lowlight.Engine;
using Lowlight.Game;

namespace Lowlight.Desktop;

/// <summary>
/// A hidden mode for the crash test of the preferences store: runs frames for ever, each changing the store, and
/// prints the number of each frame whose write has completed. The test kills the process at random moments and
/// checks that the file always loads with everything that was reported.
/// </summary>
public static class PrefsStress
{
    public const int KeyCount = 16;

    public static int Run(string file, TextWriter stdout, TextWriter stderr)
    {
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions { RealTime = clock, PreferencesPath = file, Log = new WriterLog(stderr) });
        GameModule.Install(host);
        var prefs = host.Preferences;
        for (var i = prefs.GetInt("count") + 1; i < int.MaxValue; i++)
        {
            prefs.SetInt("count", i);
            prefs.SetInt($"key{i % KeyCount}", i);
            clock.Advance(HeadlessRunner.FrameSeconds);
            host.Frame();
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return ExitCode.Ok;
    }
}

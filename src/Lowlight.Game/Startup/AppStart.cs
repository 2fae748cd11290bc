using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Startup;

/// <summary>Switches the engine's own usage analytics and performance reporting off as the start-up scene is made.</summary>
public sealed class AppStart : Component
{
    protected override void OnCreate()
    {
        var switches = Scene.Host.Switches;
        switches.AnalyticsEnabled = false;
        switches.AnalyticsDeviceStatsEnabled = false;
        switches.AnalyticsInitializeOnStartup = false;
        switches.AnalyticsLimitUserTracking = false;
        switches.PerformanceReportingEnabled = false;
    }
}

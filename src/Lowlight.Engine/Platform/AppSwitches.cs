namespace Lowlight.Engine.Platform;

/// <summary>
/// The engine's own analytics and performance reporting. They exist so the start-up code can switch them off;
/// this engine has no collector behind them and sends nothing anywhere, whatever they say.
/// </summary>
public sealed class AppSwitches
{
    public bool AnalyticsEnabled { get; set; }
    public bool AnalyticsDeviceStatsEnabled { get; set; }
    public bool AnalyticsInitializeOnStartup { get; set; }
    public bool AnalyticsLimitUserTracking { get; set; }
    public bool PerformanceReportingEnabled { get; set; }
}

using Lowlight.Engine.Platform;

namespace Lowlight.Desktop;

/// <summary>Log lines to a writer (standard error), so standard output stays free for traces.</summary>
public sealed class WriterLog : ILog
{
    readonly TextWriter writer;

    public WriterLog(TextWriter writer) => this.writer = writer;

    public void Info(string message) => writer.WriteLine($"info: {message}");
    public void Warn(string message) => writer.WriteLine($"warning: {message}");
    public void Error(string message) => writer.WriteLine($"error: {message}");
}

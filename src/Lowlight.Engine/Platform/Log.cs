namespace Lowlight.Engine.Platform;

public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

/// <summary>Writes to standard error, so standard output stays free for traces and listings.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine($"info: {message}");
    public void Warn(string message) => Console.Error.WriteLine($"warning: {message}");
    public void Error(string message) => Console.Error.WriteLine($"error: {message}");
}

/// <summary>Keeps every line; tests read them.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string message) => Lines.Add("info: " + message);
    public void Warn(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);
}

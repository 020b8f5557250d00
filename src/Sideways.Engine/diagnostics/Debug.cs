namespace Sideways.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>A place log lines go to: the console, a file, or a test's list.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Lines go to every registered sink; the console sink is on by default and the
/// program adds a file sink in the data folder. Safe to call from any thread.
/// </summary>
public static class Debug
{
    static readonly object gate = new();
    static ILogSink[] sinks = { new ConsoleLogSink() };

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            var next = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(next, 0);
            next[^1] = sink;
            sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Turns the console sink off or on (tests keep their output quiet).</summary>
    public static bool consoleEnabled { get; set; } = true;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.unscaledTimeAsDouble);
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            if (!consoleEnabled && current[i] is ConsoleLogSink) continue;
            try { current[i].Write(entry); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Writes info lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level stay out of the console (they still reach the other sinks).</summary>
    public static LogLevel minimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimumLevel) return;
        switch (entry.Level)
        {
            case LogLevel.Info: Console.Out.WriteLine(entry.Message); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + entry.Message); break;
            default: Console.Error.WriteLine("error: " + entry.Message); break;
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public LogEntry[] Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}

namespace PoseParty.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info = 0,
    /// <summary>Something unexpected that the game survives.</summary>
    Warning = 1,
    /// <summary>A failure.</summary>
    Error = 2,
}

/// <summary>Receives every log line at or above the log's minimum level.</summary>
public interface ILogSink
{
    /// <summary>Receives one line.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: information, warning and error lines fanned out to sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    /// <summary>Removes a sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Logs information.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack trace as an error.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Logs a line at a level (lines below MinimumLevel are dropped).</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (Gate)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }
}

/// <summary>Writes log lines to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Writes the line to the console (errors to standard error).</summary>
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>Appends log lines to a file; opened once, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    /// <summary>Appends lines to the file at path (created with its folder).</summary>
    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>Appends the line with its level.</summary>
    public void Write(LogLevel level, string message)
    {
        _writer.WriteLine($"{DateTime.UtcNow:O} {level}: {message}");
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps every line in memory; tests install one to read what the game logged.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    /// <summary>A capture, installed as a sink unless install is false.</summary>
    public LogCapture(bool install = true)
    {
        if (install)
        {
            Log.AddSink(this);
        }
    }

    /// <summary>Every captured line with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    /// <summary>The captured messages of one level.</summary>
    public IEnumerable<string> Lines(LogLevel level)
    {
        foreach (var entry in _entries)
        {
            if (entry.Level == level)
            {
                yield return entry.Message;
            }
        }
    }

    /// <summary>True when a captured message contains text (at the level, when given).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var entry in _entries)
        {
            if ((level is null || entry.Level == level) && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many captured messages contain text.</summary>
    public int Count(string text)
    {
        var n = 0;
        foreach (var entry in _entries)
        {
            if (entry.Message.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Forgets what was captured.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Captures the line.</summary>
    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    /// <summary>Stops capturing.</summary>
    public void Dispose() => Log.RemoveSink(this);
}

using Core.Saving;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>
/// The run's log file, beside the data folder (not in it, so a save reset keeps it). Each run starts a new file and
/// keeps the previous run's as NAME.log.1; a file that reaches the size cap is rotated the same way, so the two
/// together never hold much more than twice the cap.
/// </summary>
public static class LogFile
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    public static string PathFor(string dataDir) =>
        Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + ".log";

    public static string PreviousPathFor(string dataDir) => PathFor(dataDir) + ".1";

    /// <summary>Opens the log file as a sink; a file that cannot be opened is reported and the run goes on without it.</summary>
    public static RotatingLogSink? Open(string dataDir, TextWriter error, long maxBytes = MaxBytes)
    {
        var path = PathFor(dataDir);
        try
        {
            var sink = new RotatingLogSink(path, maxBytes, error);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"poseparty: no log file: cannot open '{path}': {e.Message}");
            return null;
        }
    }

    public static void Close(RotatingLogSink? sink)
    {
        if (sink is not null)
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }
}

/// <summary>
/// Writes log lines to a file, moving it to NAME.1 at the start and whenever it reaches the cap. The log is a help,
/// not part of the game: a write that fails (a full disk) stops the file with one line on the error stream, and the
/// run goes on.
/// </summary>
public sealed class RotatingLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly TextWriter _error;
    private readonly Func<string, Stream> _create;
    private StreamWriter? _writer;
    private long _written;

    public RotatingLogSink(string path, long maxBytes, TextWriter? error = null)
        : this(path, maxBytes, error, CreateNew)
    {
    }

    /// <summary>create opens the new file (tests give one on a device that is always full).</summary>
    internal RotatingLogSink(string path, long maxBytes, TextWriter? error, Func<string, Stream> create)
    {
        _path = path;
        _maxBytes = maxBytes;
        _error = error ?? Console.Error;
        _create = create;
        Rotate();
    }

    /// <summary>Whether the file is still written (false once a write failed).</summary>
    public bool Writing => _writer is not null;

    public void Write(LogLevel level, string message)
    {
        if (_writer is null)
        {
            return;
        }

        var line = $"{DateTime.UtcNow:O} {level}: {message}";
        if (_written > 0 && _written + line.Length + 1 > _maxBytes)
        {
            try
            {
                Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stop(e);
                return;
            }
        }

        try
        {
            _writer!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
            return;
        }

        _written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last buffered bytes did not fit; what is in the file stays.
        }
    }

    private void Stop(Exception e)
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
        }

        try
        {
            _error.WriteLine($"poseparty: the log file '{_path}' stopped: {e.Message}; the game goes on without it.");
        }
        catch (IOException)
        {
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        switch (NativeFiles.KindOf(_path))
        {
            case SaveFileKind.None:
                break;
            case SaveFileKind.Regular:
                // A rename replaces whatever is at the old name, a link included, without following it.
                File.Move(_path, _path + ".1", overwrite: true);
                break;
            default:
                throw new IOException("it is not a regular file; the log is never written through a link or to a device");
        }

        _writer = new StreamWriter(_create(_path)) { AutoFlush = true };
        _written = 0;
    }

    // Created new, so a link planted at the name after the rename is never followed.
    private static Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
}

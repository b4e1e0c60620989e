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
            var sink = new RotatingLogSink(path, maxBytes);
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

/// <summary>Writes log lines to a file, moving it to NAME.1 at the start and whenever it reaches the cap.</summary>
public sealed class RotatingLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;

    public RotatingLogSink(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        Rotate();
    }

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
                // The log is a help, not part of the game: without a file the run goes on.
                _writer = null;
                return;
            }
        }

        _writer!.WriteLine(line);
        _written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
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

        // Created new, so a link planted at the name after the rename is never followed.
        var stream = new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream) { AutoFlush = true };
        _written = 0;
    }
}

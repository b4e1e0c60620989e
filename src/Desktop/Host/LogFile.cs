using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>The run's log file, beside the data folder (not in it, so a save reset keeps it).</summary>
public static class LogFile
{
    public static string PathFor(string dataDir) =>
        Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + ".log";

    /// <summary>Opens the log file as a sink; a file that cannot be opened is reported and the run goes on without it.</summary>
    public static FileLogSink? Open(string dataDir, TextWriter error)
    {
        var path = PathFor(dataDir);
        try
        {
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"poseparty: no log file: cannot open '{path}': {e.Message}");
            return null;
        }
    }

    public static void Close(FileLogSink? sink)
    {
        if (sink is not null)
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }
}

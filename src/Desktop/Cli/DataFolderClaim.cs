using Core;

namespace PoseParty.Desktop;

/// <summary>
/// Everything a run checks about its data folder before the game starts: it may be used (not a root, home, a
/// folder above home or a system folder), it exists, no other copy of the game runs on it, and it can be written.
/// Each failure is one line that names the folder.
/// </summary>
public static class DataFolderClaim
{
    /// <summary>The held lock, or null with the problem.</summary>
    public static DataFolderLock? Acquire(string dir, CliServices services, out string? problem)
    {
        problem = SaveFolder.RefusalFor(dir, services.Environment("HOME")) ?? DataFolder.Check(dir, create: true);
        if (problem is not null)
        {
            return null;
        }

        var held = DataFolderLock.TryAcquire(dir, out problem);
        if (held is null)
        {
            return null;
        }

        problem = services.CheckWritable(dir);
        if (problem is not null)
        {
            held.Dispose();
            return null;
        }

        DataFolder.RemoveStaleTemporaries(dir);
        return held;
    }
}

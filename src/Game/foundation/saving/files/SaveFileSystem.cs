namespace Core.Saving;

/// <summary>
/// The file operations of a save write. Tests put in one that fails at a chosen step, as a full or failing disk
/// would, to prove that the old record survives.
/// </summary>
internal class SaveFileSystem
{
    public static SaveFileSystem Current { get; set; } = new();

    /// <summary>Creates the file, failing when anything (a file, a link) is already there.</summary>
    public virtual FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Writes out the buffers and waits until the disk has the bytes.</summary>
    public virtual void Flush(FileStream stream) => stream.Flush(flushToDisk: true);

    /// <summary>Renames the finished file over the record; a link at the record's path is replaced, not followed.</summary>
    public virtual void Replace(string temporary, string path) => File.Move(temporary, path, overwrite: true);
}

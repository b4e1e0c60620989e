namespace Core.Saving;

/// <summary>What a path names, seen without following a link at its end.</summary>
public enum SaveFileKind
{
    /// <summary>Nothing is there.</summary>
    None,

    /// <summary>A regular file: the only kind the save layer reads or replaces.</summary>
    Regular,

    Directory,

    /// <summary>A symbolic link, dangling or not; never followed.</summary>
    Link,

    /// <summary>A FIFO, device or socket: opening one can block or have effects, so it is never opened.</summary>
    Special,
}

namespace Electoral.Engine;

/// <summary>What reading one of the program's small files found.</summary>
internal enum FileReadStatus
{
    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>
    /// Something is there but was not read: no permission, an I/O error, more bytes than the limit, or no regular
    /// file (a FIFO, a device, a directory). Whatever it holds is unknown, so it must not be replaced.
    /// </summary>
    Unreadable,
}

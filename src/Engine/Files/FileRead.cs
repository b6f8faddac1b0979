namespace Electoral.Engine;

/// <summary>The outcome of <see cref="SafeFile.Read"/>: the bytes of a file read whole, or why there are none.</summary>
internal readonly record struct FileRead(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public static FileRead Missing { get; } = new(FileReadStatus.Missing, [], "");

    public static FileRead Whole(byte[] bytes) => new(FileReadStatus.Read, bytes, "");

    public static FileRead Unreadable(string problem) => new(FileReadStatus.Unreadable, [], problem);
}

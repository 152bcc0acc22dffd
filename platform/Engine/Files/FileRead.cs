namespace Shardcup.Platform;

/// <summary>What reading a data file found.</summary>
public enum FileReadOutcome
{
    /// <summary>A regular file of a sane size: its bytes are in <see cref="FileRead.Bytes"/>.</summary>
    Read,
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>Something that can never be a save: a device, FIFO, socket, folder, dead link or a huge file.</summary>
    NotAFile,
    /// <summary>A file the system would not let us read (permissions, I/O error): it may well be intact.</summary>
    Unreadable,
}

public readonly record struct FileRead(FileReadOutcome Outcome, byte[] Bytes, string Reason)
{
    public static FileRead Missing => new(FileReadOutcome.Missing, [], "no such file");
    public static FileRead NotAFile(string why) => new(FileReadOutcome.NotAFile, [], why);
    public static FileRead Unreadable(string why) => new(FileReadOutcome.Unreadable, [], why);
    public static FileRead Of(byte[] bytes) => new(FileReadOutcome.Read, bytes, "");
}

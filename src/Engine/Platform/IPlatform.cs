namespace Electoral.Engine;

/// <summary>What the program asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The persistent data directory (save file, preferences, log).</summary>
    string DataDirectory { get; }

    /// <summary>
    /// Where saved pictures go when the platform decides it (headless runs keep them in their data directory); null
    /// for the user's own pictures folder.
    /// </summary>
    string? PicturesDirectory => null;

    /// <summary>Opens an address in the user's web browser; false (with an error line) when no browser could be started.</summary>
    bool OpenUrl(string url);
}

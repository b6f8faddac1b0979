namespace Electoral.Engine;

/// <summary>A file named on the command line that the system will not let the program read or write (exit code 1).</summary>
public sealed class FileProblemException(string message) : IOException(message);

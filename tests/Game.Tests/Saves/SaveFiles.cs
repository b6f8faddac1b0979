using System.Text;
using Electoral.Packages;

namespace Electoral.Game.Tests.Saves;

/// <summary>Small helpers around the save file of a data directory.</summary>
internal static class SaveFiles
{
    public static (GameValues? Record, SaveResult Result, string Message) Load(string path, bool encrypt = false)
    {
        (GameValues?, SaveResult, string)? got = null;
        SaveFileService.Load<GameValues>(path, (r, s, m) =>
        {
            Assert.Null(got);
            got = (r, s, m);
        }, encrypt);
        return got ?? throw new Xunit.Sdk.XunitException("the load did not complete before returning");
    }

    public static (SaveResult Result, string Message) Save(GameValues values, string path, bool encrypt = false)
    {
        (SaveResult, string)? got = null;
        SaveFileService.Save(values, path, (s, m) => got = (s, m), encrypt);
        return got ?? throw new Xunit.Sdk.XunitException("the save did not complete before returning");
    }

    public static string Text(string path) => Encoding.ASCII.GetString(File.ReadAllBytes(path));

    public static void Write(string directory, GameValues values) => Assert.Equal(SaveResult.Success, Save(values, GameValues.PathIn(directory)).Result);

    public static GameValues Read(string directory) => Load(GameValues.PathIn(directory)).Record ?? throw new Xunit.Sdk.XunitException("no record in the save file");

    /// <summary>A directory nothing can be written into. Root ignores permission bits, so there a regular file stands in for the directory.</summary>
    public static string Unwritable(string root)
    {
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            var directory = Path.Combine(root, "read-only");
            Directory.CreateDirectory(directory);
            File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return directory;
        }
        var file = Path.Combine(root, "not-a-directory");
        File.WriteAllText(file, "");
        return file;
    }

    public static void MakeWritable(string path)
    {
        if (Directory.Exists(path) && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

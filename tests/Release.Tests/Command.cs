using System.Diagnostics;

namespace Electoral.Release.Tests;

/// <summary>Runs a command to its end and keeps what it printed.</summary>
public static class Command
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public string All => Output + Errors;
    }

    public static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Unpacks a .tar.gz as a user would, modes and all, into a new empty folder.</summary>
    public static string Unpack(string archive)
    {
        var dir = TestFolders.Empty("unpacked");
        var result = Run("tar", ["-xzf", archive, "-C", dir]);
        Assert.True(result.ExitCode == 0, result.All);
        return dir;
    }
}

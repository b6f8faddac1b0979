using System.Diagnostics;

namespace Electoral.Release.Tests;

/// <summary>
/// Runs a released program where no .NET can be found. As root, in a mount namespace of its own with an empty
/// tmpfs over every .NET installation folder; otherwise with an empty DOTNET_ROOT and no folder holding dotnet on
/// PATH. Either way no DOTNET_ variable of the test host reaches it.
/// </summary>
public static class WithoutDotnet
{
    private static readonly string[] InstallFolders = ["/usr/share/dotnet", "/usr/lib/dotnet", "/usr/local/share/dotnet", "/opt/dotnet", "/etc/dotnet"];

    // Mounts over the installations, then refuses to go on if a dotnet can still be run.
    private const string HideScript = """
        for d in "$@"; do
          [ "$d" = -- ] && break
          if [ -d "$d" ]; then mount -t tmpfs none "$d" && [ -z "$(ls -A "$d")" ] || exit 97; fi
        done
        while [ "$1" != -- ]; do shift; done; shift
        if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "dotnet is still there" >&2; exit 98; fi
        exec "$@"
        """;

    private static readonly Lazy<bool> namespaces = new(() =>
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/unshare")) return false;
        var probe = Process.Start(new ProcessStartInfo("/usr/bin/unshare", ["-m", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
        probe.WaitForExit();
        return probe.ExitCode == 0;
    });

    /// <summary>How .NET was hidden, for the messages of failed checks.</summary>
    public static string How => namespaces.Value
        ? "in a mount namespace with the .NET folders covered by an empty tmpfs"
        : "with an empty DOTNET_ROOT and no dotnet on PATH";

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Process Start(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var home = TestFolders.Empty("home");
        var emptyRoot = Path.Combine(home, "no-dotnet");
        Directory.CreateDirectory(emptyRoot);
        if (namespaces.Value)
        {
            info.FileName = "/usr/bin/unshare";
            foreach (var a in new[] { "-m", "/bin/sh", "-c", HideScript, "sh" }) info.ArgumentList.Add(a);
            var userDotnet = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".dotnet");
            foreach (var d in InstallFolders.Append(userDotnet)) info.ArgumentList.Add(d);
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(program);
        }
        else
        {
            info.FileName = program;
        }
        foreach (var a in args) info.ArgumentList.Add(a);

        foreach (var name in info.Environment.Keys.ToList())
            if (name.StartsWith("DOTNET_", StringComparison.Ordinal) || name.StartsWith("COREHOST_", StringComparison.Ordinal)
                || name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name.StartsWith("NUGET_", StringComparison.Ordinal))
                info.Environment.Remove(name);
        // In the namespace the covered installation leaves any dotnet on PATH pointing at nothing.
        if (!namespaces.Value)
        {
            var path = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
                .Where(dir => dir.Length > 0 && !File.Exists(Path.Combine(dir, "dotnet")));
            info.Environment["PATH"] = string.Join(':', path.DefaultIfEmpty("/nonexistent"));
        }
        info.Environment["DOTNET_ROOT"] = emptyRoot;
        info.Environment["HOME"] = home;
        foreach (var (k, v) in environment) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    public static Result Run(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        using var p = Start(program, args, environment);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish within {timeout}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}

using System.Diagnostics;

namespace Electoral.EndpointServer.Tests;

/// <summary>The example systemd unit in deploy/.</summary>
public sealed class ServiceUnitTests
{
    internal static string UnitPath
    {
        get
        {
            var directory = new DirectoryInfo(AppContext.BaseDirectory);
            while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Electoral.sln"))) directory = directory.Parent;
            return Path.Combine(directory?.FullName ?? throw new InvalidOperationException("no Electoral.sln above the tests"), "deploy", "electoral-endpoints.service");
        }
    }

    [SystemdAnalyzeFact]
    public async Task The_unit_passes_systemd_analyze_verify_without_a_warning()
    {
        var start = new ProcessStartInfo(SystemdAnalyzeFactAttribute.Tool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("verify");
        start.ArgumentList.Add(UnitPath);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal("", (await errors + output).Trim());
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public void The_unit_runs_as_its_own_user_writing_only_its_data_directory_and_restarts_after_a_crash_only()
    {
        var lines = File.ReadAllLines(UnitPath).Select(l => l.Trim()).ToHashSet();

        Assert.Superset(new HashSet<string>
        {
            "User=electoral", "NoNewPrivileges=yes", "ProtectSystem=strict", "ProtectHome=yes", "PrivateTmp=yes",
            "ReadWritePaths=/var/lib/electoral-endpoints", "Restart=on-failure", "RestartPreventExitStatus=1 2",
        }, lines);
        Assert.Contains(lines, l => l.StartsWith("ExecStart=", StringComparison.Ordinal) && l.Contains("--data-dir /var/lib/electoral-endpoints", StringComparison.Ordinal));
    }
}

/// <summary>A fact that is skipped, with the reason, where systemd-analyze is not installed.</summary>
public sealed class SystemdAnalyzeFactAttribute : FactAttribute
{
    public static readonly string? Tool = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "systemd-analyze"))
        .FirstOrDefault(File.Exists);

    public SystemdAnalyzeFactAttribute()
    {
        if (Tool is null) Skip = "systemd-analyze is not installed here, so the unit is not verified";
    }
}

using System.Diagnostics;
using System.Numerics;
using Electoral.Engine;
using Electoral.Game;

namespace Electoral.Desktop.Tests;

/// <summary>Runs the built desktop program in a real window on an X display (Xvfb when none is set).</summary>
public static class DesktopProgram
{
    private static readonly Lazy<string> display = new(FindOrStartDisplay);

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Electoral.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The program built next to this test (same configuration).</summary>
    public static string ProgramPath
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "Desktop", "bin", config, "net10.0", "Electoral.Desktop.dll");
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Value;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeout}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Where a world point of a scene shows in a 1280×720 window, worked out headless from the same scene.</summary>
    public static Vector2 ScreenOf(string sceneName, string objectName)
    {
        var runtime = new Runtime(GameScenes.Catalog(), new HeadlessPlatform(Path.GetTempPath()));
        runtime.Input.ScreenWidth = 1280;
        runtime.Input.ScreenHeight = 720;
        runtime.LoadNow(sceneName);
        var scene = runtime.ActiveScene!;
        var o = scene.Find(objectName) ?? throw new InvalidOperationException(objectName);
        if (o.Get<UiRect>() is { } rect) return rect.ScreenRect.Center;
        Assert.True(scene.MainCamera!.WorldToScreen(o.Position, out var at));
        return at;
    }

    /// <summary>Plays the same clicks headless and returns the colour the named material ends with.</summary>
    public static Electoral.Engine.Color ReplayHeadless(string sceneName, (int Frame, Vector2 At)[] clicks, int frames, string material)
    {
        var runtime = new Runtime(GameScenes.Catalog(), new HeadlessPlatform(Directory.CreateTempSubdirectory("electoral-replay-").FullName));
        runtime.Input.ScreenWidth = 1280;
        runtime.Input.ScreenHeight = 720;
        runtime.LoadNow(sceneName);
        for (int frame = 1; frame <= frames; frame++)
        {
            var click = clicks.FirstOrDefault(c => c.Frame == frame);
            runtime.Input.PrimaryHeld = false;
            if (click.Frame == frame)
            {
                runtime.Input.PointerPosition = click.At;
                runtime.Input.PrimaryDown = true;
                runtime.Input.PrimaryHeld = true;
            }
            runtime.Step(1f / 60f);
        }
        return Materials.Find(material)!.Color;
    }

    private static string FindOrStartDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        for (int n = 90; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            ProcessStartInfo info = new("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            Process xvfb;
            try { xvfb = Process.Start(info)!; }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new InvalidOperationException("Xvfb is needed for the real-window tests: apt-get install -y xvfb");
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); } catch (InvalidOperationException) { } };
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
        }
        throw new InvalidOperationException("could not start Xvfb");
    }
}

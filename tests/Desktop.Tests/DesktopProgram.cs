using System.Diagnostics;
using System.Numerics;
using Electoral.Engine;
using Electoral.Game;
using Electoral.TestSupport;

namespace Electoral.Desktop.Tests;

/// <summary>Runs the built desktop program in a real window on an X display (Xvfb when none is set).</summary>
public static class DesktopProgram
{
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

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs the program with these environment variables set (a null value removes one; DISPLAY is the test display unless given).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunProgram(ProgramPath, timeout, environment, args);

    /// <summary>Runs the program at <paramref name="program"/> (a copy of the built one) like <see cref="Run(TimeSpan, IReadOnlyDictionary{string, string?}, string[])"/>.</summary>
    public static Result RunProgram(string program, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!environment.ContainsKey("DISPLAY")) info.Environment["DISPLAY"] = XvfbDisplay.Name;
        foreach (var (k, v) in environment)
        {
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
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

    /// <summary>Where a world point of a scene shows in a window of this size (1280×720 unless given), worked out headless from the same scene.</summary>
    public static Vector2 ScreenOf(string sceneName, string objectName, int width = 1280, int height = 720)
    {
        using var world = new TestWorld(GameScenes.Catalog());
        var runtime = world.Runtime;
        runtime.Input.ScreenWidth = width;
        runtime.Input.ScreenHeight = height;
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
        using var world = new TestWorld(GameScenes.Catalog());
        var runtime = world.Runtime;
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
        return runtime.Materials.Find(material)!.Color;
    }
}

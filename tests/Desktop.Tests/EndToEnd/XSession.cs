using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Electoral.TestSupport;

namespace Electoral.Desktop.Tests.EndToEnd;

/// <summary>
/// The built program in a real window on an X display (its own Xvfb when no display is set), driven by real X input
/// through xdotool and photographed with ImageMagick's import, as a user at the machine would see it.
/// </summary>
public sealed class XSession : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process program;
    private readonly string? logPath;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly object stateLock = new();
    private ProgramState state;

    private XSession(Process program, string? logPath)
    {
        this.program = program;
        this.logPath = logPath;
        program.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (ProgramState.TryParse(e.Data, out var s))
            {
                lock (stateLock)
                {
                    state = s;
                    Monitor.PulseAll(stateLock);
                }
                return;
            }
            lock (output) output.AppendLine(e.Data);
        };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        program.Exited += (_, _) => { lock (stateLock) Monitor.PulseAll(stateLock); };
        program.EnableRaisingEvents = true;
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
    }

    public static string Display => XvfbDisplay.Name;

    public int ProcessId => program.Id;

    public bool HasExited => program.HasExited;

    /// <summary>The program's standard output, without its state lines.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>The window's top-left corner on the screen.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>What the program last reported of itself: frames stepped and presented, presses and keys taken in, size.</summary>
    public ProgramState State { get { lock (stateLock) return state; } }

    /// <summary>How the program ended (or that it still runs): exit code, standard error's and the log's last lines.</summary>
    public string Why => ProgramEnd.Describe(program.HasExited ? program.ExitCode : null, Errors, logPath);

    /// <summary>Starts the program with these arguments and waits until its window shows and it has stepped a frame.</summary>
    public static XSession Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = DesktopProgram.StartInfo(DesktopProgram.ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        info.Environment["ELECTORAL_REPORT_STATE"] = "1";
        foreach (var (k, v) in environment) info.Environment[k] = v;
        var session = new XSession(Process.Start(info)!, DesktopProgram.LogOf(args));
        try
        {
            // The program's first frame comes first: before it, the program opens and closes a hidden window to check
            // the display, and a search that lists that window while it is being closed fails with BadWindow.
            session.WaitFor(s => s.Drawn >= 1, "the first frame");
            var window = Tool("xdotool", Patience, "search", "--sync", "--onlyvisible", "--name", "^Electoral Map$").Split('\n')[0].Trim();
            var geometry = Tool("xdotool", TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", window);
            float Value(string key) => float.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
            session.Origin = new Vector2(Value("X"), Value("Y"));
            Tool("xdotool", TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or Xunit.Sdk.XunitException)
        {
            var why = session.Why;
            session.Dispose();
            throw new InvalidOperationException($"the window did not show ({e.Message}): {why}", e);
        }
        return session;
    }

    /// <summary>
    /// Waits until the program reports a state that meets <paramref name="condition"/>; fails with how the program
    /// ended when it ends first, and with its last state when it does not get there in time.
    /// </summary>
    public ProgramState WaitFor(Func<ProgramState, bool> condition, string what, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        var limit = timeout ?? Patience;
        lock (stateLock)
        {
            while (!condition(state))
            {
                if (program.HasExited)
                {
                    // The last lines of output may still be on their way.
                    program.WaitForExit();
                    if (condition(state)) break;
                    Assert.Fail($"waiting for {what}: {Why}");
                }
                var left = limit - watch.Elapsed;
                if (left <= TimeSpan.Zero) Assert.Fail($"waiting for {what}: not there after {limit.TotalSeconds} s (last {state}); {Why}");
                Monitor.Wait(stateLock, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
            return state;
        }
    }

    /// <summary>Like <see cref="WaitFor"/>, but false when the program ends or the time is up first.</summary>
    public bool Reached(Func<ProgramState, bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        lock (stateLock)
        {
            while (!condition(state))
            {
                var left = timeout - watch.Elapsed;
                if (program.HasExited || left <= TimeSpan.Zero) return false;
                Monitor.Wait(stateLock, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
            return true;
        }
    }

    /// <summary>
    /// Waits until the program has stepped <paramref name="frames"/> whole frames after everything sent to the X
    /// server so far: their input was read after it arrived, so by then the program has taken it in and drawn it.
    /// </summary>
    public ProgramState Frames(int frames = 2)
    {
        long from = State.Frame;
        return WaitFor(s => s.Frame >= from + frames, $"{frames} more frames after frame {from}");
    }

    /// <summary>Waits until the program runs the named scene and has stepped <paramref name="frames"/> frames of it.</summary>
    public ProgramState InScene(string scene, int frames = 5)
    {
        var first = WaitFor(s => s.Scene == scene, $"the scene {scene}");
        return WaitFor(s => s.Scene != scene || s.Frame >= first.Frame + frames, $"{frames} frames of {scene}");
    }

    /// <summary>Waits until the program has presented <paramref name="frames"/> more frames.</summary>
    public ProgramState Drawn(int frames)
    {
        long from = State.Drawn;
        return WaitFor(s => s.Drawn >= from + frames, $"{frames} more presented frames after {from}");
    }

    /// <summary>A real click at a point of the window: the pointer moves there first, then the button goes down and up.</summary>
    public void Click(Vector2 at)
    {
        var p = Origin + at;
        long presses = State.Presses;
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousemove", F(p.X), F(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.06", "mouseup", "1");
        WaitFor(s => s.Presses >= presses + 1, "the click to be taken in");
        Frames();
    }

    /// <summary>
    /// Two real clicks a quarter of a second apart, sent as one xdotool command: how far apart they come is up to
    /// xdotool's own pauses, never to how long a busy machine takes to start a second command (the program counts
    /// two taps as a double press only within its interval).
    /// </summary>
    public void DoubleClick(Vector2 at)
    {
        var p = Origin + at;
        long presses = State.Presses;
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousemove", F(p.X), F(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.06", "mouseup", "1",
            "sleep", "0.15", "mousedown", "1", "sleep", "0.06", "mouseup", "1");
        WaitFor(s => s.Presses >= presses + 2, "the double click to be taken in");
        Frames();
    }

    /// <summary>A real click as fast as the X server takes it: the button goes down and up at once (xdotool click).</summary>
    public void Tap(Vector2 at, int times = 1)
    {
        var p = Origin + at;
        long presses = State.Presses;
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousemove", F(p.X), F(p.Y), "sleep", "0.3", "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "30", "1");
        WaitFor(s => s.Presses >= presses + times, $"{times} press(es) to be taken in");
        Frames();
    }

    /// <summary>Real key presses, each down and up at once (xdotool key names: Escape, 1, plus, Home ...).</summary>
    public void Key(params string[] keys)
    {
        long strokes = State.Keys;
        Tool("xdotool", TimeSpan.FromSeconds(10), new[] { "key" }.Concat(keys).ToArray());
        WaitFor(s => s.Keys > strokes, "the keys to be taken in");
        Frames();
    }

    /// <summary>An xdotool command line as it is (for key chords held and released in a chosen order); returns once the program has read what it sent.</summary>
    public void Xdotool(params string[] args)
    {
        Tool("xdotool", TimeSpan.FromSeconds(20), args);
        Frames();
    }

    /// <summary>Waits until the program's output holds the line at least this many times.</summary>
    public bool WaitForLines(string line, int count, TimeSpan timeout)
    {
        int Count() => Output.Split('\n').Count(l => l.TrimEnd() == line);
        WaitForText(() => Count() >= count, $"{count} line(s) \"{line}\"", timeout);
        return Count() >= count;
    }

    /// <summary>The whole screen as the X server shows it, cut to the window.</summary>
    public WindowShot Screenshot(string path)
    {
        Tool("import", TimeSpan.FromSeconds(30), "-display", Display, "-window", "root", "-depth", "8", "PNG24:" + path);
        return new WindowShot(Png.Read(path), Origin);
    }

    /// <summary>Waits until the program's output holds the text; fails with how the program ended when it ends first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        WaitForText(() => Output.Contains(text, StringComparison.Ordinal), $"\"{text}\"", timeout);
        return Output.Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Each new state line (every frame) looks again; false when the time is up, a failure when the program ended first.</summary>
    private void WaitForText(Func<bool> found, string what, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!found() && watch.Elapsed < timeout)
        {
            if (program.HasExited)
            {
                program.WaitForExit();
                if (found()) return;
                Assert.Fail($"the program ended before {what} appeared: {Why}");
            }
            lock (stateLock) Monitor.Wait(stateLock, TimeSpan.FromMilliseconds(200));
        }
    }

    public bool WaitForExit(TimeSpan timeout) => program.WaitForExit(timeout);

    public int ExitCode => program.ExitCode;

    public void Dispose()
    {
        if (!program.HasExited)
        {
            try { program.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            program.WaitForExit(10_000);
        }
        program.Dispose();
    }

    private static string F(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs a command-line tool on the display and returns its output; a failure throws with its messages.</summary>
    public static string Tool(string name, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        Process p;
        try { p = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{name} is needed for the end-to-end tests (apt-get install -y xdotool imagemagick)");
        }
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill();
                throw new TimeoutException($"{name} {string.Join(' ', args)} did not finish within {timeout}");
            }
            if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
            return stdout.Result;
        }
    }
}

/// <summary>A screenshot of the screen read in window coordinates.</summary>
public sealed class WindowShot(Png png, Vector2 origin)
{
    public (byte R, byte G, byte B) this[Vector2 at] => png[(int)(origin.X + at.X), (int)(origin.Y + at.Y)];
}

/// <summary>One state line of the program: "state frame F drawn D presses P keys K size WxH scene NAME".</summary>
public readonly record struct ProgramState(long Frame, long Drawn, long Presses, long Keys, int Width, int Height, string Scene)
{
    public static bool TryParse(string line, out ProgramState state)
    {
        state = default;
        var p = line.Split(' ');
        if (p.Length != 13 || p[0] != "state" || p[1] != "frame" || p[3] != "drawn" || p[5] != "presses" || p[7] != "keys" || p[9] != "size" || p[11] != "scene") return false;
        var size = p[10].Split('x');
        if (size.Length != 2) return false;
        var c = CultureInfo.InvariantCulture;
        state = new ProgramState(long.Parse(p[2], c), long.Parse(p[4], c), long.Parse(p[6], c), long.Parse(p[8], c), int.Parse(size[0], c), int.Parse(size[1], c), p[12]);
        return true;
    }
}

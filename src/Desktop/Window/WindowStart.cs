using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>
/// Opens the raylib window, or says in one plain sentence why it cannot: no display, no OpenGL, or a window that the
/// system refused. raylib itself crashes when it cannot open its window, so the same steps are tried first through
/// GLFW (a hidden window with raylib's OpenGL 3.3 context) and raylib is only asked once they work. raylib's own
/// messages go to the debug log, not to the terminal.
/// </summary>
internal static unsafe class WindowStart
{
    private const int GlfwVisible = 0x00020004;
    private const int GlfwContextMajor = 0x00022002;
    private const int GlfwContextMinor = 0x00022003;
    private const int GlfwProfile = 0x00022008;
    private const int GlfwCoreProfile = 0x00032001;
    private const int GlfwNoDisplay = 0x0001000E;
    private const int GlfwNoApi = 0x00010006;
    private const int GlfwNoVersion = 0x00010007;
    private const int GlfwNoFormat = 0x00010009;

    private const string XvfbAdvice = "apt-get install xvfb, then: xvfb-run -a dotnet run -c Release --project src/Desktop";
    private const string GlAdvice = "on Debian/Ubuntu: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri";

    private static readonly List<string> opening = new();
    private static Logger? log;
    private static bool opened;
    private static bool @checked;
    private static string? checkCause;
    private static string? uncheckedBecause;
    private static string? renderer;

    /// <summary>The OpenGL renderer's name, read by <see cref="Check"/>; null when unknown.</summary>
    public static string? Renderer => renderer;

    /// <summary>
    /// Whether the window's frame buffer is multisampled: "ELECTORAL_MULTISAMPLE" on or off when set, else on unless
    /// the check found a software renderer. A software renderer pays for multisampling on every pixel of every frame
    /// and, when the window opens, compiles its multisampled paths (about 170 ms of the start with Mesa's llvmpipe),
    /// for edges that look nearly the same at its sizes.
    /// </summary>
    public static bool Multisample(Func<string, string?> environment, string? rendererName)
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (environment(MultisampleVariable)?.Trim().ToLowerInvariant())
        {
            case "on" or "1": return true;
            case "off" or "0": return false;
        }
        return !(rendererName is not null && ClippedFrames.IsSoftware(rendererName));
    }

    public const string MultisampleVariable = "ELECTORAL_MULTISAMPLE";

    /// <summary>Why no window can open here, read from the environment alone, or null.</summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? $"no display: DISPLAY is not set. Run it in a desktop session, or on a virtual display ({XvfbAdvice})"
            : $"no X display: DISPLAY is not set and the window needs X11. Enable XWayland in the desktop session, or use a virtual display ({XvfbAdvice})";
    }

    /// <summary>The sentence for a GLFW error: its code and description.</summary>
    public static string Cause(int code, string description)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (code == GlfwNoDisplay || Has(description, "DISPLAY") || Has(description, "open display"))
            return $"cannot open the display \"{display}\": check that its X server runs and that DISPLAY names it, or use a virtual display ({XvfbAdvice}) [{description}]";
        if (code is GlfwNoApi or GlfwNoVersion or GlfwNoFormat || Has(description, "GLX") || Has(description, "OpenGL") || Has(description, "EGL"))
            return $"no usable OpenGL on the display \"{display}\": the window needs OpenGL 3.3 ({GlAdvice}) [{description}]";
        return $"the window could not be created [{(description.Length > 0 ? description : "no reason given")}]";
    }

    /// <summary>
    /// Loads raylib (its messages go to the debug log from here on) and checks through GLFW that the window can open,
    /// without showing anything: the cause when it cannot, else null, and GLFW stays initialised for <see cref="Open"/>.
    /// The program checks early, beside its other start work, and reports the cause only when the window is due.
    /// </summary>
    public static string? Check()
    {
        lock (opening) opening.Clear();
        try
        {
            // The first raylib call also loads the library, which the GLFW look-up needs.
            Raylib.SetTraceLogCallback(&OnMessage);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            checkCause = Preflight();
        }
        catch (DllNotFoundException e)
        {
            checkCause = $"the raylib library or the OpenGL libraries it needs cannot be loaded ({GlAdvice}) [{e.Message}]";
        }
        @checked = true;
        return checkCause;
    }

    /// <summary>
    /// Opens the window, checking first unless <see cref="Check"/> has; throws <see cref="WindowStartException"/> with
    /// the cause when it cannot open. <paramref name="checkPassed"/> is called just before raylib opens the window.
    /// </summary>
    public static void Open(int width, int height, string title, Logger logger, Action? checkPassed = null)
    {
        log = logger;
        if (!@checked) Check();
        if (uncheckedBecause is not null) logger.Info($"The window is opened without a check first: {uncheckedBecause}");
        if (checkCause is { } cause) throw new WindowStartException(cause);
        checkPassed?.Invoke();

        Raylib.InitWindow(width, height, title);
        List<string> messages;
        lock (opening)
        {
            messages = opening.ToList();
            opening.Clear();
        }
        opened = Raylib.IsWindowReady();
        if (!opened)
            throw new WindowStartException($"the window could not be created [{(messages.Count > 0 ? messages[^1] : "no reason given")}]");
        foreach (var message in messages) logger.Info("raylib: " + message);
    }

    /// <summary>
    /// Opens and closes a hidden window with raylib's kind of context; the cause when that fails, else null (and GLFW
    /// is left initialised for raylib).
    /// </summary>
    private static string? Preflight()
    {
        if (GlfwFunctions.Find(out var why) is not { } glfw)
        {
            uncheckedBecause = why;
            return null;
        }
        glfw.LastError();
        if (glfw.Init() == 0)
        {
            var (code, text) = glfw.LastError();
            return Cause(code, text);
        }
        string? cause = null;
        glfw.DefaultWindowHints();
        glfw.WindowHint(GlfwVisible, 0);
        glfw.WindowHint(GlfwContextMajor, 3);
        glfw.WindowHint(GlfwContextMinor, 3);
        glfw.WindowHint(GlfwProfile, GlfwCoreProfile);
        sbyte empty = 0;
        var window = glfw.CreateWindow(64, 64, &empty, 0, 0);
        if (window == 0)
        {
            var (code, text) = glfw.LastError();
            cause = Cause(code, text);
        }
        else
        {
            // The check's context tells which renderer the window will have, before the window asks for its kind
            // of frame buffer.
            glfw.MakeContextCurrent(window);
            renderer = ClippedFrames.Renderer();
            glfw.MakeContextCurrent(0);
            glfw.DestroyWindow(window);
        }
        glfw.DefaultWindowHints();
        // After a passing check GLFW stays initialised: raylib's own start then finds the display connection and the
        // OpenGL driver ready instead of making them a second time (about half of the check's cost), and raylib
        // ends GLFW when it closes the window.
        if (cause is not null) glfw.Terminate();
        return cause;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Logging.GetLogMessage((nint)format, (nint)args).Trim();
            if (!opened)
            {
                lock (opening) opening.Add(text);
                return;
            }
            log?.Info("raylib: " + text);
        }
        catch (Exception) { } // a log line is not worth a crash inside raylib
    }

    private static bool Has(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
}

/// <summary>The window could not be opened; the message names the cause and what to install or set.</summary>
internal sealed class WindowStartException(string message) : Exception(message);

using System.Runtime.InteropServices;

namespace Electoral.Desktop;

/// <summary>
/// The few GLFW functions the host calls itself. GLFW is built into the raylib library, which does not export it:
/// the places are read from the library's full symbol table and checked against an exported raylib function.
/// Null where that is not possible (another platform, or a build of the library without its symbol table).
/// </summary>
internal sealed unsafe class GlfwFunctions
{
    private const string Anchor = "InitWindow";
    private static readonly string[] Names =
    {
        Anchor, "glfwInit", "glfwTerminate", "glfwGetError", "glfwDefaultWindowHints", "glfwWindowHint",
        "glfwCreateWindow", "glfwDestroyWindow", "glfwGetCurrentContext", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback",
        "glfwSetWindowRefreshCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
    };

    /// <summary>Looked up too, but a library without them still has the rest.</summary>
    private static readonly string[] OptionalNames = { "glfwGetX11Display", "glfwGetX11Window" };

    private static GlfwFunctions? found;
    private static string problem = "not looked up yet";

    public delegate* unmanaged[Cdecl]<int> Init;
    public delegate* unmanaged[Cdecl]<void> Terminate;
    public delegate* unmanaged[Cdecl]<sbyte**, int> GetError;
    public delegate* unmanaged[Cdecl]<void> DefaultWindowHints;
    public delegate* unmanaged[Cdecl]<int, int, void> WindowHint;
    public delegate* unmanaged[Cdecl]<int, int, sbyte*, nint, nint, nint> CreateWindow;
    public delegate* unmanaged[Cdecl]<nint, void> DestroyWindow;
    public delegate* unmanaged[Cdecl]<nint> GetCurrentContext;
    public delegate* unmanaged[Cdecl]<nint, void> MakeContextCurrent;
    public delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> SetMouseButtonCallback;
    public delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>> SetWindowRefreshCallback;
    public delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>> SetCursorPosCallback;
    public delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>> SetKeyCallback;
    public delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>> SetCharCallback;

    /// <summary>The X display and a window's X window; null where the library has no X11 functions.</summary>
    public delegate* unmanaged[Cdecl]<nint> GetX11Display;
    public delegate* unmanaged[Cdecl]<nint, nuint> GetX11Window;

    /// <summary>The functions, found once; raylib's library must be loaded (any raylib call loads it).</summary>
    /// <summary>The GLFW functions and the window raylib has just opened (current on this thread); false with the reason.</summary>
    public static bool TryCurrentWindow(out GlfwFunctions glfw, out nint window, out string problem)
    {
        window = 0;
        glfw = Find(out problem)!;
        if (glfw is null) return false;
        window = glfw.GetCurrentContext();
        if (window != 0) return true;
        problem = "no GLFW window is current";
        return false;
    }

    public static GlfwFunctions? Find(out string why)
    {
        if (found is null && problem == "not looked up yet") problem = Look(out found);
        why = problem;
        return found;
    }

    private static string Look(out GlfwFunctions? functions)
    {
        functions = null;
        if (!OperatingSystem.IsLinux()) return "only looked up on Linux";
        try
        {
            var path = LoadedLibrary("libraylib.so");
            if (path is null) return "libraylib.so is not loaded";
            var offsets = ElfSymbols.Find(path, Names.Concat(OptionalNames).ToArray());
            var missing = Names.Where(n => !offsets.ContainsKey(n)).ToList();
            if (missing.Count > 0) return "not in the library's symbol table: " + string.Join(", ", missing);
            var library = NativeLibrary.Load(path);
            var loadedAt = (ulong)NativeLibrary.GetExport(library, Anchor) - offsets[Anchor];
            nint At(string name) => (nint)(loadedAt + offsets[name]);
            functions = new GlfwFunctions
            {
                Init = (delegate* unmanaged[Cdecl]<int>)At("glfwInit"),
                Terminate = (delegate* unmanaged[Cdecl]<void>)At("glfwTerminate"),
                GetError = (delegate* unmanaged[Cdecl]<sbyte**, int>)At("glfwGetError"),
                DefaultWindowHints = (delegate* unmanaged[Cdecl]<void>)At("glfwDefaultWindowHints"),
                WindowHint = (delegate* unmanaged[Cdecl]<int, int, void>)At("glfwWindowHint"),
                CreateWindow = (delegate* unmanaged[Cdecl]<int, int, sbyte*, nint, nint, nint>)At("glfwCreateWindow"),
                DestroyWindow = (delegate* unmanaged[Cdecl]<nint, void>)At("glfwDestroyWindow"),
                GetCurrentContext = (delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext"),
                MakeContextCurrent = (delegate* unmanaged[Cdecl]<nint, void>)At("glfwMakeContextCurrent"),
                SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)At("glfwSetMouseButtonCallback"),
                SetWindowRefreshCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)At("glfwSetWindowRefreshCallback"),
                SetCursorPosCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)At("glfwSetCursorPosCallback"),
                SetKeyCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)At("glfwSetKeyCallback"),
                SetCharCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)At("glfwSetCharCallback"),
                GetX11Display = offsets.ContainsKey("glfwGetX11Display") ? (delegate* unmanaged[Cdecl]<nint>)At("glfwGetX11Display") : null,
                GetX11Window = offsets.ContainsKey("glfwGetX11Window") ? (delegate* unmanaged[Cdecl]<nint, nuint>)At("glfwGetX11Window") : null,
            };
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>The last GLFW error: its code and description (0 and "" when none).</summary>
    public (int Code, string Description) LastError()
    {
        sbyte* description = null;
        int code = GetError(&description);
        return (code, description == null ? "" : new string(description));
    }

    /// <summary>The path of a shared library mapped into this process, from /proc/self/maps.</summary>
    private static string? LoadedLibrary(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

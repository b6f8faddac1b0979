namespace Electoral.Desktop.Tests;

/// <summary>The desktop host's own parts, without a window.</summary>
[Trait("Category", "Fast")]
public sealed class DesktopPartsTests
{
    [Fact]
    public void The_GLFW_functions_the_host_calls_are_in_the_raylib_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var names = new[] { "InitWindow", "glfwInit", "glfwGetError", "glfwCreateWindow", "glfwGetCurrentContext", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "glfwSetKeyCallback", "glfwSetCharCallback" };

        var found = ElfSymbols.Find(library, names);

        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.True(offset > 0));
    }

    [Theory]
    [InlineData(0x0001000E, "X11: Failed to open display :7", "cannot open the display")]
    [InlineData(0x00010008, "X11: The DISPLAY environment variable is missing", "cannot open the display")]
    [InlineData(0x00010007, "GLX: Failed to create context: GLXBadFBConfig", "no usable OpenGL")]
    [InlineData(0x00010006, "GLX: GLX extension not found", "no usable OpenGL")]
    [InlineData(0x00010008, "X11: Failed to create window", "the window could not be created")]
    public void A_window_that_cannot_open_is_named_by_its_cause(int code, string description, string cause)
    {
        var line = WindowStart.Cause(code, description);
        Assert.StartsWith(cause, line);
        Assert.EndsWith($"[{description}]", line);
    }

    [Theory]
    [InlineData(null, null, "no display")]
    [InlineData("", "wayland-0", "no X display")]
    [InlineData(":0", null, null)]
    public void The_environment_alone_can_tell_that_there_is_no_display(string? display, string? wayland, string? cause)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var line = WindowStart.MissingDisplay(name => env.GetValueOrDefault(name));
        if (cause is null) Assert.Null(line);
        else Assert.StartsWith(cause + ":", line);
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, "AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", true)]
    [InlineData(null, null, true)]
    [InlineData("on", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(" ON ", "llvmpipe", true)]
    [InlineData("off", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("0", null, false)]
    [InlineData("maybe", "llvmpipe", false)]
    public void The_window_is_multisampled_unless_a_software_renderer_draws_it_or_the_setting_says(string? setting, string? renderer, bool multisample) =>
        Assert.Equal(multisample, WindowStart.Multisample(name => name == WindowStart.MultisampleVariable ? setting : null, renderer));

    [Theory]
    [InlineData("Error: Cannot connect to destination host: Connection refused (127.0.0.1:9)", true)]
    [InlineData("interstitial ad failed to load an ad with error : offline", true)]
    [InlineData("Unknown scene \"Map2032\": staying in Menu", false)]
    [InlineData("clickit on Texas failed in press: boom", false)]
    public void Request_and_advert_failures_are_the_kinds_shown_once(string line, bool once) =>
        Assert.Equal(once, TerminalLog.RepeatKey(line) is not null);

    [Fact]
    public void Adverts_switched_off_on_purpose_leave_no_line_on_the_terminal_and_other_advert_failures_show_once()
    {
        var errors = new StringWriter();
        var sink = TerminalLog.Sink(verbose: false, "/data/electoral-map.log", errors: errors);
        var offline = TerminalLog.AdvertFailure + "Code 2: " + Electoral.Packages.AdService.OfflineMessage;
        var noUnit = TerminalLog.AdvertFailure + "Code 1: " + Electoral.Packages.AdService.EmptyUnitMessage;
        var noFill = TerminalLog.AdvertFailure + "Code 3: This scene has no place to show an interstitial";
        foreach (var line in new[] { offline, noUnit, offline, noFill, noFill, "Unknown scene \"Map2032\": staying in Menu" })
            sink.Write(Electoral.Engine.LogLevel.Error, line);

        var shown = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, shown.Length);
        Assert.StartsWith(noFill + " (shown once;", shown[0]);
        Assert.Equal("Unknown scene \"Map2032\": staying in Menu", shown[1].TrimEnd('\r'));
    }
}

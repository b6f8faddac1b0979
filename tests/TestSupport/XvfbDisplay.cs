using System.Diagnostics;

namespace Electoral.TestSupport;

/// <summary>
/// The X display the real-window tests draw on: the one in DISPLAY when set, else an Xvfb of this test process's own
/// on the first free display number from :90, stopped when the process ends.
/// </summary>
public static class XvfbDisplay
{
    private static readonly Lazy<string> display = new(FindOrStart);

    public static string Name => display.Value;

    private static string FindOrStart()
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
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("could not start Xvfb");
    }
}

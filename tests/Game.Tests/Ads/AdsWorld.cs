using Electoral.Engine;
using Electoral.Game.Tests.Saves;
using Electoral.Packages;
using Electoral.TestSupport;

namespace Electoral.Game.Tests.Ads;

/// <summary>
/// A map scene run headless with the countdown's clock in the test's hands, the ad-time endpoint pointed at a
/// loopback address (a closed port unless a test server is given) and the class-wide traces emptied.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public static readonly DateTimeOffset T0 = new(2024, 11, 5, 18, 0, 0, TimeSpan.Zero);

    public AdsWorld(EndpointSettings? endpoints = null, string? dataDirectory = null)
    {
        TimerButtonScript.logText = "";
        scriptholder.logText = "";
        H = new SceneHarness(dataDirectory, endpoints ?? TestWorld.ClosedEndpoint);
        Countdown.Clock = () => Now;
        H.Runtime.Service<RatePrompt>().Clock = () => Now;
    }

    public DateTimeOffset Now { get; set; } = T0;

    public SceneHarness H { get; }

    public string DataDirectory => H.DataDirectory;

    public TimerButtonScript Timer => H.Scene.FindFirst<TimerButtonScript>()!;

    public CountdownTimers Countdown => H.Runtime.Service<CountdownTimers>();

    public DateTimeOffset Start => Countdown.StartOf(TimerButtonIDs.RewardButton);

    public SceneObject Overlay => H.Object("Overlay");

    public UiLabel TimerLabel => Timer.buttonText!;

    public AdsWorld Open(string scene = SceneNames.Current)
    {
        H.Load(scene);
        return this;
    }

    /// <summary>A save file as a previous run left it.</summary>
    public AdsWorld Saved(bool firstUse, bool reload)
    {
        SaveFiles.Write(DataDirectory, new GameValues { FirstUse = firstUse, Reload = reload });
        return this;
    }

    /// <summary>A countdown started this long before now by an earlier run.</summary>
    public AdsWorld CountdownStarted(TimeSpan ago)
    {
        H.Runtime.Service<PreferenceStore>().Set("RewardButton", (Now - ago).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        return this;
    }

    public GameValues File => SaveFiles.Read(DataDirectory);

    /// <summary>Moves the clock on and runs enough frames for the label refresh to see it.</summary>
    public void Pass(TimeSpan span)
    {
        Now += span;
        H.Run(0.35);
    }

    /// <summary>Runs frames, in real time too, until the condition holds (web replies arrive off the main thread).</summary>
    public void RunUntil(Func<bool> condition, double seconds = 20) => H.RunUntil(condition, seconds);

    public void Dispose() => H.Dispose();
}

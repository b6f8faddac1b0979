using Electoral.Desktop;
using Electoral.Engine;
using Electoral.Game;

StartupTrace.Started();
Options options;
try
{
    options = Options.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"electoral-map: {e.Message}");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

var fontDirectory = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
foreach (var font in new[] { "Lato-Regular.ttf", "Lato-Bold.ttf" })
{
    if (!File.Exists(Path.Combine(fontDirectory, font)))
    {
        Console.Error.WriteLine($"electoral-map: the font file is missing: {Path.Combine(fontDirectory, font)}");
        return 1;
    }
}
StartupTrace.Mark("options");
try
{
    MapAsset.Use(MapAsset.Load(MapAsset.DefaultPath));
}
catch (MapAssetException e)
{
    Console.Error.WriteLine($"electoral-map: {e.Message}");
    return 1;
}

StartupTrace.Mark("map-asset");
var dataDirectory = Path.GetFullPath(options.DataDir ?? DesktopPlatform.DefaultDataDirectory());
try
{
    Directory.CreateDirectory(dataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"electoral-map: cannot use the data directory {dataDirectory}: {e.Message}");
    return 1;
}
if (WindowStart.MissingDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
{
    Console.Error.WriteLine($"electoral-map: {noDisplay}");
    return 1;
}

var logPath = Path.Combine(dataDirectory, "electoral-map.log");
using var logFile = new FileSink(logPath);
var log = new Logger(TerminalLog.Sink(options.Verbose, logPath), logFile);

using var runtime = new Runtime(GameScenes.Catalog(), new DesktopPlatform(dataDirectory, log), log);
if (options.Votes is { } votes) runtime.Service<VoteViewSetting>().UseForThisRun(votes);
runtime.Service<PredictionStart>().Code = options.Code;
runtime.Service<PredictionStart>().PredictionName = options.Prediction;
if (!runtime.Catalog.Contains(options.Scene))
{
    Console.Error.WriteLine($"electoral-map: unknown scene \"{options.Scene}\"; scenes: {string.Join(", ", runtime.Catalog.Names)}");
    return 2;
}

StartupTrace.Mark("runtime");
try
{
    using var host = new DesktopHost(runtime, options, fontDirectory);
    if (!options.Verbose) Console.WriteLine($"Electoral Map is running; the debug log is in {logPath} (--verbose shows it here)");
    runtime.LoadNow(options.Scene);
    StartupTrace.Mark("scene");
    return host.Run();
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"electoral-map: {e.Message}");
    return 2;
}
catch (WindowStartException e)
{
    Console.Error.WriteLine($"electoral-map: {e.Message}");
    return 1;
}

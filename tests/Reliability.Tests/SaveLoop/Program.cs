using Electoral.Engine;
using Electoral.Game;
using Electoral.Packages;
using Electoral.SaveLoop;

// SaveLoop PATH: saves GameValues to PATH again and again, each record with all six values made from one counter,
// so a reader can tell a whole record from a mixed one.
// SaveLoop prediction DIRECTORY: keeps the prediction map of a runtime on DIRECTORY changing, one autosave a step.
// Both print "saving" once the first save has completed.
if (args is ["prediction", var directory])
{
    using var runtime = new Runtime(new SceneCatalog(), new HeadlessPlatform(directory), new Logger(new ConsoleSink()));
    var session = runtime.Service<PredictionSession>();
    for (long step = 1; ; step++)
    {
        session.Change(PredictionPattern.For(step));
        session.Flush();
        if (session.TakeProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        if (step == 1)
        {
            Console.Out.WriteLine("saving");
            Console.Out.Flush();
        }
    }
}
if (args.Length != 1)
{
    Console.Error.WriteLine("SaveLoop PATH | SaveLoop prediction DIRECTORY");
    return 2;
}
var path = args[0];
for (long i = 1; ; i++)
{
    var record = new GameValues
    {
        version = i,
        FirstUse = i % 2 == 0,
        Reload = i % 3 == 0,
        totalCoins = (int)(i % int.MaxValue),
        musicVolume = i % 100 / 100f,
        randomText = "save " + i + new string('x', (int)(i % 200)),
    };
    string? failure = null;
    SaveFileService.Save(record, path, (result, message) => { if (result != SaveResult.Success) failure = message; }, encrypt: false);
    if (failure is not null)
    {
        Console.Error.WriteLine(failure);
        return 1;
    }
    if (i == 1)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}

using Electoral.Game;
using Electoral.Packages;

// SaveLoop PATH: saves GameValues to PATH again and again, each record with all six values made from one counter,
// so a reader can tell a whole record from a mixed one. Prints "saving" once the first save has completed.
if (args.Length != 1)
{
    Console.Error.WriteLine("SaveLoop PATH");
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

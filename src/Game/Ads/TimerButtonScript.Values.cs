using Electoral.Packages;

namespace Electoral.Game;

/// <summary>The ad timer's own copy of the saved values: it reads the first-run and reset facts and clears them.</summary>
public sealed partial class TimerButtonScript
{
    internal GameValues gameValues = new();
    internal string fullPath = "";
    internal bool isFirst = true;
    private readonly bool encrypt = false;

    /// <summary>What every ad timer has loaded and saved in this run.</summary>
    internal static string logText = "";

    public void LoadGameValues()
    {
        logText += "\nLoad Started (File): " + fullPath;
        SaveFileService.Load<GameValues>(fullPath, DataWasLoaded, encrypt);
    }

    public void DataWasLoaded(GameValues? data, SaveResult result, string message)
    {
        logText += "\nData Was Loaded";
        logText += "\nresult: " + result + ", message: " + message;
        if (result is SaveResult.Error or SaveResult.EmptyData || data is null)
        {
            logText += "\nNo Data File Found -> Creating new data...";
            gameValues = new GameValues();
        }
        else
        {
            gameValues = data;
        }
        isFirst = gameValues.FirstUse;
    }

    public void SaveGameValues()
    {
        logText += "\nSave Started";
        gameValues.FirstUse = false;
        gameValues.Reload = false;
        SaveFileService.Save(gameValues, fullPath, DataWasSaved, encrypt);
    }

    public void DataWasSaved(SaveResult result, string message)
    {
        logText += "\nData Was Saved";
        logText += "\nresult: " + result + ", message: " + message;
        if (result == SaveResult.Error) logText += "\nError saving data";
    }
}

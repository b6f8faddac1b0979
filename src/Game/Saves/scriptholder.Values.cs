using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>The saved values: load and save of the save file, with a trace of both.</summary>
public sealed partial class scriptholder
{
    /// <summary>Shown by the map reset.</summary>
    public SceneObject? Reset;

    internal GameValues gameValues = new();
    internal string fullPath = "";
    private readonly bool encrypt = false;
    internal bool isFirst;

    /// <summary>What every scriptholder has loaded and saved in this run.</summary>
    internal static string logText = "";

    protected override void OnCreated() => fullPath = GameValues.PathIn(Runtime.Current.Platform.DataDirectory);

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
        gameValues.Reload = true;
        SaveFileService.Save(gameValues, fullPath, DataWasSaved, encrypt);
    }

    public void DataWasSaved(SaveResult result, string message)
    {
        logText += "\nData Was Saved";
        logText += "\nresult: " + result + ", message: " + message;
        if (result == SaveResult.Error) logText += "\nError saving data";
    }
}

using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// The load and save steps that the map's helper and the ad timer share: each keeps its own record, path and
/// class-wide trace text, and both write the same trace lines.
/// </summary>
internal static class SaveTrace
{
    public static void LoadStarted(ref string trace, string path) => trace += "\nLoad Started (File): " + path;

    /// <summary>The loaded record, or a new one when the file was missing or could not be read.</summary>
    public static GameValues Loaded(ref string trace, GameValues? data, SaveResult result, string message)
    {
        trace += "\nData Was Loaded";
        trace += "\nresult: " + result + ", message: " + message;
        if (result is SaveResult.Error or SaveResult.EmptyData || data is null)
        {
            trace += "\nNo Data File Found -> Creating new data...";
            return new GameValues();
        }
        return data;
    }

    public static void SaveStarted(ref string trace) => trace += "\nSave Started";

    public static void Saved(ref string trace, SaveResult result, string message)
    {
        trace += "\nData Was Saved";
        trace += "\nresult: " + result + ", message: " + message;
        if (result == SaveResult.Error) trace += "\nError saving data";
    }
}

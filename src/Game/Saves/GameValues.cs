namespace Electoral.Game;

/// <summary>
/// The saved record, kept in the save file "DovaziZ1" as compact JSON with its members in this order. Only
/// <see cref="FirstUse"/> and <see cref="Reload"/> are used: they tell the ad timer about the first run and the map reset.
/// </summary>
public sealed class GameValues
{
    public const string FileName = "DovaziZ1";

    public double version;
    public bool FirstUse = true;
    public bool Reload;
    public int totalCoins;
    public float musicVolume = 1.0f;
    public string randomText = "Random Text";

    /// <summary>The save file's path in a data directory.</summary>
    public static string PathIn(string dataDirectory) => dataDirectory + "/" + FileName;
}

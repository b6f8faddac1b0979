namespace Electoral.Game;

public sealed partial class clickit
{
    private static void CheckAndSelectStateRed(string objectName) => Guard(objectName, ElectoralCollege.SelectStateRed);

    private static void CheckAndSelectStateBlue(string objectName) => Guard(objectName, ElectoralCollege.SelectStateBlue);

    private static void CheckAndSelectStateGrey(string objectName) => Guard(objectName, ElectoralCollege.SelectStateGrey);

    private static void DeselectRed(string objectName) => Guard(objectName, ElectoralCollege.DeselectStateRed);

    private static void DeselectStateBlue(string objectName) => Guard(objectName, ElectoralCollege.DeselectStateBlue);

    private static void DeSelectStateGrey(string objectName) => Guard(objectName, ElectoralCollege.DeselectStateGrey);

    /// <summary>Passes the key the name resolves to (never the name itself) to the register; a name with no key does nothing.</summary>
    private static void Guard(string objectName, Func<string, string> operation)
    {
        if (RegionTable.Resolve(objectName) is { } key) operation(key);
    }
}

namespace Electoral.Game;

public static partial class RegionNames
{
    /// <summary>The states' names in Spanish where they differ from the English ones.</summary>
    private static readonly Dictionary<string, string> Spanish = new(StringComparer.Ordinal)
    {
        ["DC"] = "Distrito de Columbia",
        ["Hawaii"] = "Hawái",
        ["Louisiana"] = "Luisiana",
        ["Michigan"] = "Míchigan",
        ["Mississippi"] = "Misisipi",
        ["Missouri"] = "Misuri",
        ["New_Hampshire"] = "Nuevo Hampshire",
        ["New_Jersey"] = "Nueva Jersey",
        ["New_Mexico"] = "Nuevo México",
        ["New_York"] = "Nueva York",
        ["North_Carolina"] = "Carolina del Norte",
        ["North_Dakota"] = "Dakota del Norte",
        ["Oregon"] = "Oregón",
        ["Pennsylvania"] = "Pensilvania",
        ["South_Carolina"] = "Carolina del Sur",
        ["South_Dakota"] = "Dakota del Sur",
        ["West_Virginia"] = "Virginia Occidental",
    };

    /// <summary>The states' names in French where they differ from the English ones.</summary>
    private static readonly Dictionary<string, string> French = new(StringComparer.Ordinal)
    {
        ["DC"] = "District de Columbia",
        ["California"] = "Californie",
        ["Florida"] = "Floride",
        ["Georgia"] = "Géorgie",
        ["Hawaii"] = "Hawaï",
        ["Louisiana"] = "Louisiane",
        ["New_Mexico"] = "Nouveau-Mexique",
        ["North_Carolina"] = "Caroline du Nord",
        ["North_Dakota"] = "Dakota du Nord",
        ["Pennsylvania"] = "Pennsylvanie",
        ["South_Carolina"] = "Caroline du Sud",
        ["South_Dakota"] = "Dakota du Sud",
        ["Virginia"] = "Virginie",
        ["West_Virginia"] = "Virginie-Occidentale",
    };
}

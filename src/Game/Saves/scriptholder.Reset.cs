using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The map reset: marks the save file as reloaded, empties the register and loads the active scene again.</summary>
public sealed partial class scriptholder
{
    /// <summary>Every region key once, in the order of the reset's Grey pass ("West_Virginia" before "Virginia").</summary>
    internal static readonly string[] GreyPassOrder =
    {
        "Alabama", "Alaska", "Arizona", "Arkansas", "California", "Colorado", "Connecticut", "Delaware", "Florida", "Georgia",
        "Hawaii", "Idaho", "Illinois", "Indiana", "Iowa", "Kansas", "Kentucky", "Louisiana", "Maine", "Maryland",
        "Massachusetts", "Michigan", "Minnesota", "Mississippi", "Missouri", "Montana", "Nebraska", "Nevada", "New_Hampshire",
        "New_Jersey", "New_Mexico", "New_York", "North_Carolina", "North_Dakota", "Ohio", "Oklahoma", "Oregon", "Pennsylvania",
        "Rhode_Island", "South_Carolina", "South_Dakota", "Tennessee", "Texas", "Utah", "Vermont", "West_Virginia", "Virginia",
        "Washington", "Wisconsin", "Wyoming", "DC", "Neb1", "Neb2", "Neb3", "Man1", "Man2",
    };

    public void ReloadCurrentScene()
    {
        fullPath = GameValues.PathIn(Runtime.Current.Platform.DataDirectory);
        LoadGameValues();
        Reset?.SetActive(true);
        gameValues.Reload = true;
        SaveGameValues();

        foreach (var key in GreyPassOrder) _ = ElectoralCollege.SelectStateGrey(key);
        ElectoralCollege.totalPoints_Red = 0;
        ElectoralCollege.totalPoints_Blue = 0;
        ElectoralCollege.totalPoints_Grey = 0;
        ElectoralCollege.selectedStatesBlue.Clear();
        ElectoralCollege.selectedStatesRed.Clear();
        ElectoralCollege.selectedStatesGrey.Clear();
        ElectoralCollege.Picker = 3;

        Scenes.Load(Scenes.ActiveName);
    }
}

namespace Electoral.Game;

/// <summary>Empties the register from outside, as the score holder and the map reset do.</summary>
internal static class RegisterReset
{
    /// <summary>Zeroes the Red, Blue and Grey totals, then empties the Blue, Red and Grey sets.</summary>
    public static void ZeroTotalsAndEmptySets()
    {
        ElectoralCollege.totalPoints_Red = 0;
        ElectoralCollege.totalPoints_Blue = 0;
        ElectoralCollege.totalPoints_Grey = 0;
        ElectoralCollege.selectedStatesBlue.Clear();
        ElectoralCollege.selectedStatesRed.Clear();
        ElectoralCollege.selectedStatesGrey.Clear();
    }
}

namespace Electoral.Packages;

/// <summary>The countdown timers of the program.</summary>
public enum TimerButtonIDs
{
    RewardButton = 0,
}

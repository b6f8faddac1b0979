namespace Electoral.Packages;

/// <summary>How one countdown behaves.</summary>
/// <param name="Duration">The length of one countdown; zero never runs out.</param>
/// <param name="InteractableWhileCounting">Whether the timer's button takes presses while the countdown runs.</param>
/// <param name="CompleteText">What the button shows once the countdown has run out.</param>
/// <param name="StartsRunOut">Whether a timer that has never run starts out already run out.</param>
public sealed record CountdownSettings(TimeSpan Duration, bool InteractableWhileCounting, string CompleteText, bool StartsRunOut)
{
    public static readonly CountdownSettings RewardButton = new(TimeSpan.FromMinutes(15), false, "Ad break", false);

    public static CountdownSettings For(TimerButtonIDs id) => id switch
    {
        TimerButtonIDs.RewardButton => RewardButton,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such timer"),
    };
}

using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// A side's fill bar: every frame it reads the side's total from the register and fills in whole percent of
/// the 270 votes that win; at 270 or more it shows the winner badge and plays its feedback, every frame.
/// The two sides differ only in the total they read.
/// </summary>
public abstract class ScoreBar : Component
{
    public const int Majority = 270;

    public SlicedFillImage? slicedImage;
    public SceneObject? pres;
    public UiImage? image;
    public FeedbackPlayer? JumpFeedback;

    /// <summary>The side's total as the register hands it out.</summary>
    protected abstract string ReadTotal();

    protected override void OnStart()
    {
        JumpFeedback = Object.Get<FeedbackPlayer>();
        image = Object.Get<UiImage>();
        slicedImage = Object.Get<SlicedFillImage>();
    }

    protected override void OnFrame()
    {
        int total = int.Parse(ReadTotal(), CultureInfo.InvariantCulture);
        int percent = Percent(total);
        if (slicedImage is not null) slicedImage.FillAmount = percent / 100f;
        if (percent < 100)
        {
            pres?.SetActive(false);
            return;
        }
        pres?.SetActive(true);
        JumpFeedback?.PlayFeedbacks();
    }

    /// <summary>Whole percent of the majority, in single precision and truncated: floor(total × 100 / 270) for 0..538.</summary>
    internal static int Percent(int total) => (int)(total / (float)Majority * 100f);
}

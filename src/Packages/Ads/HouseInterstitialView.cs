using System.Globalization;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// The full-screen card a house interstitial is shown on. It sits on the card's root object, hidden until an
/// advert is presented; the close button appears once <see cref="CloseAfterSeconds"/> have passed, a countdown
/// label until then.
/// </summary>
public sealed class HouseInterstitialView : Component
{
    private float left;
    private int shownSecond = -1;
    private string[] countdownTexts = Array.Empty<string>();

    public UiLabel? Headline { get; set; }

    public UiLabel? Body { get; set; }

    public UiLabel? Countdown { get; set; }

    public UiButton? CloseButton { get; set; }

    public float CloseAfterSeconds { get; set; } = 5;

    public bool Presenting { get; private set; }

    public HouseCreative? Current { get; private set; }

    /// <summary>Runs each time the card is closed.</summary>
    public event Action? Closed;

    public bool CanClose => Presenting && left <= 0;

    internal void Present(HouseCreative creative)
    {
        Current = creative;
        Presenting = true;
        left = CloseAfterSeconds;
        if (Headline is not null) Headline.Text = creative.Headline;
        if (Body is not null) Body.Text = creative.Body;
        PrepareCountdownTexts();
        shownSecond = -1;
        ShowCountdown();
        Object.SetActive(true);
        Object.SetAsLastSibling();
    }

    /// <summary>Closes the card; before the countdown has ended the press is ignored.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Presenting = false;
        Object.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!Presenting || left <= 0) return;
        left -= Time.Delta;
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        bool closable = left <= 0;
        CloseButton?.Object.SetActive(closable);
        Countdown?.Object.SetActive(!closable);
        if (closable || Countdown is null) return;
        int second = Math.Clamp((int)MathF.Ceiling(left), 0, countdownTexts.Length - 1);
        if (second == shownSecond) return;
        shownSecond = second;
        Countdown.Text = countdownTexts[second];
    }

    /// <summary>The countdown's texts, made once per showing so the frames allocate nothing.</summary>
    private void PrepareCountdownTexts()
    {
        int count = Math.Max(1, (int)MathF.Ceiling(CloseAfterSeconds) + 1);
        var format = Runtime.Service<Localisation>().Text("close_in");
        countdownTexts = new string[count];
        for (int i = 0; i < count; i++) countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
    }
}

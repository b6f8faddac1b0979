using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>The rate-the-app prompt of a scene: sits on the prompt's root object, hidden until opened.</summary>
public sealed class RatePromptView : Component
{
    private Action<RatePromptResult, string>? closed;

    public bool Visible => Object.ActiveSelf;

    internal void Open(Action<RatePromptResult, string> onClosed)
    {
        closed = onClosed;
        Object.SetActive(true);
        Object.SetAsLastSibling();
    }

    /// <summary>Runs after a rating, once the prompt has closed (the scene thanks the user for it).</summary>
    public event Action? Rated;

    public void Rate()
    {
        bool open = closed is not null;
        Close(RatePromptResult.Rated, "Thank you for rating Electoral Map");
        if (open) Rated?.Invoke();
    }

    public void Later() => Close(RatePromptResult.Later, "The prompt will come back in a day");

    public void Never() => Close(RatePromptResult.Never, "The prompt will not come back");

    private void Close(RatePromptResult result, string message)
    {
        if (closed is not { } report) return;
        closed = null;
        Object.SetActive(false);
        report(result, message);
    }
}

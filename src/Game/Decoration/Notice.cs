using Electoral.Engine;

namespace Electoral.Game;

/// <summary>A one-line message in the window that goes away by itself after a few seconds.</summary>
public sealed class Notice : Component
{
    public const float Seconds = 4f;

    private double hideAt;

    public UiLabel? Label { get; set; }

    public SceneObject? Panel { get; set; }

    public string Text => Label?.Text ?? "";

    public bool Showing => Panel?.ActiveSelf ?? false;

    public void Show(string text)
    {
        if (Label is null || Panel is null) return;
        Label.Text = text;
        Panel.SetActive(true);
        hideAt = Time.Elapsed + Seconds;
    }

    protected override void OnFrame()
    {
        if (Panel is { ActiveSelf: true } && Time.Elapsed >= hideAt) Panel.SetActive(false);
    }
}

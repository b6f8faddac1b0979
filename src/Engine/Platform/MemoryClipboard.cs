namespace Electoral.Engine;

/// <summary>A clipboard of the runtime's own, for tests and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text;
}

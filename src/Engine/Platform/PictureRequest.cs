namespace Electoral.Engine;

/// <summary>A picture to take: where it goes, the objects left out of it, and who to tell.</summary>
public sealed record PictureRequest(string Path, IReadOnlyList<string> Hidden, Action<string?> Completion);

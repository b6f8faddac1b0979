namespace Electoral.Engine;

/// <summary>A reply body longer than <see cref="WebRequest.MaxReplyBytes"/>: read no further, and said so.</summary>
internal sealed class ReplyTooLargeException : Exception;

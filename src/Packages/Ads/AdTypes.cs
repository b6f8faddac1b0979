namespace Electoral.Packages;

/// <summary>What an advert load asks for; the house adverts need nothing beyond the defaults.</summary>
public sealed class AdLoadRequest
{
    public static AdLoadRequest Default { get; } = new();
}

/// <summary>Why an advert did not load.</summary>
public sealed class AdLoadFailure(int code, string message)
{
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"Code {Code}: {Message}";
}

/// <summary>How the advertising service's start went.</summary>
public sealed record AdInitStatus(bool Ready, string Description);

namespace Electoral.Game;

/// <summary>One file of the predictions folder as the Open panel lists it: readable with its name, date and map, or damaged with the reason.</summary>
public sealed record SavedPrediction(string FileName, string Name, DateTimeOffset Saved, PredictionMap Map, string? Damage)
{
    public bool Damaged => Damage is not null;
}

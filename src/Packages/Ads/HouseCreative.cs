namespace Electoral.Packages;

/// <summary>One house advert: a feature of the program, promoted on a full-screen card.</summary>
public sealed record HouseCreative(string Id, string Headline, string Body);

/// <summary>The house adverts, shown in turn.</summary>
public static class HouseCreatives
{
    public static readonly IReadOnlyList<HouseCreative> All = new[]
    {
        new HouseCreative("history-maps", "Replay any election since 1964", "Open a history map from the menu and watch every state fill in with the real result."),
        new HouseCreative("race-to-270", "Build your own path to 270", "Pick a party, double-click the states you expect it to win and watch the bars race to the majority."),
        new HouseCreative("colours", "Paint the map your way", "The colour buttons recolour the land and the water; the colours stay while the program runs."),
        new HouseCreative("pan-zoom", "Zoom in on the close races", "Drag to move the map and scroll to zoom in on the small north-eastern states."),
    };
}

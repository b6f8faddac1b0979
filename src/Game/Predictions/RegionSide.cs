namespace Electoral.Game;

/// <summary>Who holds a region on a prediction.</summary>
public enum RegionSide : byte
{
    Undecided = 0,
    Democrat = 1,
    Republican = 2,
    ThirdParty = 3,
}

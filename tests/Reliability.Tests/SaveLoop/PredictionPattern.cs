using Electoral.Game;

namespace Electoral.SaveLoop;

/// <summary>
/// The map the save loop writes at step i: the first 16 regions spell i (two bits each), the others are mixed from
/// i, so a reader can tell a whole map of one step from a mix of two.
/// </summary>
public static class PredictionPattern
{
    public static PredictionMap For(long i) => PredictionMap.FromSides(Enumerable.Range(0, PredictionMap.RegionCount)
        .Select(k => (RegionSide)(k < 16 ? (i >> (2 * k)) & 3 : (long)(((ulong)i * 2654435761UL + (ulong)k * 40503UL) >> 7) & 3))
        .ToArray());

    /// <summary>The step a map was written at, or null when it is no whole map of any step.</summary>
    public static long? StepOf(PredictionMap map)
    {
        long i = 0;
        for (int k = 15; k >= 0; k--) i = (i << 2) | (long)map.Sides[k];
        return For(i).Equals(map) ? i : null;
    }
}

namespace Electoral.Game;

/// <summary>Which electoral votes a history map counts with.</summary>
public enum VoteView
{
    /// <summary>Today's votes (the 2020 census) for every year: the program's first view, and its default.</summary>
    Today,

    /// <summary>The votes of the census the year's election counted with: the totals of the record.</summary>
    Year,
}

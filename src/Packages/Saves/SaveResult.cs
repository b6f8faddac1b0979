namespace Electoral.Packages;

/// <summary>How a save or load of the save-file service ended.</summary>
public enum SaveResult
{
    Success = 0,
    Error = 1,
    EmptyData = 2,
}

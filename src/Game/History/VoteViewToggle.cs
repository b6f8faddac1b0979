using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The switch between a history map's two views: it keeps the other view as the user's choice and opens the map
/// again, which then fills itself counted with the votes of that view.
/// </summary>
public sealed class VoteViewToggle : Component
{
    public void Toggle()
    {
        var setting = Runtime.Service<VoteViewSetting>();
        var next = setting.View == VoteView.Year ? VoteView.Today : VoteView.Year;
        setting.Choose(next);
        Log.Info($"Counting history maps with {(next == VoteView.Year ? "each year's" : "today's")} electoral votes");
        Scenes.Load(Scenes.ActiveName);
    }
}

using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Whether a popup that covers the map (the advert overlay and card, a panel, the keys list) is open.</summary>
internal static class OpenPopups
{
    public static bool Any(SceneObject? popups)
    {
        if (popups is null || !popups.ActiveInHierarchy) return false;
        var children = popups.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i];
            if (o.ActiveSelf && o.Get<UiRect>() is { Stretch: true } && o.Get<UiImage>() is { BlocksPresses: true }) return true;
        }
        return false;
    }
}

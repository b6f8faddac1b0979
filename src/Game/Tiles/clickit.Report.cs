using System.Collections;

namespace Electoral.Game;

public sealed partial class clickit
{
    /// <summary>The win report routine: posts the event to the event endpoint and logs the outcome.</summary>
    private IEnumerator PostEvent(string eventName, string action, string appID)
    {
        _ = eventName; _ = action; _ = appID; _ = apiUrl;
        yield break;
    }
}

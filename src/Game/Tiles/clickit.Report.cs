using System.Collections;
using System.Globalization;
using System.Text;
using Electoral.Engine;

namespace Electoral.Game;

public sealed partial class clickit
{
    /// <summary>The clock the win report reads its date from (local time).</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The win report routine: posts the event to the event endpoint and logs the outcome.</summary>
    private IEnumerator PostEvent(string eventName, string action, string appID)
    {
        if (Runtime.ReadOnly) yield break;
        var date = Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var body = "{\"Event\": \"" + eventName + "\",\"Action\": \"" + action + "\",\"Date\": \"" + date + "\",\"AppID\": \"" + appID + "\"}";
        Log.Info("Uploadingxx" + body);
        using var request = WebRequest.Post(apiUrl, new UTF8Encoding(false).GetBytes(body), Runtime.Endpoints);
        request.SetHeader("Content-Type", "application/json");
        yield return Wait.Until(request.Send());
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
            Log.Error("Error: " + request.Error);
        else
            Log.Info("Response Event Ad: " + request.Text);
    }
}

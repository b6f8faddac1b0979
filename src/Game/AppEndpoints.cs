using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The addresses the program talks to; all share the endpoints' base address of the runtime's settings.</summary>
public static class AppEndpoints
{
    public static string EventUrl(EndpointSettings settings) => settings.Url("/AddEvent");

    public static string AdTimeUrl(EndpointSettings settings) => settings.Url("/get_ElectionAdTime");

    public static string PrivacyPolicyUrl(EndpointSettings settings) => settings.Url("/privacypolicy.html");
}

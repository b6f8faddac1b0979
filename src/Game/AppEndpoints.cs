using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The addresses the program talks to; all share the endpoints' base address.</summary>
public static class AppEndpoints
{
    public static string EventUrl => Endpoints.Url("/AddEvent");

    public static string AdTimeUrl => Endpoints.Url("/get_ElectionAdTime");

    public static string PrivacyPolicyUrl => Endpoints.Url("/privacypolicy.html");
}

namespace Electoral.Game;

/// <summary>The addresses the program talks to; all share the endpoints' base address.</summary>
public static class AppEndpoints
{
    public static string EventUrl => Base + "/AddEvent";

    public static string AdTimeUrl => Base + "/get_ElectionAdTime";

    public static string PrivacyPolicyUrl => Base + "/privacypolicy.html";

    private static string Base => (Environment.GetEnvironmentVariable("ELECTORAL_ENDPOINTS") ?? "https://127.0.0.1:5443").TrimEnd('/');
}

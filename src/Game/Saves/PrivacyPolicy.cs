using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Opens the privacy-policy page in the user's web browser.</summary>
public sealed class PrivacyPolicy : Component
{
    private readonly string privacyPolicyUrl = AppEndpoints.PrivacyPolicyUrl;

    public void OpenPrivacyPolicy() => Runtime.Current.Platform.OpenUrl(privacyPolicyUrl);
}

using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Opens the privacy-policy page in the user's web browser.</summary>
public sealed class PrivacyPolicy : Component
{
    private string privacyPolicyUrl = "";

    protected override void OnCreated() => privacyPolicyUrl = AppEndpoints.PrivacyPolicyUrl(Runtime.Endpoints);

    public void OpenPrivacyPolicy() => Platform.OpenUrl(privacyPolicyUrl);
}

namespace Wakehouse.Game.Menu;

/// <summary>The terms panel's two links: each opens its text in the game.</summary>
public sealed class TermsLinks : Component
{
    public const string TermsAddress = "https://www.example.com/wakehouse/terms";
    public const string PrivacyAddress = "https://www.example.com/wakehouse/privacy";

    // set with the scene
    public DocumentPanel? document;

    public void ShowTerms() => document?.Open("MenuUI/ReadTerms", "MenuUI/TermsText", TermsAddress);

    public void ShowPrivacy() => document?.Open("MenuUI/ReadPrivacy", "MenuUI/PrivacyText", PrivacyAddress);
}

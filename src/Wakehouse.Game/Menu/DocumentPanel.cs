using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;

namespace Wakehouse.Game.Menu;

/// <summary>
/// The terms or the privacy notice, read in the game: a computer with no browser, or one that opens
/// nothing, still shows the player what they accept. The address can still be opened from here.
/// </summary>
public sealed class DocumentPanel : Component
{
    // set with the scene
    public InitGameScript? menu;
    public Text? Title;
    public Text? Body;

    public string Address { get; private set; } = "";

    public void Open(string titleKey, string bodyKey, string address)
    {
        Address = address;
        if (Title != null) Title.TranslationKey = titleKey;
        if (Body != null) Body.TranslationKey = bodyKey;
        SceneObject.SetActive(true);
    }

    public void OpenInBrowser() => menu?.OpenURL(Address);

    public void Close() => SceneObject.SetActive(false);
}

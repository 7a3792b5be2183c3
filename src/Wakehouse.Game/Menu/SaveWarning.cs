using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>
/// One line that says progress cannot be saved, shown while the settings store's writes fail (a full disk,
/// a folder made read-only) and gone once a write succeeds again. Empty otherwise.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string CaptionKey = "MenuUI/CannotSave";

    private Text? text;
    private string? shownCaption;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text == null) return;
        var caption = Settings.WritesFailing ? Localization.Translate(CaptionKey) : "";
        if (ReferenceEquals(caption, shownCaption)) return;
        shownCaption = caption;
        text.Content = caption;
    }
}

/*
 * Takes the version once from the assembly's metadata, then polls the translated caption every
 * frame, so a language switch reaches the label without a subscription.
 */
using System.Reflection;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>The version line of the menu, in the current language; rebuilt only when the caption changes.</summary>
public sealed class Version : Component
{
    public const string CaptionKey = "MenuUI/Version";

    private static readonly string ApplicationVersion = ReadVersion();

    private Text? text;
    private string? shownCaption;

    public static string Application => ApplicationVersion;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text == null) return;
        var caption = Localization.Translate(CaptionKey);
        // Compares references, not characters, so an unchanged frame builds no string; an equal
        // caption in a new instance merely rewrites the same text.
        if (ReferenceEquals(caption, shownCaption)) return;
        shownCaption = caption;
        text.Content = caption + " " + ApplicationVersion;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(Version).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString() ?? "0";
        int plus = informational.IndexOf('+');
        // Cuts build metadata: "1.2.0+abc" gives "1.2.0". A leading plus is kept, since cutting
        // there would leave nothing.
        return plus > 0 ? informational[..plus] : informational;
    }
}

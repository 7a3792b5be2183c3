/*
 * Checks what a world text tells the renderer: Version rises when the text must be painted again,
 * and the renderer's list holds the text while its object is active. Neither needs a step, since
 * both take effect as the property or the active state is set.
 */
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests.Rendering;

public sealed class WorldTextTests
{
    [Fact]
    public void OnlyAChangeOfLettersOrLayoutAsksForARepaint()
    {
        using var host = new HeadlessHost();
        var text = host.CreateObject("Sign").AddComponent<WorldText>();
        text.Text = "EXIT";
        int painted = text.Version;

        // A new string object with the same letters, so a comparison by reference would wrongly
        // raise the version.
        text.Text = new string("EXIT".ToCharArray());
        text.Color = Color.Red;
        text.Unlit = true;
        Assert.Equal(painted, text.Version);

        text.Text = "EXIT 2";
        text.MaxWidth = 1.5f;
        text.LineHeight = 0.2f;
        // One for each of the three changes above.
        Assert.Equal(painted + 3, text.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.LineHeight = 0);
    }

    [Fact]
    public void TheRendererSeesEnabledTextsOnly()
    {
        using var host = new HeadlessHost();
        var sign = host.CreateObject("Sign");
        var text = sign.AddComponent<WorldText>();
        Assert.Contains(text, host.Rendering.WorldTexts);

        sign.SetActive(false);
        Assert.Empty(host.Rendering.WorldTexts);
        sign.SetActive(true);
        Assert.Single(host.Rendering.WorldTexts);
    }
}

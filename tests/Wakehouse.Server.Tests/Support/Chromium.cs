using PuppeteerSharp;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The machine's own headless Chromium (Debian's package, which .ci/run installs), driven over its DevTools
/// protocol. Nothing is downloaded: a machine without it fails the page checks saying what to install.
/// </summary>
internal static class Chromium
{
    public const string PathVariable = "WAKEHOUSE_CHROMIUM";
    public const string DefaultPath = "/usr/bin/chromium";

    /// <summary>The longest a page may take to load on a busy machine: a ceiling on waiting for the page's own events, never a pause.</summary>
    public const int PageTimeoutMs = 180_000;

    public static string Path => Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } asked ? asked : DefaultPath;

    public static async Task<IBrowser> LaunchAsync()
    {
        if (!File.Exists(Path))
            Assert.Fail($"the page checks need Chromium at {Path}: apt-get install chromium (.ci/run installs it), or set {PathVariable}");
        return await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Path,
            Headless = true,
            Timeout = PageTimeoutMs,
            // As root there is no sandbox to be had; the browser only ever opens the test's own loopback server.
            Args = ["--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--no-first-run", "--hide-scrollbars", "--force-color-profile=srgb"],
        });
    }
}

using System.Diagnostics;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services;

/// <summary>
/// Opens an address with the desktop's own opener. The address goes to the opener as one argument of a
/// process started directly, never through a shell, so no address can run a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> start;

    public SystemUrlOpener(Func<ProcessStartInfo, Process?>? start = null) => this.start = start ?? Process.Start;

    public void Open(string url)
    {
        if (!Uri.IsWellFormedUriString(url, UriKind.Absolute) && !Uri.TryCreate(url, UriKind.Absolute, out Uri? _)) throw new ArgumentException($"'{url}' is not a web address", nameof(url));
        using var process = start(StartInfo(url));
    }

    internal static ProcessStartInfo StartInfo(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }
}

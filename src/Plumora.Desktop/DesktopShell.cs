using System.Diagnostics;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>What the game may ask of the desktop: quitting and opening a web page.</summary>
internal sealed class DesktopShell(ILog log) : IShell
{
    public bool QuitAsked { get; private set; }

    public void Quit() => QuitAsked = true;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Info($"not opening '{url}': only web addresses are opened");
            return;
        }
        try
        {
            using var process = Process.Start(Opener(uri.AbsoluteUri));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    /// <summary>Each desktop's own way to hand an address to the player's browser.</summary>
    private static ProcessStartInfo Opener(string address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var opener = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        opener.ArgumentList.Add(address);
        return opener;
    }
}

using System.Diagnostics;

namespace Curbside.Engine;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IWebOpener
{
    /// <summary>Opens <paramref name="url"/> if it is an acceptable https address; returns whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>Checks that an address may be opened at all: absolute https, a host, no spaces or control characters.</summary>
public static class WebAddress
{
    public static bool IsAcceptable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (var ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && !string.IsNullOrEmpty(uri.Host)
            && string.IsNullOrEmpty(uri.UserInfo);
    }
}

/// <summary>Hands an https address to the system opener (xdg-open, open, or the shell association on Windows) as one argument.</summary>
public sealed class SystemWebOpener(DebugLog log) : IWebOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.IsAcceptable(url))
        {
            log.Write($"refused to open \"{url}\": only https:// addresses are opened");
            return false;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
            log.Write($"opened {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Write($"could not open {url}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Remembers the addresses it was asked to open (tests, headless runs).</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    public List<string> Opened { get; } = [];
    public List<string> Refused { get; } = [];

    public bool Open(string url)
    {
        if (!WebAddress.IsAcceptable(url)) { Refused.Add(url); return false; }
        Opened.Add(url);
        return true;
    }
}

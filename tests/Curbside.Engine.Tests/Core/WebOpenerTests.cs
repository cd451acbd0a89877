namespace Curbside.Engine.Tests.Core;

/// <summary>Only plain https addresses are handed to the system opener.</summary>
public sealed class WebOpenerTests
{
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("https://example.com/store/app?id=12&ref=menu#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://example.com:8443/x", true)]
    [InlineData("http://example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https:example.com", false)]
    [InlineData("https://user:secret@example.com", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("https://example.com/;$(reboot)`x`", true)] // odd but harmless: it goes as one argument, never to a shell
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpsAddressesWithAHost_AreAccepted(string? url, bool accepted)
    {
        Assert.Equal(accepted, WebAddress.IsAcceptable(url));

        var opener = new RecordingWebOpener();
        Assert.Equal(accepted, opener.Open(url!));
        Assert.Equal(accepted ? [url!] : [], opener.Opened);
        Assert.Equal(accepted ? [] : [url!], opener.Refused);
    }

    [Fact]
    public void OverlongAddress_IsRefused()
    {
        Assert.False(WebAddress.IsAcceptable("https://example.com/" + new string('a', 3000)));
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("file:///tmp/x")]
    public void SystemOpener_RefusesWithoutStartingAnything_AndSaysSo(string url)
    {
        using var log = new DebugLog(toStandardError: false);
        var opener = new SystemWebOpener(log);

        Assert.False(opener.Open(url));

        var line = Assert.Single(log.Lines);
        Assert.Contains(url, line, StringComparison.Ordinal);
        Assert.Contains("https://", line, StringComparison.Ordinal);
    }
}

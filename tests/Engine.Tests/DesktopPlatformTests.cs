using Electoral.Engine;

namespace Electoral.Engine.Tests;

public sealed class DesktopPlatformTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5443/privacypolicy.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/privacypolicy.html")]
    [InlineData("/privacypolicy.html")]
    public void The_browser_opener_refuses_every_address_that_is_not_HTTPS(string url)
    {
        var sink = new CaptureSink();
        var platform = new DesktopPlatform(Path.GetTempPath(), new Logger(sink));

        Assert.False(platform.OpenUrl(url));

        Assert.Equal([$"Not an HTTPS address, not opened: {url}"], sink.Errors);
    }
}

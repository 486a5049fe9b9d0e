using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

public sealed class OpenAddressTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/night-bus-stories")]
    [InlineData("http://example.org/a?b=c&d=e")]
    public void A_web_address_goes_to_the_opener_as_one_argument(string address)
    {
        using var host = new HeadlessHost();
        Assert.True(OS.OpenURL(address));
        var (program, arguments) = Assert.Single(host.opened.calls);
        Assert.Equal(OS.opener, program);
        Assert.Equal([new Uri(address).AbsoluteUri], arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("apps/night-bus-stories")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("-https://example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--x")]
    [InlineData("ftp://example.com/")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_started(string? address)
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Logged += OnLog;
        try
        {
            Assert.False(OS.OpenURL(address));
        }
        finally
        {
            Log.Logged -= OnLog;
        }
        Assert.Empty(host.opened.calls);
        Assert.Contains(warnings, w => w.StartsWith("Refused to open the address", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("secret", StringComparison.Ordinal));
    }
}

/*
 * Checks which addresses LocalSystemServices agrees to open. Each row passes one address to
 * OpenUrl under a current headless host, then compares the returned flag, the list of opened
 * addresses and the logged refusal. Surrounding white space is removed before the address is
 * judged.
 */
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Tests.Platform;

public class SystemServicesTests
{
    [Theory]
    // address, what is opened (null: refused), what the refusal says
    [InlineData("https://store.velmora.example/app/velmora", "https://store.velmora.example/app/velmora", null)]
    [InlineData("http://velmora.example", "http://velmora.example", null)]
    [InlineData("mailto:help@velmora.example", "mailto:help@velmora.example", null)]
    [InlineData("  https://store.velmora.example/app \t", "https://store.velmora.example/app", null)]
    [InlineData("\nhttps://velmora.example\n", "https://velmora.example", null)]
    [InlineData("market://details?id=velmora", null, "the scheme \"market\" is not one of http, https, mailto")]
    [InlineData(" market://details?id=velmora", null, "the scheme \"market\"")]
    [InlineData("javascript:alert(1)", null, "the scheme \"javascript\"")]
    [InlineData("file:///etc/passwd", null, "the scheme \"file\"")]
    [InlineData("https://velmora.example/\nrm -rf ~", null, "control characters")]
    [InlineData("velmora.example/page", null, "not an absolute address")]
    [InlineData("   ", null, "empty")]
    public void Only_web_and_mail_addresses_open_trimmed_of_surrounding_space(string url, string? opened, string? refusal)
    {
        using var host = new HeadlessHost(GameHosts.Options(GameTestHost.NewDataFolder(), consoleLog: false, fileLog: false));
        // Stays current to the end of the test, so refusals land in this host's log; it is
        // released before the host, as using declarations are disposed in reverse order.
        using var current = host.MakeCurrent();
        var services = new LocalSystemServices();

        Assert.Equal(opened is not null, services.OpenUrl(url));
        // A refused address must leave no entry, and an accepted one is recorded trimmed. A line
        // break at the ends is cut off, but one inside the address gets it refused.
        Assert.Equal(opened is null ? [] : [opened], services.OpenedUrls);
        if (refusal is not null) Assert.True(host.MemoryLog.Contains(refusal), string.Join("\n", host.MemoryLog.Entries.Select(e => e.Message)));
    }
}

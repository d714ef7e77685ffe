/*
 * Checks where the home menu's news text comes from: the address in the settings, or
 * StorageManager.FallbackAnnouncement when there is no address or the fetch fails. A test serves
 * one reply from a local CreditsServer, builds the menu through AdGame.Home and runs frames until
 * the label or the log shows the outcome. Shown reads the label's raw markup, while host.ShownText
 * gives the text left once the markup is applied.
 */
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;

namespace Velmora.Tests.Online;

[Collection("Game")]
public class AnnouncementTests
{
    private const string Text = "Canvas/Announcement_Panel/News/Content/Text";

    /// <summary>
    /// With a null address no settings file is written at all, which is how the game runs without
    /// an announcement address.
    /// </summary>
    private static GameTestHost Home(string? address)
    {
        var settings = address is null ? null : $$"""{"announcementUrl": "{{address}}"}""";
        return AdGame.Home(settings);
    }

    private static string Fallback(GameTestHost host) => StorageManager.FallbackAnnouncement(host.With(() => SystemServices.Current.AppVersion));

    private static string Shown(GameTestHost host) => host.Get<Label>(Text).Text;

    [Fact]
    public void The_body_is_shown_as_rich_text()
    {
        const string body = "<b>Winter update</b>\n<sprite name=party> Two new arenas";
        using var server = new CreditsServer(CreditsServer.Reply.Json(body));
        using var host = Home(server.CreditsUrl);
        Assert.True(host.RunUntil(() => Shown(host) == body), $"shown: {Shown(host)}");
        // The tags and the sprite add no characters, but the space after the sprite stays, hence
        // the blank before "Two".
        Assert.Equal("Winter update\n Two new arenas", host.ShownText(Text));
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("<b>unclosed <color=#zz>tag <sprite name=>")]
    [InlineData("<<<>>>< size=abc>")]
    public void Broken_markup_is_shown_without_a_fault(string body)
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json(body));
        using var host = Home(server.CreditsUrl);
        Assert.True(host.RunUntil(() => Shown(host) == body));
        // Opening the panel and running two frames puts the broken markup through a visible panel,
        // beyond merely storing it in the label.
        host.With(() => host.Get<Velmora.Shell.HomeManager>("Canvas").OpenPanel("Announcement_Panel"));
        host.Advance(2);
        Assert.NotNull(host.ShownText(Text));
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A null reply means no server is started; its problem text is empty because the wording of a
    /// failed connection is not pinned. The large bodies are 10,485,760 bytes against a limit of
    /// 65,536. The chunked one declares no length in advance, so the limit must also hold while the
    /// body is being read.
    /// </summary>
    public static TheoryData<string, CreditsServer.Reply?, string> Failures => new()
    {
        { "no server", null, "" },
        { "404", CreditsServer.Reply.Json("gone", 404), "answered 404" },
        { "10 MB body", new CreditsServer.Reply(200, new byte[10 * 1024 * 1024]), "larger than 64 KiB" },
        { "10 MB, sent in chunks", new CreditsServer.Reply(200, Encoding.UTF8.GetBytes(new string('x', 10 * 1024 * 1024)), Chunked: true), "larger than 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_announcement_that_cannot_be_fetched_logs_why_and_names_this_version(string what, CreditsServer.Reply? reply, string problem)
    {
        using var server = reply is null ? null : new CreditsServer(reply);
        var address = server?.CreditsUrl ?? $"http://127.0.0.1:{CreditsServer.FreePort()}/news.txt";
        using var host = Home(address);
        Assert.True(host.RunUntil(() => host.MemoryLog.Contains("Announcement not loaded", LogLevel.Error)), what);
        Assert.Contains(problem, host.MemoryLog.Entries.First(e => e.Message.Contains("Announcement not loaded")).Message);
        // Gives the menu one more frame after the log line before the label is compared.
        host.Advance();
        Assert.Equal(Fallback(host), Shown(host));
        Assert.StartsWith("What's new\nv.", host.ShownText(Text));
        Assert.EndsWith("\nBug Fixes", host.ShownText(Text));
    }

    [Fact]
    public void Without_an_address_the_note_of_this_version_shows_and_nothing_is_fetched()
    {
        using var host = Home(null);
        host.Advance();
        Assert.Equal(Fallback(host), Shown(host));
        Assert.Equal("What's new\n<sprite name=party>v.2.1\n<sprite name=fix>Bug Fixes", StorageManager.FallbackAnnouncement("2.1"));
        Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level == LogLevel.Error);
        // The fallback note names these two sprites, so both must be registered or its markup
        // would point at nothing.
        Assert.True(host.With(() => Engine.UI.EventSystem.For(host).Sprites.Contains("party") && Engine.UI.EventSystem.For(host).Sprites.Contains("fix")));
    }
}

/*
 * Exercises the offerwall from the credits request at start-up to the coins, log lines and sounds
 * that follow. A CreditsServer supplies the HTTP answer, AdGame builds a headless game whose
 * settings point at it, and RunUntil runs frames until a log line or a recorded request shows that
 * the answer has been handled. The outcome is then read from statics such as
 * MoneyManager.MoneyNumber and adManager.offerwallAvailable, and from the host's log and sounds.
 * Tests that must act before the first request use AdGame.Create and call Start themselves; the
 * others use AdGame.Home.
 */
using System.Text;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Scenes;

namespace Velmora.Tests.Online;

/// <summary>
/// The balance, the offerwall flag and SystemServices.Current are static, so these tests must not
/// overlap with others that run a game. xunit runs the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public class OfferwallTests
{
    /// <summary>
    /// The balance of a new save once the start-up is over, before any credits: a delivery of 25
    /// must end at 125.
    /// </summary>
    private const int FirstStartCoins = 100;

    /// <summary>
    /// A delivery ends in one of two log lines: paid out, even when the amount is 0, or ignored for
    /// lack of "credits". Waiting for the first alone would time out on a body such as {}.
    /// </summary>
    private static bool Settled(GameTestHost host) =>
        host.MemoryLog.Contains("Collected Offerwall Coins") || host.MemoryLog.Contains("without \"credits\" ignored");

    /// <summary>
    /// Credits may be a JSON string or a number. " +7 " pays 7, yet the second line logs it with
    /// its spaces. Text that is no number, and 99999999999, which exceeds the 32-bit maximum of
    /// 2147483647, pay 0 and log "+0". "-5" takes nothing away but is logged as "+-5". Only a body
    /// without "credits" is dropped before the event's lines are logged.
    /// </summary>
    [Theory]
    // body, coins added, the two lines logged before the amount ("" for an ignored delivery), the amount logged
    [InlineData("""{"credits": "25", "totalCredits": "140"}""", 25, "I got OfferwallAdCreditedEvent, current credits = 25totalCredits = 140", "25", "+25")]
    [InlineData("""{"credits": 25, "totalCredits": 140}""", 25, "I got OfferwallAdCreditedEvent, current credits = 25totalCredits = 140", "25", "+25")]
    [InlineData("""{"credits": " +7 ", "totalCredits": "7"}""", 7, "I got OfferwallAdCreditedEvent, current credits =  +7 totalCredits = 7", " +7 ", "+7")]
    [InlineData("""{"credits": "abc", "totalCredits": "140"}""", 0, "I got OfferwallAdCreditedEvent, current credits = abctotalCredits = 140", "abc", "+0")]
    [InlineData("""{"credits": "-5", "totalCredits": "135"}""", 0, "I got OfferwallAdCreditedEvent, current credits = -5totalCredits = 135", "-5", "+-5")]
    [InlineData("""{"credits": "99999999999"}""", 0, "I got OfferwallAdCreditedEvent, current credits = 99999999999totalCredits = ", "99999999999", "+0")]
    [InlineData("""{"totalCredits": "140"}""", 0, "", "", "")]
    public void Credits_waiting_at_start_up_become_coins_on_the_menu(string body, int added, string first, string second, string amount)
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json(body));
        using var host = AdGame.Home(AdGame.OfferwallSettings(server.CreditsUrl));
        Assert.True(host.RunUntil(() => Settled(host)), "the delivery arrived");
        host.Advance();

        Assert.Equal(FirstStartCoins + added, MoneyManager.MoneyNumber);
        Assert.EndsWith($" {FirstStartCoins + added}", host.ShownText(AdGame.Coins));
        var lines = host.MemoryLog.Entries.Select(e => e.Message).ToList();
        if (first.Length == 0)
        {
            Assert.Single(host.PlayedSounds, s => s == "Earn_Coin"); // the welcome's
            Assert.DoesNotContain(lines, l => l.StartsWith("I got OfferwallAdCreditedEvent", StringComparison.Ordinal));
            return;
        }

        // IndexOf matches the whole message and gives -1 when it is absent. The next two lines are
        // read by position, so the three must be logged back to back with nothing between them.
        var at = lines.IndexOf(first);
        Assert.True(at >= 0, $"logged \"{first}\"");
        Assert.Equal(second, lines[at + 1]);
        Assert.Equal("Collected Offerwall Coins: " + amount, lines[at + 2]);
        Assert.Contains("Earn_Coin", host.PlayedSounds);
        // Credits at start-up touch no panel of the menu.
        Assert.False(host.Get(AdGame.RewardPanel).ActiveInHierarchy);
    }

    /// <summary>
    /// Each row holds a label, the server's answer and a part of the expected warning. The bodies
    /// sent with 500, 404 and the 3 s delay are valid and would pay 25, so only the status or the
    /// timeout can stop them. The 10 MB body comes twice: once with a Content-Length that gives its
    /// size away, once chunked, where the size shows only as it is read.
    /// </summary>
    public static TheoryData<string, CreditsServer.Reply, string> Failures => new()
    {
        { "malformed body", CreditsServer.Reply.Json("""{"credits": 25"""), "not JSON" },
        { "a list, not an object", CreditsServer.Reply.Json("""[{"credits": 25}]"""), "not an object" },
        { "server error", CreditsServer.Reply.Json("""{"credits": 25}""", status: 500), "answered 500" },
        { "not found", CreditsServer.Reply.Json("""{"credits": 25}""", status: 404), "answered 404" },
        { "slow server", CreditsServer.Reply.Json("""{"credits": 25}""") with { Delay = TimeSpan.FromSeconds(3) }, "no answer within 0.4 s" },
        { "10 MB, length given", new CreditsServer.Reply(200, TenMegabytes()), "larger than 64 KiB" },
        { "10 MB, sent in chunks", new CreditsServer.Reply(200, TenMegabytes(), Chunked: true), "larger than 64 KiB" },
    };

    // A JSON object that would pay if it were read whole.
    private static byte[] TenMegabytes() => Encoding.UTF8.GetBytes("{\"credits\": \"25\", \"padding\": \"" + new string('x', 10 * 1024 * 1024) + "\"}");

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_credits_request_that_fails_is_a_warning_and_pays_nothing(string what, CreditsServer.Reply reply, string problem)
    {
        using var server = new CreditsServer(reply);
        // Create does not start the game, which leaves room to shorten the timeout before Start
        // sends the request.
        using var host = AdGame.Create(AdGame.OfferwallSettings(server.CreditsUrl));
        host.With(() => host.Network().CreditsTimeout = TimeSpan.FromSeconds(0.4));
        host.Start(BuildList.Home);
        Assert.True(host.RunUntil(() => host.MemoryLog.Contains("no offerwall credits from", Engine.Core.LogLevel.Warning)), $"{what}: a warning");
        Assert.True(host.MemoryLog.Contains(problem, Engine.Core.LogLevel.Warning), $"{what}: the warning says \"{problem}\"");
        // A few more frames give a wrongly accepted payment time to reach the balance before it is
        // checked.
        host.Advance(3);
        Assert.Equal(FirstStartCoins, MoneyManager.MoneyNumber);
        Assert.False(host.MemoryLog.Contains("Collected Offerwall Coins"), what);
        Assert.Single(host.PlayedSounds, s => s == "Earn_Coin"); // the welcome's
    }

    [Fact]
    public void No_server_at_all_is_a_warning_too()
    {
        // The port was free a moment ago and nothing listens on it, so the connection itself
        // fails, unlike the error answers above.
        using var host = AdGame.Home(AdGame.OfferwallSettings($"http://127.0.0.1:{CreditsServer.FreePort()}/credits"));
        Assert.True(host.RunUntil(() => host.MemoryLog.Contains("no offerwall credits from", Engine.Core.LogLevel.Warning)));
        Assert.Equal(FirstStartCoins, MoneyManager.MoneyNumber);
    }

    [Fact]
    public void The_requests_carry_the_kept_install_id_and_the_offerwall_opens_with_it()
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json("{}"));
        var folder = GameTestHost.NewDataFolder();
        // The credits address already has a query, so the id must be joined with "&"; the wall
        // address has none and needs "?".
        var settings = AdGame.OfferwallSettings(server.CreditsUrl + "?game=velmora", "https://offers.velmora.example/wall");
        string id;
        using (var host = AdGame.Home(settings, folder: folder))
        {
            // The id file is read only after a request has arrived, because the request carries
            // the id and so it must exist by then.
            Assert.True(host.RunUntil(() => !server.Requests.IsEmpty));
            id = File.ReadAllText(Path.Combine(folder, InstallId.FileName)).Trim();
            Assert.True(InstallId.IsValid(id), id);
            Assert.Equal($"/credits?game=velmora&installId={id}", server.Requests.Single());
            Assert.True(adManager.offerwallAvailable);

            var services = (LocalSystemServices)SystemServices.Current;
            host.With(() => adManager.Instance!.ShowOfferwall());
            Assert.Equal([$"https://offers.velmora.example/wall?installId={id}"], services.OpenedUrls);
        }

        // A later run asks with the same id.
        using var later = AdGame.Home(settings, folder: folder);
        // The server outlives both games, so its queue counts across runs: one request from the
        // first and one from this.
        Assert.True(later.RunUntil(() => server.Requests.Count == 2));
        Assert.EndsWith($"installId={id}", server.Requests.Last());
    }

    /// <summary>
    /// The rows are a missing credits address, a file: wall address, a javascript: credits address,
    /// and two good addresses with ads off. An empty warning means that no address warning is
    /// looked for.
    /// </summary>
    [Theory]
    [InlineData("""{"offerwallUrl": "https://offers.velmora.example/wall"}""", "")]
    [InlineData("""{"offerwallUrl": "file:///etc/passwd", "offerwallCreditsUrl": "https://offers.velmora.example/credits"}""", "not an http or https address")]
    [InlineData("""{"offerwallUrl": "https://offers.velmora.example/wall", "offerwallCreditsUrl": "javascript:alert(1)"}""", "not an http or https address")]
    [InlineData("""{"ads": "off", "offerwallUrl": "https://offers.velmora.example/wall", "offerwallCreditsUrl": "https://offers.velmora.example/credits"}""", "")]
    public void Without_both_web_addresses_the_offerwall_is_unavailable_and_opens_nothing(string settings, string warning)
    {
        using var host = AdGame.Home(settings);
        host.Advance(2);
        Assert.False(adManager.offerwallAvailable);
        if (warning.Length > 0) Assert.True(host.MemoryLog.Contains(warning, Engine.Core.LogLevel.Warning));
        // Asked for all the same, the offerwall must log a warning and leave OpenedUrls empty.
        host.With(() => adManager.Instance!.ShowOfferwall());
        Assert.Empty(((LocalSystemServices)SystemServices.Current).OpenedUrls);
        Assert.True(host.MemoryLog.Contains("the offerwall is not available", Engine.Core.LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_first_availability_report_of_a_run_counts(bool configured)
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json("{}"));
        using var host = AdGame.Home(configured ? AdGame.OfferwallSettings(server.CreditsUrl) : null);
        host.Advance();
        Assert.Equal(configured, adManager.offerwallAvailable);
        // Reports the opposite of what start-up settled on, so the flag would flip if a second
        // report counted: true must stay true, and false must stay false.
        host.Network().ReportOfferwallAvailability(!configured);
        host.Advance(2);
        Assert.Equal(configured, adManager.offerwallAvailable);
    }

    [Fact]
    public void Pause_and_resume_reach_the_network_and_a_resume_collects_credits_again()
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json("{}"));
        using var host = AdGame.Home(AdGame.OfferwallSettings(server.CreditsUrl));
        var network = host.Network();
        // The start-up's answer has to be in before Answer is swapped below. Otherwise the first
        // request could be given the 12 credits too, and the balance would not show which request
        // paid.
        Assert.True(host.RunUntil(() => host.MemoryLog.Contains("without \"credits\" ignored")), "the start-up's answer came");

        host.SetAppPaused(true);
        Assert.True(network.IsPaused);
        Assert.True(host.MemoryLog.Contains("Ad network: app paused"));
        server.Answer = CreditsServer.Reply.Json("""{"credits": "12", "totalCredits": "12"}""");
        host.SetAppPaused(false);
        Assert.False(network.IsPaused);
        Assert.True(host.RunUntil(() => host.MemoryLog.Contains("Collected Offerwall Coins: +12")));
        host.Advance();
        // One request from start-up and one from the resume; the pause sends none.
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(FirstStartCoins + 12, MoneyManager.MoneyNumber);
    }

    [Fact]
    public void Credits_fetched_on_another_thread_reach_the_handlers_on_the_frame_thread()
    {
        using var server = new CreditsServer(CreditsServer.Reply.Json("""{"credits": "3"}"""));
        using var host = AdGame.Create(AdGame.OfferwallSettings(server.CreditsUrl));
        var heardOn = new List<int>();
        // The fetch completes, and raises the event, on a pool thread; the handler must not run there.
        host.With(() => host.Network().OfferwallCredited += _ => heardOn.Add(Environment.CurrentManagedThreadId));
        host.Start(BuildList.Home);
        // RunUntil runs the frames on the thread that calls it, so the test's own thread is the
        // frame thread.
        var frameThread = Environment.CurrentManagedThreadId;
        Assert.True(host.RunUntil(() => heardOn.Count > 0));
        // Comparing with a one-element list also checks that the handler ran just once.
        Assert.Equal([frameThread], heardOn);
        host.Advance();
        Assert.Equal(FirstStartCoins + 3, MoneyManager.MoneyNumber);
    }
}

/*
 * Checks the local advertising layer: event delivery, the fill setting, the network's settings and
 * consent, the install id and the rated flag read at start-up. Tests that need a running game make
 * a host on a data folder, act inside it and then read results from the host's memory log, its
 * files or static game members. Work raised on other threads waits for a frame, so such a test
 * must call Advance before it looks for results. Fill parsing and drawing need no host.
 */
using Velmora.Engine.Core;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Tests.Online;

namespace Velmora.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps these tests apart from
/// others in it while they read static members such as RateUs.isRated and adManager.Instance.
/// </summary>
[Collection("Game")]
public class AdNetworkTests
{
    [Fact]
    public async Task Events_raised_on_other_threads_reach_the_handlers_in_order_in_the_next_frame()
    {
        using var host = new GameTestHost();
        var ad = new AdEvent<int>("Test event");
        var heard = new List<(string Who, int Value, int Thread)>();
        void First(int v) => heard.Add(("first", v, Environment.CurrentManagedThreadId));
        void Faulty(int v) => throw new InvalidOperationException("a faulty handler");
        void Last(int v)
        {
            heard.Add(("last", v, Environment.CurrentManagedThreadId));
            ad.Remove(First); // from the next delivery on
        }

        ad.Add(First);
        ad.Add(First); // a set: still once
        ad.Add(Faulty);
        ad.Add(Last);
        await Task.Run(() =>
        {
            for (var i = 1; i <= 3; i++) ad.Raise(host, i);
        });
        // Nothing may be heard yet: Raise only queues the event, although all three calls have
        // already returned.
        Assert.Empty(heard);

        host.Advance();
        // Read after the await, which may resume on another thread; with no await since Advance,
        // this is the thread that ran the frame.
        var frame = Environment.CurrentManagedThreadId;
        // Value 1 reaches First, then Faulty throws, then Last hears it and removes First. Values
        // 2 and 3 therefore reach only Faulty and Last, which makes four entries. An exception in
        // one handler must not keep the event from the next one.
        Assert.Equal([("first", 1, frame), ("last", 1, frame), ("last", 2, frame), ("last", 3, frame)], heard);
        // Faulty throws once for each of the three values, and each throw is logged.
        Assert.Equal(3, host.MemoryLog.Count("a faulty handler"));
        Assert.Equal(2, ad.HandlerCount);
    }

    [Theory]
    // text, parses, share
    [InlineData("always", true, 1f)]
    [InlineData(" Never ", true, 0f)]
    [InlineData("0.25", true, 0.25f)]
    [InlineData("1", true, 1f)]
    [InlineData("0", true, 0f)]
    [InlineData("1.5", false, 1f)]
    [InlineData("-0.1", false, 1f)]
    [InlineData("sometimes", false, 1f)]
    [InlineData("NaN", false, 1f)]
    [InlineData(null, false, 1f)]
    public void The_fill_setting_reads_always_never_or_a_share_and_anything_else_means_always(string? text, bool parses, float share)
    {
        // The out value counts even when parsing fails: "1.5" returns false and still leaves a
        // share of 1, so a caller that ignores the result gets always.
        Assert.Equal(parses, AdFill.TryParse(text, out var fill));
        Assert.Equal(share, fill.Share);
    }

    [Fact]
    public void A_share_of_fill_is_drawn_from_the_seeded_random_numbers()
    {
        int Filled(AdFill fill, int seed)
        {
            var random = new GameRandom(seed);
            // A new generator for each call makes the count depend on the seed and the share
            // alone.
            return Enumerable.Range(0, 1000).Count(_ => fill.Draw(random));
        }

        Assert.Equal(1000, Filled(AdFill.Always, 1));
        Assert.Equal(0, Filled(AdFill.Never, 1));
        // A quarter of 1000 draws is 250 on average; the range leaves 50 either way, and the fixed
        // seed keeps the result the same from run to run.
        Assert.InRange(Filled(new AdFill(0.25f), 1), 200, 300);
        Assert.Equal(Filled(new AdFill(0.5f), 7), Filled(new AdFill(0.5f), 7));
    }

    [Theory]
    // settings file, network on, fill, app key, a warning that must be logged ("" for none)
    [InlineData(null, true, "always", GameSettings.DefaultAdAppKey, "")]
    [InlineData("""{"ads": "off", "adFill": "never", "adAppKey": "0a1b2c3d"}""", false, "never", "0a1b2c3d", "")]
    [InlineData("""{"ads": "LOCAL", "adFill": 0.5}""", true, "0.5", GameSettings.DefaultAdAppKey, "")]
    [InlineData("""{"ads": "cloud"}""", true, "always", GameSettings.DefaultAdAppKey, "\"ads\" is \"cloud\"")]
    [InlineData("""{"adFill": "often"}""", true, "always", GameSettings.DefaultAdAppKey, "\"adFill\" is \"often\"")]
    [InlineData("""{"adAppKey": "0A1B2C3D"}""", true, "always", GameSettings.DefaultAdAppKey, "eight lower-case hexadecimal digits")]
    [InlineData("""{"adAppKey": "12345"}""", true, "always", GameSettings.DefaultAdAppKey, "eight lower-case hexadecimal digits")]
    public void The_network_follows_the_settings_and_says_what_it_ignores(string? file, bool on, string fill, string key, string warning)
    {
        using var host = AdGame.Home(file);
        var network = host.Network();
        Assert.Equal(on, network.Enabled);
        Assert.Equal(fill, network.Fill.ToString());
        Assert.Equal(key, network.AppKey);
        // The game's own ad manager must hold the same key as the network, so a key from the
        // settings reaches both. It is read inside the host whose instance is meant.
        Assert.Equal(key, host.With(() => Velmora.Online.adManager.Instance!.appKeyID));
        // For the second row this line reads "Ad network: local; videos off, fill never".
        Assert.True(host.MemoryLog.Contains($"Ad network: local; videos {(on ? "on" : "off")}, fill {fill}"), "the self-check names the network and its settings");
        if (warning.Length > 0) Assert.True(host.MemoryLog.Contains(warning, LogLevel.Warning), warning);
        else Assert.False(host.MemoryLog.Entries.Any(e => e.Level != LogLevel.Information), string.Join("; ", host.MemoryLog.Entries.Where(e => e.Level != LogLevel.Information)));
    }

    [Fact]
    public void The_network_keeps_the_last_consent_and_logs_it()
    {
        using var host = AdGame.Home();
        var network = host.Network();
        Assert.Null(network.Consent);
        // Inside the host, so the log lines are this host's even while other tests run hosts of their own.
        host.With(() =>
        {
            network.SetConsent(true);
            network.SetConsent(false);
        });
        // Consent is nullable, and this assertion also fails on null, so a refusal stays distinct
        // from the unanswered state checked above.
        Assert.False(network.Consent);
        Assert.True(host.MemoryLog.Contains("Ad network: advertising consent given"));
        Assert.True(host.MemoryLog.Contains("Ad network: advertising consent refused"));
    }

    [Fact]
    public void The_install_id_is_kept_in_the_data_folder_and_a_damaged_one_is_set_aside()
    {
        var folder = GameTestHost.NewDataFolder();
        using var host = new GameTestHost(dataFolder: folder);
        host.With(() =>
        {
            var id = InstallId.For(folder);
            Assert.True(InstallId.IsValid(id), id);
            // The second call must find the id the first one stored, not make another.
            Assert.Equal(id, InstallId.For(folder));

            var path = Path.Combine(folder, InstallId.FileName);
            File.WriteAllText(path, "../../etc/passwd");
            var fresh = InstallId.For(folder);
            Assert.True(InstallId.IsValid(fresh));
            Assert.NotEqual(id, fresh);
            // The damaged text is kept unchanged beside the new id, under the same name with
            // ".corrupt" added.
            Assert.Equal("../../etc/passwd", File.ReadAllText(path + ".corrupt"));
            Assert.True(host.MemoryLog.Contains("is damaged", LogLevel.Warning));
        });
    }

    [Fact]
    public void The_advert_service_loads_the_rated_flag_at_start_up()
    {
        var folder = GameTestHost.NewDataFolder();
        // The first host is disposed before the second opens the same folder, so the flag has to
        // come back from what was stored there.
        using (var first = new GameTestHost(dataFolder: folder))
            first.Preferences.SetInt("IsRated", 1);
        using var host = new GameTestHost(dataFolder: folder);
        // This baseline shows that the 1 read below comes from the start and its first frame, not
        // from an earlier value.
        Assert.Equal(0, Velmora.Duel.RateUs.isRated);
        host.Start(BuildList.Duel);
        host.Advance();
        Assert.Equal(1, Velmora.Duel.RateUs.isRated);
    }
}

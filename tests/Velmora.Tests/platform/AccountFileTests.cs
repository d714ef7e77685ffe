/*
 * Checks how a saved sign-in is read back at start. The theory puts its content at the path
 * AccountFile gives for a fresh data folder, calls AccountFile.Read under a headless host, then
 * looks at the returned account, the host's memory log and what is left on disk. A usable file
 * gives an account and a quiet log; an unusable one gives null, a warning and an empty place.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Tests.Platform;

/// <summary>The saved sign-in as the game finds it at start: a damaged one signs the player out, never stops the start.</summary>
public class AccountFileTests
{
    [Theory]
    // what lies at the file's place; whether a player is signed in; a piece of the warning ("" = none)
    [InlineData("""{"userId": "abc123", "displayName": "Ann", "refreshToken": "r-1"}""", true, "")]
    [InlineData("""{"userId": "abc123", "refreshToken": "r-1"}""", true, "")]
    [InlineData("""{"userId": "../saves/abc", "displayName": "Ann", "refreshToken": "r-1"}""", false, "holds no user id and refresh token")]
    [InlineData("""{"userId": "abc123", "displayName": "Ann"}""", false, "holds no user id and refresh token")]
    [InlineData("""{"userId": 12, "refreshToken": "r-1"}""", false, "cannot be used")]
    [InlineData("""{ broken""", false, "cannot be used")]
    [InlineData("(folder)", false, "cannot be used")]
    public void A_saved_sign_in_is_used_only_when_whole(string content, bool signedIn, string warning)
    {
        var folder = GameTestHost.NewDataFolder();
        var path = AccountFile.PathIn(folder);
        // The marker "(folder)" puts a directory where the file belongs, so the read fails on the
        // file system and not in the JSON.
        if (content == "(folder)") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        using var host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        AccountFile.Account? account;
        // Read runs while the host is current, because its warnings are looked for in this host's
        // log.
        using (host.MakeCurrent()) account = AccountFile.Read(folder);

        Assert.Equal(signedIn, account is not null);
        // The display name is not compared: the second row has none and still counts as signed in.
        if (signedIn) Assert.Equal(("abc123", "r-1"), (account!.UserId, account.RefreshToken));
        if (warning.Length > 0)
        {
            Assert.True(host.MemoryLog.Contains(warning, LogLevel.Warning), string.Join("; ", host.MemoryLog.Entries.Select(e => e.Message)));
            Assert.False(File.Exists(path) || Directory.Exists(path), "a sign-in that cannot be used is removed, so the next one is written cleanly");
            // Two of the refused rows hold the token "r-1"; a warning that quoted the file's
            // content would put it in the log.
            Assert.DoesNotContain("r-1", string.Join("\n", host.MemoryLog.Entries.Select(e => e.Message)));
        }
        else Assert.DoesNotContain(host.MemoryLog.Entries, e => e.Level != LogLevel.Information);
    }
}

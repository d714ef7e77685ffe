/*
 * Drives the Google sign-in from the game's own controls against local servers, and checks the
 * home menu's prompt that offers it. A sign-in has two steps, the provider's page and then the
 * account service, and only when both succeed is the player signed in and an account file saved.
 * That file carries the sign-in to the next run on the same folder, and signing out removes it.
 * The servers are shared by the collection and reset before each test, while most tests use a game
 * and folder of their own.
 */
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Tests.Duel;
using Velmora.Tests.Online.Servers;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>The player's sign-in and the home menu's sign-in prompt, in the game, against the local servers.</summary>
[Collection("Online servers")]
public sealed class SignInGameTests(OnlineServers servers) : IAsyncLifetime
{
    /// <summary>
    /// The servers outlive a single test, so what an earlier one left on them is cleared first.
    /// </summary>
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    private const string SignOut = "Canvas/Settings/Card/SignOut";

    /// <summary>
    /// An address on a port that was free a moment ago, so a connection to it is refused at once
    /// and does not wait for a timeout.
    /// </summary>
    private static string Nowhere() => $"http://127.0.0.1:{ServerProcess.FreePort()}/";

    /// <summary>
    /// One row succeeds. The others fail by the player's refusal, at the provider's address and at
    /// the account service's address, in that order.
    /// </summary>
    [Theory]
    [InlineData("ann", null, "User signed in successfully: Player ann (")]
    [InlineData("deny", null, SignInManager.CanceledText)]
    [InlineData("ann", "signInAuthority", SignInManager.ErrorText)]
    [InlineData("ann", "firebaseAuthUrl", SignInManager.ErrorText)]
    public async Task A_sign_in_logs_how_it_ended_and_only_both_steps_sign_the_player_in(string account, string? unreachable, string line)
    {
        using var game = new OnlineGame(servers, settings: s =>
        {
            if (unreachable is not null) s[unreachable] = Nowhere();
        });
        game.Start(BuildList.Home, account);
        game.Host.PassHomeGreetings();
        var prompt = Prompt.Of(game.Host);
        Assert.True(prompt.Panel.ActiveSelf, "a signed-out player's first visit shows the prompt");
        string? failed = null;
        CloudUser? user = null;
        // The handlers are attached before the click, so an answer cannot come unheard.
        game.SignIn.SignInFailed += text => failed = text;
        game.SignIn.SignedIn += u => user = u;

        game.Host.ClickOrFail(Prompt.Path + "/Card/Google");
        Assert.Equal(SigninPanel.WaitingText, prompt.Message.Text);
        game.Until(() => !game.SignIn.IsSigningIn, "the sign-in's end");
        // Both addresses must be reachable and the account must not be the one that refuses.
        var success = unreachable is null && account != "deny";
        // With the provider's address unreachable its page cannot load, so page errors are checked
        // only in the other cases.
        if (unreachable != "signInAuthority") Assert.Empty(game.PageErrors);
        // The panel stays open; it names the player, or offers the sign-in again.
        Assert.True(prompt.Panel.ActiveSelf);
        // The user is set only by a successful sign-in, and the name is read only in that branch.
        Assert.Equal(success ? string.Format(SigninPanel.SignedInText, user!.DisplayName) : SigninPanel.PromptText, prompt.Message.Text);
        Assert.Equal(!success, prompt.Google.ActiveSelf);
        Assert.Equal(success, game.SignIn.IsSignedIn);
        Assert.Equal(success, user is not null);
        Assert.Equal(!success, prompt.Button.ActiveSelf);
        // The file must be missing after every failure, including the one where the provider had
        // already agreed.
        Assert.Equal(success, File.Exists(Path.Combine(game.Folder, AccountFile.FileName)));
        Assert.True(game.Host.MemoryLog.Contains(line, success ? LogLevel.Information : LogLevel.Error), $"\"{line}\" logged");
        if (success)
            Assert.True(game.Logged($"User signed in successfully: {user!.DisplayName} ({user.UserId})"));
        else
            Assert.StartsWith(line, failed);

        // Neither the saved sign-in's tokens nor the provider's secret values reach the log file.
        game.Host.With(() => game.Storage.Save());
        game.Until(() => game.Storage.IsSaved, "the save's end");
        var log = File.ReadAllText(game.LogFile);
        // Finding the expected line first proves that the log was really written; without that,
        // the search for secrets could pass on an empty file.
        Assert.Contains(line, log);
        if (success)
        {
            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, AccountFile.FileName)));
            var idToken = await game.Host.With(() => OnlineServices.Current!.Auth).IdTokenAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.True(idToken.Succeeded, "an ID token to look for");
            // The refresh token comes from the saved file, the ID token from the running service.
            string[] secrets = [saved.RootElement.GetProperty("refreshToken").GetString()!, idToken.Value!];
            Assert.All(secrets, secret => Assert.DoesNotContain(secret, log));
        }
    }

    [Fact]
    public void A_second_press_starts_over_and_only_its_answer_ends_the_sign_in()
    {
        using var game = new OnlineGame(servers);
        game.Start(BuildList.Home);
        // Both presses fall into one call with no frame between them, so the first sign-in is
        // still open when the second begins.
        game.Host.With(() =>
        {
            game.SignIn.SignIn_Google();
            game.SignIn.SignIn_Google();
        });
        game.Until(() => !game.SignIn.IsSigningIn, "the sign-in's end");
        Assert.True(game.SignIn.IsSignedIn);
        Assert.Equal(1, game.Host.MemoryLog.Count("User signed in successfully: "));
        // The sign-in that was replaced ends silently and is not reported as cancelled by the
        // player.
        Assert.False(game.Logged(SignInManager.CanceledText));
    }

    [Fact]
    public void The_prompt_shows_the_panel_once_per_run_to_a_signed_out_player_and_never_to_a_signed_in_one()
    {
        var folder = GameTestHost.NewDataFolder();
        // This run only leaves a saved sign-in in the folder, and it is disposed before the game
        // opens the same folder.
        using (var run = new OnlineRun(servers, folder)) run.SignIn("ann");

        using (var game = new OnlineGame(servers, folder))
        {
            game.Start(BuildList.Home);
            game.Host.PassHomeGreetings();
            var first = Prompt.Of(game.Host);
            // A signed-in player sees neither the panel nor the button that would open it.
            Assert.Equal((false, false), (first.Panel.ActiveSelf, first.Button.ActiveSelf));
            Assert.True(game.SignIn.IsSignedIn);

            // Signing out from the settings: the control is there only while signed in.
            game.Host.ClickOrFail("Canvas/OpenSettings");
            game.Host.ClickOrFail(SignOut);
            Assert.False(game.SignIn.IsSignedIn);
            Assert.False(game.Host.Get(SignOut).ActiveSelf);
            Assert.True(first.Button.ActiveSelf);
            Assert.False(File.Exists(Path.Combine(folder, AccountFile.FileName)));

            // Back at the home menu signed out: shown once, not at the visit after.
            var shown = new List<bool>();
            // The first visit was made signed in and did not use up this run's one showing, so the
            // first of these two still gets it.
            for (var visit = 0; visit < 2; visit++)
            {
                game.Host.Start(BuildList.Home);
                game.Host.Advance();
                shown.Add(Prompt.Of(game.Host).Panel.ActiveSelf);
            }

            Assert.Equal([true, false], shown);
        }

        // A fresh run signed out shows it again, once.
        using var next = new OnlineGame(servers, folder);
        next.Start(BuildList.Home);
        // Signing out deleted the account file, so the new run finds no one to restore.
        Assert.False(next.SignIn.IsSignedIn);
        Assert.True(Prompt.Of(next.Host).Panel.ActiveSelf);
    }

    [Fact]
    public void The_shops_sign_in_button_brings_the_player_home_to_the_sign_in_panel_once()
    {
        using var game = new OnlineGame(servers);
        game.Start(BuildList.Home);
        game.Host.PassHomeGreetings();
        // The run's own prompt is used up first, so only the shop's request can open the panel.
        game.Host.ClickOrFail(Prompt.Path + "/Card/Close");
        var shown = new List<bool>();
        for (var visit = 0; visit < 2; visit++)
        {
            game.Host.ClickOrFail("Canvas/Menu/Shop");
            game.Host.Advance(2);
            // The first visit leaves the shop by its sign-in button, the second by the plain way
            // back. Only the first may open the panel.
            if (visit == 0) game.Host.ClickOrFail("Canvas/SignIn");
            else game.Host.ClickOrFail("Canvas/Back");
            game.Host.Advance(2);
            Assert.Equal("Home", game.Host.Scenes.ActiveSceneName);
            shown.Add(Prompt.Of(game.Host).Panel.ActiveSelf);
            // The panel is closed so that the next round can reach the menu again.
            if (shown[^1]) game.Host.ClickOrFail(Prompt.Path + "/Card/Close");
        }

        Assert.Equal([true, false], shown);
    }

    /// <summary>The home menu's sign-in panel, its message and its "Sign in with Google" control, and the menu's sign-in button.</summary>
    private sealed record Prompt(SceneObject Panel, SceneObject Button, Label Message, SceneObject Google)
    {
        /// <summary>
        /// Looks the objects up in the scene that is loaded now, so it has to be called again after
        /// each scene load.
        /// </summary>
        public static Prompt Of(GameTestHost host) => new(host.Get(Path), host.Get("Canvas/SignIn"),
            host.Get(Path + "/Card/Message").GetComponent<Label>()!, host.Get(Path + "/Card/Google"));

        /// <summary>
        /// Inside this record the name hides System.IO.Path; in the tests outside it, Path still
        /// means that class.
        /// </summary>
        public const string Path = "Canvas/Signin_Panel";
    }
}

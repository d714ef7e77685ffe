using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Online;
using Velmora.Platform;
using Velmora.Scenes;
using Velmora.Tests.Online.Servers;
using Velmora.TestServers;

namespace Velmora.Tests.Online;

/// <summary>The player's sign-in and the home menu's sign-in prompt, in the game, against the local servers.</summary>
[Collection("Online servers")]
public sealed class SignInGameTests(OnlineServers servers) : IAsyncLifetime
{
    public Task InitializeAsync() => servers.ResetAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    private static string Nowhere() => $"http://127.0.0.1:{ServerProcess.FreePort()}/";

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
        var prompt = Prompt.Add(game.Host);
        string? failed = null;
        CloudUser? user = null;
        game.SignIn.SignInFailed += text => failed = text;
        game.SignIn.SignedIn += u => user = u;

        game.SignInAndWait();
        var success = unreachable is null && account != "deny";
        Assert.Equal(success, game.SignIn.IsSignedIn);
        Assert.Equal(success, user is not null);
        Assert.Equal(!success, prompt.Button.ActiveSelf);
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
        Assert.Contains(line, log);
        if (success)
        {
            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, AccountFile.FileName)));
            var idToken = await game.Host.With(() => OnlineServices.Current!.Auth).IdTokenAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.True(idToken.Succeeded, "an ID token to look for");
            string[] secrets = [saved.RootElement.GetProperty("refreshToken").GetString()!, idToken.Value!];
            Assert.All(secrets, secret => Assert.DoesNotContain(secret, log));
        }
    }

    [Fact]
    public void A_second_press_starts_over_and_only_its_answer_ends_the_sign_in()
    {
        using var game = new OnlineGame(servers);
        game.Start(BuildList.Home);
        game.Host.With(() =>
        {
            game.SignIn.SignIn_Google();
            game.SignIn.SignIn_Google();
        });
        game.Until(() => !game.SignIn.IsSigningIn, "the sign-in's end");
        Assert.True(game.SignIn.IsSignedIn);
        Assert.Equal(1, game.Host.MemoryLog.Count("User signed in successfully: "));
        Assert.False(game.Logged(SignInManager.CanceledText));
    }

    [Fact]
    public void The_prompt_shows_the_panel_once_per_run_to_a_signed_out_player_and_never_to_a_signed_in_one()
    {
        var folder = GameTestHost.NewDataFolder();
        using (var run = new OnlineRun(servers, folder)) run.SignIn("ann");

        using (var game = new OnlineGame(servers, folder))
        {
            game.Start(BuildList.Home);
            var first = Prompt.Add(game.Host);
            Assert.Equal((false, false), (first.Panel.ActiveSelf, first.Button.ActiveSelf));
            Assert.True(game.SignIn.IsSignedIn);

            game.Host.With(game.SignIn.SignOut);
            Assert.True(first.Button.ActiveSelf);
            Assert.False(File.Exists(Path.Combine(folder, AccountFile.FileName)));

            // Back at the home menu signed out: shown once, not at the visit after.
            var shown = new List<bool>();
            for (var visit = 0; visit < 2; visit++)
            {
                game.Host.Start(BuildList.Home);
                game.Host.Advance();
                shown.Add(Prompt.Add(game.Host).Panel.ActiveSelf);
            }

            Assert.Equal([true, false], shown);
        }

        // A fresh run signed out shows it again, once.
        using var next = new OnlineGame(servers, folder);
        next.Start(BuildList.Home);
        Assert.False(next.SignIn.IsSignedIn);
        Assert.True(Prompt.Add(next.Host).Panel.ActiveSelf);
    }

    /// <summary>The home menu's sign-in panel and button as the prompt finds them; the menu itself builds its own.</summary>
    private sealed record Prompt(SceneObject Panel, SceneObject Button)
    {
        public static Prompt Add(GameTestHost host)
        {
            var prompt = host.With(() =>
            {
                var panel = new SceneObject("Signin_Panel");
                panel.SetActive(false);
                var button = new SceneObject("SignIn");
                var controller = new SceneObject("FirebaseController").AddComponent<FirebaseController>();
                controller.signInPanel = panel;
                controller.signInBTN = button;
                return new Prompt(panel, button);
            });
            host.Advance();
            return prompt;
        }
    }
}

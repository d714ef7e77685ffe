/*
 * Checks two gates of online play: whether the settings are complete and acceptable, and whether
 * an ID token is genuine. The settings test changes a copy of a complete set, writes it as the
 * game's settings file and sends it through GameSettings.Load and OnlineConfig.From, which gives
 * either a config or a reason. The token test makes its own RSA keys, builds a token with at most
 * one fault and passes it to IdTokenCheck with the published key set. Both need no network.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>The online settings as the game checks them, and the ID token check against a provider's published keys.</summary>
public class OnlineConfigTests
{
    private static readonly Dictionary<string, string> Complete = new()
    {
        ["googleWebApi"] = "123456789012-0a1b2c3d4e5f6g7h8i9j0k1l2m3n4o5p.apps.googleusercontent.com",
        ["signInAuthority"] = "https://accounts.example",
        ["firebaseApiKey"] = "key",
        ["firebaseProjectId"] = "velmora-game",
        ["firebaseAuthUrl"] = "https://auth.example/identitytoolkit.googleapis.com",
        ["secureTokenUrl"] = "http://127.0.0.1:9099/securetoken.googleapis.com",
        ["firestoreUrl"] = "http://localhost:8080",
    };

    [Theory]
    // a change to the complete settings (key=value, value "-" removes the key), then what the game says ("" = configured)
    [InlineData("", "")]
    [InlineData("*=-", OnlineConfig.NotConfiguredText)]
    [InlineData("firebaseApiKey=-", "\"firebaseApiKey\" is missing")]
    [InlineData("firestoreUrl=http://db.example", "plain http to another machine (db.example)")]
    [InlineData("signInAuthority=file:///etc", "\"signInAuthority\" is not an http or https address")]
    [InlineData("firebaseAuthUrl=https://auth.example/?key=1", "\"firebaseAuthUrl\" is not an http or https address")]
    [InlineData("firebaseProjectId=Velmora Game", "\"firebaseProjectId\" must be 6 to 30")]
    [InlineData("googleWebApi=id with spaces", "\"googleWebApi\" holds spaces")]
    public void Online_play_is_on_only_with_complete_safe_settings(string change, string problem)
    {
        // Works on a copy, because the complete set is static and shared by the rows.
        var values = new Dictionary<string, string>(Complete);
        if (change == "*=-") values.Clear();
        else if (change.Length > 0)
        {
            var (key, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            if (value == "-") values.Remove(key);
            else values[key] = value;
        }

        var folder = GameTestHost.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), JsonSerializer.Serialize(values));
        var config = OnlineConfig.From(GameSettings.Load(folder), out var why);
        if (problem.Length == 0)
        {
            Assert.True(config is not null, why);
            Assert.Equal("https://auth.example/identitytoolkit.googleapis.com/v1/token", new Uri(config.AuthUrl, "v1/token").AbsoluteUri);
            Assert.Equal(Complete["googleWebApi"], config.ClientId);
        }
        else
        {
            Assert.Null(config);
            Assert.Contains(problem, why);
        }
    }

    private const string Issuer = "https://accounts.example";
    private const string Audience = "velmora-client";

    /// <summary>
    /// Makes the key set a provider would publish and two signers: one whose public half is in the
    /// set and one that only claims the same key id.
    /// </summary>
    private static (JsonWebKeySet Published, SigningCredentials Signer, SigningCredentials Stranger) Keys()
    {
        var own = new RsaSecurityKey(RSA.Create(2048)) { KeyId = "own" };
        var published = new JsonWebKeySet();
        // Exporting with false leaves out the private parameters, so the published set can check
        // signatures but not make them.
        var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(own.Rsa.ExportParameters(false)) { KeyId = "own" });
        published.Keys.Add(jwk);
        // With an equal id the check finds a published key and has to fail on the signature
        // itself, not on an unknown id.
        var stranger = new RsaSecurityKey(RSA.Create(2048)) { KeyId = "own" }; // same key id, other key
        return (published, new SigningCredentials(own, SecurityAlgorithms.RsaSha256), new SigningCredentials(stranger, SecurityAlgorithms.RsaSha256));
    }

    [Theory]
    // what is wrong with the token ("" = nothing), and a piece of the reason
    [InlineData("", "")]
    [InlineData("issuer", "IDX10205")]
    [InlineData("audience", "IDX10214")]
    [InlineData("expired", "IDX10223")]
    [InlineData("signed by another key", "IDX10511")]
    [InlineData("unsigned", "IDX10504")]
    public async Task An_ID_token_counts_only_with_the_providers_signature_issuer_audience_and_time(string fault, string reason)
    {
        var (published, signer, stranger) = Keys();
        var now = DateTime.UtcNow;
        // Each fault changes one aspect and leaves the rest valid, so the expected reason can come
        // only from that check. The expired token runs from three hours ago to two hours ago: its
        // start moves back with its end, and it is far past the five minutes of clock skew the
        // library allows by default.
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = fault == "issuer" ? "https://elsewhere.example" : Issuer,
            Audience = fault == "audience" ? "another-client" : Audience,
            IssuedAt = now.AddHours(fault == "expired" ? -3 : 0),
            NotBefore = now.AddHours(fault == "expired" ? -3 : 0),
            Expires = now.AddHours(fault == "expired" ? -2 : 1),
            Claims = new Dictionary<string, object> { ["sub"] = "ann", ["name"] = "Ann" },
            SigningCredentials = fault == "unsigned" ? null : fault == "signed by another key" ? stranger : signer,
        };
        // Without signing credentials the handler still writes a token, but with an empty
        // signature.
        var token = new JsonWebTokenHandler().CreateToken(descriptor);
        var (claims, error) = await IdTokenCheck.ValidateAsync(token, published, Issuer, Audience);
        if (reason.Length == 0)
        {
            Assert.True(claims is not null, error);
            Assert.Equal("ann", claims.FindFirst("sub")?.Value);
        }
        else
        {
            Assert.Null(claims);
            // The IDX codes come from the token library's messages, so they pin down which check
            // refused the token.
            Assert.Contains(reason, error);
        }
    }
}

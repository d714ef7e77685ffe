using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Velmora.Platform;

/// <summary>
/// Checks an ID token against the provider's published keys: its signature, issuer, audience (the
/// game's client id) and expiry. The sign-in library's own check does none of these, so this one
/// takes its place.
/// </summary>
public sealed class IdTokenCheck : IIdentityTokenValidator
{
    /// <summary>The token's claims, or why it is refused.</summary>
    public static async Task<(ClaimsIdentity? Claims, string? Error)> ValidateAsync(string token, JsonWebKeySet keys, string issuer, string audience)
    {
        var parameters = new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudience = audience,
            IssuerSigningKeys = keys.GetSigningKeys(),
            ValidateIssuer = true,
            ValidateAudience = true,
            ValidateLifetime = true,
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            ValidateIssuerSigningKey = true,
            ClockSkew = TimeSpan.FromMinutes(2),
        };
        var result = await new JsonWebTokenHandler().ValidateTokenAsync(token, parameters).ConfigureAwait(false);
        return result.IsValid ? (result.ClaimsIdentity, null) : (null, "the ID token is not valid: " + (result.Exception?.Message ?? "refused"));
    }

    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken = default)
    {
        var information = options.ProviderInformation;
        if (information?.KeySet?.RawData is not { Length: > 0 } raw)
            return new IdentityTokenValidationResult { Error = "the provider published no signing keys" };
        var (claims, error) = await ValidateAsync(identityToken, new JsonWebKeySet(raw), information.IssuerName, options.ClientId).ConfigureAwait(false);
        if (claims is null) return new IdentityTokenValidationResult { Error = error };
        return new IdentityTokenValidationResult { User = new ClaimsPrincipal(claims), SignatureAlgorithm = new JsonWebToken(identityToken).Alg };
    }
}

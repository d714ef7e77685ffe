namespace Velmora.Platform;

/// <summary>
/// The sign-in and back-end settings, checked: every address absolute http or https (plain http
/// only to this machine, since tokens travel in it), the project id as the back end spells them.
/// <see cref="From"/> gives null and the reason when something is missing or wrong; with none of
/// the settings given, online is simply not configured.
/// </summary>
public sealed record OnlineConfig(
    string ClientId,
    string? ClientSecret,
    Uri Authority,
    string ApiKey,
    string ProjectId,
    Uri AuthUrl,
    Uri SecureTokenUrl,
    Uri FirestoreUrl)
{
    public const string NotConfiguredText = "online play is not configured (no sign-in or back-end settings)";

    /// <summary>How long one request to the back end may take, body included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the player has to finish signing in in the browser.</summary>
    public TimeSpan BrowserTimeout { get; init; } = TimeSpan.FromMinutes(5);

    public static OnlineConfig? From(GameSettings settings, out string problem)
    {
        (string Key, string? Value)[] all =
        [
            ("googleWebApi", settings.GoogleWebApi), ("signInAuthority", settings.SignInAuthority),
            ("firebaseApiKey", settings.FirebaseApiKey), ("firebaseProjectId", settings.FirebaseProjectId),
            ("firebaseAuthUrl", settings.FirebaseAuthUrl), ("secureTokenUrl", settings.SecureTokenUrl),
            ("firestoreUrl", settings.FirestoreUrl),
        ];
        if (all.All(s => s.Value is null) && settings.GoogleClientSecret is null)
        {
            problem = NotConfiguredText;
            return null;
        }

        var wrong = all.Where(s => s.Value is null).Select(s => $"\"{s.Key}\" is missing").ToList();
        var authority = Address(settings.SignInAuthority, "signInAuthority", wrong);
        var auth = Address(settings.FirebaseAuthUrl, "firebaseAuthUrl", wrong);
        var token = Address(settings.SecureTokenUrl, "secureTokenUrl", wrong);
        var firestore = Address(settings.FirestoreUrl, "firestoreUrl", wrong);
        if (settings.FirebaseProjectId is { } project && !IsProjectId(project))
            wrong.Add($"\"firebaseProjectId\" must be 6 to 30 lower-case letters, digits or hyphens, not \"{project}\"");
        if (settings.GoogleWebApi is { } id && !id.All(c => c > ' ' && c < 127))
            wrong.Add("\"googleWebApi\" holds spaces or characters outside plain ASCII");
        if (wrong.Count > 0)
        {
            problem = "online play is off: " + string.Join("; ", wrong);
            return null;
        }

        problem = "";
        return new OnlineConfig(settings.GoogleWebApi!, settings.GoogleClientSecret, authority!, settings.FirebaseApiKey!,
            settings.FirebaseProjectId!, auth!, token!, firestore!);
    }

    private static bool IsProjectId(string id) =>
        id.Length is >= 6 and <= 30 && id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-');

    private static Uri? Address(string? text, string key, List<string> wrong)
    {
        if (text is null) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.Host.Length == 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            wrong.Add($"\"{key}\" is not an http or https address without query: \"{text}\"");
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            wrong.Add($"\"{key}\" uses plain http to another machine ({uri.Host}); only https may carry the player's tokens");
            return null;
        }

        // Calls are made relative to the base, so it must end with a slash to keep its path.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }
}

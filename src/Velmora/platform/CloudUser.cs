namespace Velmora.Platform;

/// <summary>The back end's signed-in user: the id that names the player's cloud documents, and the name shown.</summary>
public sealed record CloudUser(string UserId, string DisplayName)
{
    /// <summary>
    /// Whether an id may name a document: letters and digits only, so no id can reach another
    /// folder of the database or another player's document.
    /// </summary>
    public static bool IsDocumentName(string id) => id.Length is > 0 and <= 128 && id.All(char.IsAsciiLetterOrDigit);
}

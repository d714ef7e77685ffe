namespace Velmora.Platform;

/// <summary>What a credits request brought: the credited members, or why there are none.</summary>
public sealed record OfferwallCreditsAnswer(IReadOnlyDictionary<string, object>? Credits, string? Problem)
{
    public static OfferwallCreditsAnswer Failed(string problem) => new(null, problem);
}

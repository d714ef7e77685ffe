namespace Velmora.Platform;

/// <summary>The placement a rewarded video was shown for, handed to the reward handlers.</summary>
public sealed record AdPlacement(string Name);

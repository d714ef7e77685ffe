namespace Velmora.Platform;

/// <summary>Why a rewarded video could not be shown: a text for the player and a code for the log.</summary>
public sealed record AdError(string description, int code)
{
    public const int NoFill = 1, SwitchedOff = 2, NotStarted = 3, AlreadyShowing = 4;
}

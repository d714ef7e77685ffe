namespace Velmora.Tests.Story;

/// <summary>The recorded steering of each level's golden run: one axis value per fixed step from the line's start.</summary>
public static class GoldenSteering
{
    public const int Levels = 10;

    /// <summary>The stand-in course is straight: no steering at all reaches its finish with every star.</summary>
    public static float[] For(int level) => new float[2000];
}

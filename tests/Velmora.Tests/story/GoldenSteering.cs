namespace Velmora.Tests.Story;

/// <summary>The recorded steering of each level's golden run: one axis value per fixed step from the line's start.</summary>
public static class GoldenSteering
{
    public const int Levels = 10;

    private static readonly float[]?[] Cache = new float[Levels][];

    public static float[] For(int level) => Cache[level] ??= SteerFixture.Read(SteerFixture.Path(level));
}

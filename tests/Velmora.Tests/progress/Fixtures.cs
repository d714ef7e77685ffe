/*
 * Pairs stored save files with records built in code that hold the same values, so tests can check
 * reading and writing against each other. Files are read from the test output folder on each
 * access, and records and arrays are built anew on each call, so a test may change what it
 * receives without affecting another.
 */
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>Genuine save files written by the format's original serialiser, and their values.</summary>
internal static class Fixtures
{
    public static byte[] Bytes(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "save", name));

    public static byte[] FirstStart => Bytes("first_start.qo");

    public static byte[] ProgressMixed => Bytes("progress_mixed.qo");

    public static byte[] OldFormat => Bytes("old_format.qo");

    /// <summary>
    /// Owned(15, 0, 2, 14) gives fifteen flags with those three set; an index outside the length
    /// throws.
    /// </summary>
    public static bool[] Owned(int length, params int[] owned)
    {
        var flags = new bool[length];
        foreach (int i in owned)
            flags[i] = true;
        return flags;
    }

    /// <summary>
    /// One entry for each of the ten levels, where -1 stands for no time.
    /// </summary>
    public static float[] NoTimes() => Enumerable.Repeat(-1f, 10).ToArray();

    public static PlayerNewData FirstStartRecord() => new()
    {
        money = 100,
        color = new bool[15],
        head = new bool[15],
        effect = new bool[15],
        arena = new bool[4],
        stars = 0,
        starsLevels = "0000000000",
        timeLevels = NoTimes(),
    };

    public static PlayerNewData ProgressMixedRecord() => new()
    {
        money = 12345,
        color = Owned(15, 0, 2, 14),
        head = Owned(15, 1),
        effect = new bool[15],
        arena = [true, false, true, false],
        stars = 17,
        starsLevels = "3213120300",
        timeLevels = [35.2f, 83.456f, -1f, 10.125f, 59.9996f, -1f, -1f, 0.5f, 100f, -1f],
    };

    /// <summary>
    /// Holds coins and flags only; the migration tests supply stars and times through Preferences.
    /// </summary>
    public static PlayerData OldFormatRecord() => new()
    {
        money = 50,
        color = Owned(15, 2),
        head = new bool[15],
        effect = new bool[15],
        arena = new bool[4],
    };

    /// <summary>
    /// The null check comes first so that a failed read is reported as such. Times are compared
    /// exactly, without a tolerance.
    /// </summary>
    public static void AssertSame(PlayerNewData expected, PlayerNewData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.money, actual.money);
        Assert.Equal(expected.color, actual.color);
        Assert.Equal(expected.head, actual.head);
        Assert.Equal(expected.effect, actual.effect);
        Assert.Equal(expected.arena, actual.arena);
        Assert.Equal(expected.stars, actual.stars);
        Assert.Equal(expected.starsLevels, actual.starsLevels);
        Assert.Equal(expected.timeLevels, actual.timeLevels);
    }
}

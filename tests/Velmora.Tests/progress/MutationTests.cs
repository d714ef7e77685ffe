/*
 * Damages stored files with seeded random edits and compares what Load does with the verdict of
 * SaveFileReader on the same bytes. The test runs RunCases on another thread under a time limit;
 * RunCases gets each case from Mutate, resets the folder and the progress, loads, and stops early
 * once ten problems are collected. If the reader finds a record of the expected kind, the game
 * must hold its coins; otherwise the progress snapshot must not change.
 */
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>
/// Feeds thousands of randomly damaged copies of the genuine files to the loader: nothing
/// escapes, nothing hangs, and a file that is rejected changes nothing.
/// </summary>
public class MutationTests : ProgressState
{
    private const int CasesPerFixture = 1200;

    /// <summary>
    /// Zero, the edges of the byte and int ranges, and large counts. Random single bytes would
    /// seldom form these as whole integers.
    /// </summary>
    private static readonly int[] Interesting = [0, -1, 1, 127, 128, 255, 1 << 16, int.MaxValue, int.MinValue, 1_000_000];

    /// <summary>
    /// Each row has its own fixed seed, so a reported case number comes up again with the same
    /// damage.
    /// </summary>
    [Theory]
    [InlineData("first_start.qo", "vm_data.qo", 11)]
    [InlineData("progress_mixed.qo", "vm_data.qo", 12)]
    [InlineData("old_format.qo", "data.qo", 13)]
    public async Task Damaged_copies_are_loaded_whole_or_not_at_all(string fixture, string target, int seed)
    {
        byte[] original = Fixtures.Bytes(fixture);
        // The loop is synchronous, so it needs its own thread for the wait below to be able to
        // time out.
        var run = Task.Run(() => RunCases(original, Path.Combine(Folder, target), target == "data.qo", seed));
        // A hang in the decoder shows as a timeout here rather than a stuck test run.
        var problems = await run.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Empty(problems);
    }

    private List<string> RunCases(byte[] original, string path, bool oldFormat, int seed)
    {
        using var current = Host.MakeCurrent(); // the host is per thread, and this runs on another
        var random = new Random(seed);
        var problems = new List<string>();
        int accepted = 0;
        for (int n = 0; n < CasesPerFixture && problems.Count < 10; n++)
        {
            byte[] damaged = Mutate(original, random, out string how);
            // Files left by the case before, such as a migrated save or one set aside, could
            // otherwise be loaded in place of the damaged one.
            foreach (var f in FilesInFolder())
                File.Delete(Path.Combine(Folder, f));
            SetDistinctProgress();
            string before = Snapshot();
            File.WriteAllBytes(path, damaged);

            var read = SaveFileReader.Read(damaged);
            // Only the kind of record that belongs under this file name counts; a file that reads
            // as the other kind is expected to be rejected.
            int? expectedMoney = oldFormat ? read.OldData?.money : read.NewData?.money;
            try
            {
                Load();
            }
            catch (Exception e)
            {
                problems.Add($"case {n} ({how}): {e.GetType().Name} {e.Message}");
                // After an exception the comparisons are skipped, so the case is reported once and
                // not counted as accepted.
                continue;
            }

            // Even when the damage changed a stored array's length, an accepted file must end up
            // with fifteen colours.
            if (expectedMoney is int money)
            {
                accepted++;
                if (MoneyManager.MoneyNumber != money || DataManager.colorSave?.Length != 15)
                    problems.Add($"case {n} ({how}): accepted but loaded {MoneyManager.MoneyNumber} coins, not {money}");
            }
            else if (Snapshot() != before)
            {
                problems.Add($"case {n} ({how}): rejected ({read.Error}) but the progress changed");
            }
        }
        // Some damage (a flag's byte, a coin count) still reads as a save; most must not.
        if (accepted == 0 || accepted == CasesPerFixture)
            problems.Add($"{accepted} of {CasesPerFixture} cases accepted: the mutations do not test both outcomes");
        return problems;
    }

    /// <summary>
    /// Applies one to three edits to a copy and lists them in order. A position refers to the bytes
    /// as the edits before it left them. A cut at 0 empties the list, and the loop then stops
    /// because there is no position left to choose.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random, out string how)
    {
        var bytes = new List<byte>(original);
        int edits = random.Next(1, 4);
        var steps = new List<string>();
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    // XOR with a single set bit changes only that bit: a draw of 3 turns 0x01 into
                    // 0x09.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    steps.Add($"flip bit at {at}");
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    steps.Add($"byte at {at}");
                    break;
                case 2:
                    int value = Interesting[random.Next(Interesting.Length)];
                    byte[] four = BitConverter.GetBytes(value);
                    // Near the end only the bytes that fit are written, so two bytes from the end
                    // gives half an integer and the length stays the same.
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = four[i];
                    steps.Add($"int {value} at {at}");
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    steps.Add($"cut at {at}");
                    break;
                case 4:
                    // Limited to what remains: a draw of 12 with 5 bytes left removes 5.
                    int remove = Math.Min(random.Next(1, 16), bytes.Count - at);
                    bytes.RemoveRange(at, remove);
                    steps.Add($"remove {remove} at {at}");
                    break;
                case 5:
                    var insert = new byte[random.Next(1, 16)];
                    random.NextBytes(insert);
                    bytes.InsertRange(at, insert);
                    steps.Add($"insert {insert.Length} at {at}");
                    break;
                default:
                    int length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    // GetRange makes a copy before the insertion, so the target may lie inside the
                    // repeated stretch.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    steps.Add($"repeat {length} from {at}");
                    break;
            }
        }
        how = string.Join(", ", steps);
        return [.. bytes];
    }
}

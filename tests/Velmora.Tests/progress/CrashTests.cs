/*
 * Starts game processes that save in a loop, kills each at a random moment and inspects the folder
 * it leaves. Six workers run in parallel, each with its own folder and random source; they share
 * only the failure list and two counters, which change under one lock. For each kill,
 * KillWhileSaving must return, with the child gone, before Check reads the files. A worker keeps
 * its folder between kills, so lastMoney can carry the newest save seen into the next check.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Progress;
using Xunit.Abstractions;

namespace Velmora.Tests.Progress;

/// <summary>
/// Kills a process that saves in a loop at random instants; after every kill the save file
/// must be one whole record. VELMORA_CRASH_KILLS sets the number of kills (default 300).
/// </summary>
public class CrashTests(ITestOutputHelper output)
{
    private const int Workers = 6;

    [Fact]
    public void Save_file_is_always_a_whole_record_after_a_kill()
    {
        // An unset or non-numeric variable makes TryParse return false, which gives 300.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_CRASH_KILLS"), CultureInfo.InvariantCulture, out int k) ? k : 300;
        string game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        Assert.True(File.Exists(game), game);

        var root = Path.Combine(Path.GetTempPath(), "velmora-crash-tests", Guid.NewGuid().ToString("N"));
        var failures = new List<string>();
        int done = 0, backups = 0;
        var watch = Stopwatch.StartNew();

        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // A fixed seed repeats each worker's draws; the exact instant of a kill still depends
            // on scheduling.
            var random = new Random(1000 + worker);
            string folder = Path.Combine(root, worker.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            int lastMoney = 0;
            // Striding by the worker count deals each kill number out once: with 300 kills, worker
            // 2 takes 2, 8, 14 and so on up to 296.
            for (int n = worker; n < kills; n += Workers)
            {
                KillWhileSaving(game, folder, random);
                string? problem = Check(folder, ref lastMoney, out bool hasBackup);
                lock (failures)
                {
                    done++;
                    if (hasBackup)
                        backups++;
                    if (problem is not null)
                        failures.Add($"kill {n}: {problem}");
                }
            }
        });

        output.WriteLine($"{done} kills in {watch.Elapsed.TotalSeconds:F1} s, {failures.Count} unreadable or wrong save files, {backups} with a readable backup");
        Directory.Delete(root, recursive: true);
        Assert.Empty(failures);
        Assert.Equal(kills, done);
    }

    private static void KillWhileSaving(string game, string folder, Random random)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { game, "save", "soak", folder })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        try
        {
            // Waiting for the line keeps start-up time out of the random delay. A child that exits
            // early yields null, which also throws.
            var ready = child.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "ready")
                throw new InvalidOperationException("the saving process did not start");
            // Anywhere from mid-first-save to a few dozen saves later.
            if (random.Next(4) == 0)
                Thread.SpinWait(random.Next(1, 200_000));
            else
                Thread.Sleep(random.Next(0, 25));
        }
        finally
        {
            // In a finally block so a child that never reported ready is ended too. Kill only
            // requests the end, so the wait is needed before the files are read.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    /// <summary>
    /// Returns the first problem found, or null. lastMoney moves on only after the record has
    /// passed the value and order checks.
    /// </summary>
    private static string? Check(string folder, ref int lastMoney, out bool hasBackup)
    {
        hasBackup = false;
        var result = SaveFileReader.ReadFile(Path.Combine(folder, SaveSystem.FileName));
        if (result.NewData is not { } data)
            return $"save file: {result.Status} {result.Error}";

        // The coin count identifies the save, so the other fields can be rebuilt from it and a
        // mixture of two saves shows up.
        var expected = SaveCommand.SoakRecord(data.money);
        if (data.stars != expected.stars || data.starsLevels != expected.starsLevels ||
            !data.color!.SequenceEqual(expected.color!) || !data.head!.SequenceEqual(expected.head!) ||
            !data.effect!.SequenceEqual(expected.effect!) || !data.arena!.SequenceEqual(expected.arena!))
            return $"save file for save {data.money} holds values of another save";
        // An equal count is accepted, because the kill may come before the child has replaced the
        // file.
        if (data.money < lastMoney)
            return $"save file went back from save {lastMoney} to {data.money}";
        lastMoney = data.money;

        if (Directory.GetFiles(folder, "*.corrupt").Length > 0)
            return "a save found an unreadable file to set aside";

        // A missing backup is no failure; it only leaves the count in the output lower.
        string backup = Path.Combine(folder, SaveSystem.FileName + SaveSystem.BackupSuffix);
        if (File.Exists(backup))
        {
            var old = SaveFileReader.ReadFile(backup).NewData;
            // A kill between refreshing the backup and the rename leaves both the same.
            if (old is null || old.money > data.money)
                return $"backup is unreadable or newer than the save file ({old?.money} > {data.money})";
            hasBackup = true;
        }
        return null;
    }
}

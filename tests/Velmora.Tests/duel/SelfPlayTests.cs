using System.Diagnostics;
using Velmora.Duel;

namespace Velmora.Tests.Duel;

/// <summary>
/// The match benchmark's seeded match (both lines on the computer's rule) played here and in a
/// child process with tiered compilation off: the code the JIT makes then differs from this
/// process's, and a ray or contact answer that depends on it (or on anything but the inputs)
/// shows up as a different match.
/// </summary>
[Collection("Game")]
public class SelfPlayTests
{
    // Seed 7's match as it has been played since the match benchmark began.
    private const string Seed7 = "255.65 s, longest trail 406 points, score 10–10";

    private static string PlayHere(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        using var match = new SelfPlay(seed, folder);
        var seconds = match.PlayToResult();
        return SelfPlay.Describe(seconds, match.LongestTrail, match.Score);
    }

    private static string PlayInChild(int seed, params (string Name, string Value)[] environment)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { game, "duel", "selfplay", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(3)), "the match in the child process did not end");
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {errors.Result}");
        return output.Result.Trim();
    }

    [Fact]
    public void The_seeded_match_is_the_same_here_and_with_tiered_compilation_off()
    {
        Assert.Equal(Seed7, PlayHere(7));
        Assert.Equal(Seed7, PlayInChild(7, ("DOTNET_TieredCompilation", "0")));
    }

    [Fact]
    public void The_command_refuses_a_seed_that_is_no_number()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, SelfPlay.Run(["selfplay", "seven"], output, errors));
        Assert.Contains("usage: velmora duel selfplay", errors.ToString());
        Assert.Equal("", output.ToString());
    }
}

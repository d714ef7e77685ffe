/*
 * Checks that UiEvent runs its listeners in the order they were added, puts off changes made
 * during a run, and allocates nothing when invoked repeatedly.
 */
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_changed_while_the_event_runs_take_effect_from_the_next_run()
    {
        var heard = new List<string>();
        var changed = new UiEvent<int>();
        Action<int> late = v => heard.Add($"late {v}");
        Action<int>? first = null;
        first = v =>
        {
            heard.Add($"first {v}");
            changed.RemoveListener(first!);
            changed.AddListener(late);
        };
        changed.AddListener(first);
        changed.AddListener(v => heard.Add($"second {v}"));

        // Run 1 still reaches second but not late; run 2 has lost first and calls late last, as it
        // was added after second.
        changed.Invoke(1);
        changed.Invoke(2);
        Assert.Equal(["first 1", "second 1", "second 2", "late 2"], heard);
    }

    [Fact]
    public void A_steady_event_allocates_nothing()
    {
        var total = 0f;
        var moved = new UiEvent<float>();
        moved.AddListener(v => total += v);
        moved.AddListener(v => total -= v / 2);
        Allocations.AssertNone(() => moved.Invoke(1), calls: 200);
        // Each run adds 1 and takes off 0.5, so a positive total shows the listeners really ran.
        Assert.True(total > 0);
    }
}

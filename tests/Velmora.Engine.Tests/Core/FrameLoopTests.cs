using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(144)]
    [InlineData(30)]
    public void One_second_of_game_time_runs_exactly_fifty_fixed_steps(int fps)
    {
        StepCounter? counter = null;
        using var host = new TestHost(("A", _ => counter = new SceneObject("c").AddComponent<StepCounter>()));
        host.FramesPerSecond = fps;
        host.Start(0);
        host.Advance(fps);
        Assert.Equal(50, counter!.Steps);
        Assert.Equal(GameTime.FixedStep, counter.SeenDelta);
    }

    [Fact]
    public void A_long_stall_catches_up_to_the_cap_and_no_further()
    {
        StepCounter? counter = null;
        using var host = new TestHost(("A", _ => counter = new SceneObject("c").AddComponent<StepCounter>()));
        host.Start(0);
        host.RunFrame(5f);
        Assert.Equal(GameTime.MaxStepsPerFrame, counter!.Steps);
        host.RunFrame(0.02f);
        Assert.Equal(GameTime.MaxStepsPerFrame + 1, counter.Steps);
    }

    [Fact]
    public void Random_is_repeatable_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var n = a.Range(-1, 2);
            Assert.Equal(n, b.Range(-1, 2));
            Assert.InRange(n, -1, 1);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }

        Assert.Equal(3, a.Range(3, 3));
    }
}

using System.Collections;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "";

        private void Add(string hook) => Calls.Add($"{Id}.{hook}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_creation_order()
    {
        Recorder.Calls.Clear();
        using var host = new TestHost(("A", _ =>
        {
            new SceneObject("one").AddComponent<Recorder>().Id = "1";
            new SceneObject("two").AddComponent<Recorder>().Id = "2";
        }));
        host.Start(0);
        Assert.Equal(new[] { "1.Awake", "1.OnEnable", "2.Awake", "2.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.FramesPerSecond = 50; // exactly one fixed step per frame
        host.Advance();
        Assert.Equal(new[] { "1.Start", "2.Start", "1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate" }, Recorder.Calls);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<long> Frames = new();

        public IEnumerator WaitZero()
        {
            Frames.Add(Time.FrameCount);
            yield return new WaitSeconds(0);
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_wait_of_zero_ends_on_the_next_frame()
    {
        Waiter? w = null;
        using var host = new TestHost(("A", _ => w = new SceneObject("w").AddComponent<Waiter>()));
        host.Start(0);
        host.Advance();
        host.With(() => w!.StartSequence(w.WaitZero()));
        host.Advance();
        Assert.Equal(new long[] { 1, 2 }, w!.Frames);
    }
}

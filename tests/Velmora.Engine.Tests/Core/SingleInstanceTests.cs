/*
 * Compares the forms in which a behaviour can claim a static instance slot, first across a scene
 * load and then with two copies in one scene. Each Single makes its claim in Awake and records the
 * answer. The slot is static and outlives a host, so every test clears it before building scenes.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class SingleInstanceTests
{
    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        public SingleInstanceForm Form;
        public bool Claimed;
        protected internal override void Awake() => Claimed = SingleInstance.Claim(ref Instance, this, Form);
    }

    /// <summary>
    /// The list fills in build order: made[0] comes from scene A and made[1] from scene B once that
    /// is loaded.
    /// </summary>
    private static TestHost Scenes(SingleInstanceForm form, List<Single> made) => new(
        ("A", _ => made.Add(Add(new SceneObject("first"), form))),
        ("B", _ => made.Add(Add(new SceneObject("second"), form))));

    private static Single Add(SceneObject obj, SingleInstanceForm form)
    {
        // Form is set before the component is attached, because Awake reads it to make the claim.
        var s = new Single { Form = form };
        return obj.AddComponent(s);
    }

    /// <summary>
    /// Only the kept first copy is still alive when the second claims, so only there does the
    /// second lose. In the other two rows the first goes with its scene and leaves the slot to the
    /// second.
    /// </summary>
    [Theory]
    // form, first survives the load, second is registered, second destroyed itself
    [InlineData(SingleInstanceForm.KeepAcrossLoads, true, false, true)]
    [InlineData(SingleInstanceForm.DestroyLaterCopies, false, true, false)]
    [InlineData(SingleInstanceForm.RegisterIfNone, false, true, false)]
    public void The_three_forms_across_a_scene_load(SingleInstanceForm form, bool firstSurvives, bool secondRegistered, bool secondDestroyed)
    {
        Single.Instance = null;
        var made = new List<Single>();
        using var host = Scenes(form, made);
        host.Start(0);
        host.Scenes.LoadScene(1);
        host.Advance(2);
        Assert.Equal(firstSurvives, SingleInstance.IsAlive(made[0]));
        Assert.Equal(secondRegistered, Single.Instance == made[1]);
        Assert.Equal(secondDestroyed, made[1].SceneObject.IsDestroyed);
        Assert.True(SingleInstance.IsAlive(Single.Instance));
    }

    /// <summary>
    /// With both copies alive, the two forms differ: the later copy fails to claim in both, but is
    /// destroyed in only one.
    /// </summary>
    [Theory]
    [InlineData(SingleInstanceForm.DestroyLaterCopies, true)]
    [InlineData(SingleInstanceForm.RegisterIfNone, false)]
    public void A_second_copy_in_the_same_scene(SingleInstanceForm form, bool secondDestroysItself)
    {
        Single.Instance = null;
        Single? a = null, b = null;
        using var host = new TestHost(("A", _ =>
        {
            a = Add(new SceneObject("a"), form);
            b = Add(new SceneObject("b"), form);
        }
        ));
        host.Start(0);
        host.Advance();
        Assert.Same(a, Single.Instance);
        Assert.False(b!.Claimed);
        Assert.Equal(secondDestroysItself, b.SceneObject.IsDestroyed);
    }
}

/*
 * Dirties a static field, then checks that AppRun.StartFresh runs the reset which the holder's
 * static constructor registered, putting the field back to zero.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Core;

public class AppRunTests
{
    private static class Holder
    {
        public static int Score;
        static Holder() => AppRun.RegisterReset(() => Score = 0);
        public static void Touch() { }
    }

    [Fact]
    public void A_fresh_run_resets_every_registered_static()
    {
        Holder.Touch();
        Holder.Score = 9;
        AppRun.StartFresh();
        Assert.Equal(0, Holder.Score);
    }
}

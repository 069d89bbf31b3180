/*
 * Checks that the log can name and tell apart the objects that write to it without keeping them
 * alive. One test writes from a scene, loads another, forces a collection and looks at a weak
 * reference; the other writes one text from two objects.
 */
using System.Runtime.CompilerServices;

namespace Farlane.Engine.Tests;

public class LogSourceLifetimeTests
{
    private sealed class Talker : Behaviour
    {
        protected override void Start() => Log.Info("started");
    }

    [Fact]
    public void AComponentThatWroteToTheLogDoesNotKeepItsSceneAliveAfterAnotherSceneIsLoaded()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        WeakReference first = WriteFromAScene(rt);
        rt.NewEmptyScene("next");
        rt.Frame(1f / 60f);
        // The second collection picks up objects that were only waiting for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(first.IsAlive);
        LogEntry e = Assert.Single(rt.Log.Entries, x => x.Message == "started");
        Assert.Equal("Talker on 'talker'", e.Source);
    }

    [Fact]
    public void TwoSourcesStayApartAndOneSourceCountsUp()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        object a = new();
        object b = new();
        rt.Log.Write(LogLevel.Warning, "x", a);
        rt.Log.Write(LogLevel.Warning, "x", b);
        rt.Log.Write(LogLevel.Warning, "x", a);

        // The third write raises the entry of a to 2 and leaves that of b at 1.
        Assert.Equal(new[] { 2, 1 }, rt.Log.Entries.Select(e => e.Count));
    }

    /// <summary>
    /// Must not be inlined: the local Scene has to vanish with this method's stack frame, or it
    /// could itself keep the scene alive and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WriteFromAScene(Runtime rt)
    {
        Scene s = rt.NewEmptyScene("first");
        s.CreateObject("talker").AddComponent<Talker>();
        rt.Frame(1f / 60f);
        return new WeakReference(s);
    }
}

using Farlane.Engine;

namespace Farlane.Content.Tests;

/// <summary>
/// The real game, from its first scene through the menus into a run, allocates nothing per frame once
/// it is running: frames in which a pool made a new copy, the collider grid made cell lists, the scene was
/// loaded or the runtime compiled code are left out.
/// </summary>
[Collection(Measured.Alone)]
public class SteadyAllocationTests
{
    private const float FrameTime = 1f / 60f;

    // Long enough for the loading screen, the menu, the Play transition and the first pool copies.
    private const int WarmUpFrames = 2400;

    private const int MeasuredFrames = 5400;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ARunningGameAllocatesNothingPerFrame(int seed)
    {
        // A first game makes what a process makes once (the runtime's code, the lookups of the behaviours'
        // operations by name); the second, the same run again, is the one measured.
        Play(seed, out _);
        List<string> allocating = Play(seed, out int measured);

        Assert.True(measured > MeasuredFrames / 2, $"only {measured} of {MeasuredFrames} frames were free of pool growth and loads");
        Assert.True(allocating.Count == 0, $"{allocating.Count} steady frames allocated: {string.Join(", ", allocating)}");
    }

    /// <summary>Plays the game from its first scene; the steady frames that allocated, and how many frames were steady.</summary>
    private static List<string> Play(int seed, out int measured)
    {
        // The headless sound device keeps no list of plays here, as the window's keeps none.
        var rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowBehaviourErrors = true, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, seed);
        rt.LoadNow(0);
        int loads = 0;
        rt.SceneLoaded += _ => loads++;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            rt.Frame(FrameTime);
        }

        Assert.Equal("Game", rt.Scene.Name);
        var allocating = new List<string>();
        measured = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            int loadsAt = loads;
            int behaviours = rt.Scene.BehaviourCount;
            int colliders = rt.Physics.ColliderCount;
            int cellLists = rt.Physics.GridCellLists;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // A frame in which the runtime compiled code on this thread (late on a busy machine) allocates for
            // the compiler, not for the game: it is left out like a pool's growth.
            bool compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != jitted;
            // So is a frame in which the collider grid made cell lists, the first time the road was dense enough to need them.
            bool gridGrew = rt.Physics.GridCellLists != cellLists;
            if (compiled || gridGrew || loads != loadsAt || rt.Scene.BehaviourCount != behaviours || rt.Physics.ColliderCount != colliders)
            {
                continue;
            }

            measured++;
            if (bytes != 0)
            {
                allocating.Add($"frame {rt.Time.FrameCount - 1}: {bytes} B");
            }
        }

        return allocating;
    }
}

using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// Names the behaviours behind the steady-state frames that allocate. The game at a fixed frame time is
/// the same from run to run, so a frame can be played again: for each allocating frame, the run is played
/// again up to the frame before it, the behaviours of one type are switched off for that frame only, and
/// the type whose absence makes the frame's bytes drop is named. Frames no type explains are the engine's
/// or the input's.
/// </summary>
public static class AllocationFinder
{
    private const float FrameTime = 1f / 60f;

    public static void Run(int seed, int frames, int maxFrames)
    {
        Console.WriteLine();
        Console.WriteLine($"what allocates in the steady state (first {frames} frames of a run, seed {seed}; each allocating frame played again without each behaviour type)");
        var found = new List<(int Frame, long Bytes)>();
        var seenBytes = new HashSet<long>();
        Play(seed, frames, (frame, bytes, special) =>
        {
            // One frame per distinct size is enough to name the sources; the first thousand frames start the run.
            if (bytes != 0 && !special && frame > 1000 && found.Count < maxFrames && seenBytes.Add(bytes))
            {
                found.Add((frame, bytes));
            }
        });

        var blame = new Dictionary<string, (int Frames, long Bytes)>();
        foreach ((int frame, long bytes) in found)
        {
            List<Type> types = BehaviourTypes(seed, frame);
            var named = new List<string>();
            long explained = 0;
            foreach (Type t in types)
            {
                long without = FrameWithout(seed, frame, t);
                if (without < bytes)
                {
                    named.Add($"{t.Name} {bytes - without} B");
                    explained += bytes - without;
                    (int f, long b) = blame.GetValueOrDefault(t.Name);
                    blame[t.Name] = (f + 1, b + bytes - without);
                }
            }

            string rest = explained < bytes ? $"; {bytes - explained} B by none alone" : "";
            Console.WriteLine($"  frame {frame,6}: {bytes,6} B   {string.Join(", ", named)}{rest}");
        }

        Console.WriteLine("  behaviour types named, by frames:");
        foreach (KeyValuePair<string, (int Frames, long Bytes)> kv in blame.OrderByDescending(kv => kv.Value.Frames))
        {
            Console.WriteLine($"    {kv.Key,-28} {kv.Value.Frames,4} frames, {kv.Value.Bytes,7} B");
        }
    }

    /// <summary>Plays a fresh run, reporting each frame's bytes and whether it reloaded the scene or grew the scene.</summary>
    private static Runtime Play(int seed, int frames, Action<int, long, bool>? each, Action<Runtime, int>? before = null)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, seed);
        rt.LoadNow(0);
        int loads = 0;
        rt.SceneLoaded += _ => loads++;
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke(rt, i);
            int loadsAt = loads;
            int size = SceneSize.Count(rt.Scene);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            each?.Invoke(i, bytes, loads != loadsAt || SceneSize.Count(rt.Scene) != size);
        }

        return rt;
    }

    private static List<Type> BehaviourTypes(int seed, int frame)
    {
        Runtime rt = Play(seed, frame, null);
        var types = new HashSet<Type>();
        foreach (Behaviour b in Behaviours(rt.Scene))
        {
            types.Add(b.GetType());
        }

        return types.OrderBy(t => t.Name).ToList();
    }

    /// <summary>The bytes of the frame with every active behaviour of the type switched off just before it.</summary>
    private static long FrameWithout(int seed, int frame, Type type)
    {
        long result = 0;
        Play(seed, frame + 1, (i, bytes, _) =>
        {
            if (i == frame)
            {
                result = bytes;
            }
        }, (rt, i) =>
        {
            if (i != frame)
            {
                return;
            }

            foreach (Behaviour b in Behaviours(rt.Scene))
            {
                if (b.GetType() == type && b.Enabled)
                {
                    b.Enabled = false;
                }
            }
        });

        return result;
    }

    private static List<Behaviour> Behaviours(Scene scene)
    {
        var all = new List<Behaviour>();
        var one = new List<Behaviour>();
        foreach (SceneObject root in scene.Roots)
        {
            if (root.Parent == null)
            {
                one.Clear();
                root.GetComponentsInChildren(one, includeInactive: false);
                all.AddRange(one);
            }
        }

        return all;
    }
}

/*
 * Measures what saving preferences adds to a frame, by timing the same headless scene twice
 * against one temporary folder, first without a save and then with a changed key in each frame.
 * Measure builds a fresh runtime per pass and warms it up before timing, while Counter makes the
 * change from inside the frame. The folder is deleted even when a pass throws.
 */
using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// The cost of a frame that saves the preferences against one that does not: a store on disk with the
/// game's few dozen keys, one of them changed every frame (a coin counted each frame), or none.
/// </summary>
public static class PrefsBench
{
    private const int Keys = 40;

    public static void Run(int frames)
    {
        string dir = Directory.CreateTempSubdirectory("farlane-prefs-bench").FullName;
        try
        {
            Console.WriteLine($"preference saves: {Keys} keys on disk in {dir}, {frames} measured frames each");
            Report("frame without a save", Measure(dir, frames, saving: false));
            Report("frame that saves", Measure(dir, frames, saving: true));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (double Median, double P95, double Bytes, int Saves) Measure(string dir, int frames, bool saving)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, PrefsFolder = dir });
        rt.NewEmptyScene("prefs");
        for (int k = 0; k < Keys; k++)
        {
            rt.Prefs.SetInt($"Key{k}", k);
        }

        Counter counter = rt.Scene.CreateObject("counter").AddComponent<Counter>();
        counter.Saving = saving;
        var host = new HeadlessHost(rt);
        host.Run(300);
        // Settles the changes from set-up and warm-up first, so that the baseline count read next
        // already includes their files.
        rt.Prefs.Flush();
        int savesBefore = rt.Prefs.SaveCount;

        var times = new double[frames];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Comes after the allocation reading, so its bytes are not charged to the frames, but
        // before the final SaveCount, so a write it makes is counted.
        rt.Prefs.Flush();
        Array.Sort(times);
        // Indexes into the sorted times: 3000 frames give 1500 and 2850. At least one frame is
        // needed, or the lookup throws.
        return (times[frames / 2], times[(int)(frames * 0.95)], bytes / (double)frames, rt.Prefs.SaveCount - savesBefore);
    }

    private static void Report(string what, (double Median, double P95, double Bytes, int Saves) r) =>
        Console.WriteLine($"  {what,-22} median {r.Median:F4} ms   95th percentile {r.P95:F4} ms   {r.Bytes:F1} bytes per frame   {r.Saves} files written");

    private sealed class Counter : Behaviour
    {
        private int _coins;

        public bool Saving { get; set; }

        protected override void Update()
        {
            if (Saving)
            {
                Prefs.SetInt("TotalCoins", ++_coins);
            }
        }
    }
}

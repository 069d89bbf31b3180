using Farlane.Engine;

namespace Farlane.Game.Common;

/// <summary>The weighted pick shared by the track stream and the level patterns.</summary>
public static class WeightedPick
{
    /// <summary>
    /// Index k is chosen when the running sum of the weights before it is at most T·v and the running sum
    /// up to it is greater, with T the single-precision sum of the first <paramref name="size"/> weights and
    /// v one draw in [0, 1]. One draw on every call; the last index when no running sum exceeds T·v; 0 for
    /// an empty list. A size beyond the list counts only the weights there are.
    /// </summary>
    public static int Probability(IRandom random, List<float> probabs, int size)
    {
        if (size > probabs.Count)
        {
            size = probabs.Count;
        }

        float total = 0f;
        for (int i = 0; i < size; i++)
        {
            total += probabs[i];
        }

        float r = total * random.Value();
        if (size <= 0)
        {
            return 0;
        }

        float sum = 0f;
        for (int k = 0; k < size; k++)
        {
            sum += probabs[k];
            if (sum > r)
            {
                return k;
            }
        }

        return size - 1;
    }
}

namespace Farlane.Engine;

/// <summary>
/// An insertion sort in place for the short lists a frame orders (canvases, draw batches): stable, so equal
/// keys keep their order, quick on a list already nearly in order, as last frame's usually is, and with
/// nothing allocated (the library's sort makes a comparer each time; a static key function is made once).
/// </summary>
public static class StableSort
{
    public static void By<T>(List<T> list, Func<T, float> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            float k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}

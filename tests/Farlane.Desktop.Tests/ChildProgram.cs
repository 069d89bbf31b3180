using Farlane.Engine;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The test assembly as a program: "save-forever DIR" changes every preference every round and saves it,
/// for the crash-safety test to kill at any moment. The test runner itself never calls this.
/// </summary>
public static class ChildProgram
{
    public const int Keys = 200;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "save-forever")
        {
            Console.Error.WriteLine("usage: save-forever DIR");
            return 2;
        }

        var store = new PreferenceStore(args[1], null);
        var keys = new string[Keys];
        for (int k = 0; k < Keys; k++)
        {
            keys[k] = $"Key{k}";
        }

        bool told = false;
        for (int round = store.GetInt("Round") + 1; ; round++)
        {
            // Every value of one state carries its round, so a mix of two states shows at once.
            store.SetInt("Round", round);
            store.SetFloat("Half", round * 0.5f);
            foreach (string key in keys)
            {
                store.SetInt(key, round);
            }

            store.SaveIfDirty();
            if (!told && store.SaveCount > 0)
            {
                told = true;
                Console.WriteLine("saving");
            }
        }
    }
}

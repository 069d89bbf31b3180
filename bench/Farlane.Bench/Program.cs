namespace Farlane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "obstacles")
        {
            ObstaclePlacementBench.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000);
        }

        return 0;
    }
}

namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "animation" or "interface") return AllocationBench.Run(args[0]);
        Console.Error.WriteLine("usage: Quorvane.Bench <engine|physics|render|level|crowd|animation|interface>");
        return 2;
    }
}

namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine": return EngineBench.Run();
            case "animation" or "interface": return AllocationBench.Run(args[0]);
            default:
                Console.Error.WriteLine("usage: Quorvane.Bench <engine|physics|render|level|crowd|animation|interface>");
                return 2;
        }
    }
}

/*
 * Runs the one benchmark named by the first argument, matched case-sensitively, and returns its
 * result as the process's exit code.
 */
namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Drops the benchmark's name, because the render and step option loops read name and value
        // pairs from index 0.
        var rest = args.Length > 1 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine": return EngineBench.Run();
            case "physics": return PhysicsBench.Run();
            case "render": return RenderBench.Run(rest);
            case "level": return LevelBench.Run();
            case "step": return StepBench.Run(rest);
            case "crowd": return CrowdBench.Run(rest);
            case "stop": return StopBench.Run();
            case "animation" or "interface": return AllocationBench.Run(args[0]);
            // A missing name arrives here too, as the empty string.
            default:
                Console.Error.WriteLine("usage: Quorvane.Bench <engine|physics|render|level|step|crowd|stop|animation|interface>");
                return 2;
        }
    }
}

namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "physics": return PhysicsBench.Run();
            default:
                Console.Error.WriteLine("usage: Quorvane.Bench <engine|physics|render|level|crowd>");
                return 2;
        }
    }
}

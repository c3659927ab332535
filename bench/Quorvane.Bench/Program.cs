namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Quorvane.Bench <engine|physics|render|level|crowd>");
        return 2;
    }
}

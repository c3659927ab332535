namespace Quorvane.Bench;

public static class CrowdBench
{
    public static int Run() => 0;
}

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Agents binned by where they stand (a hashed grid over x and z), rebuilt once a frame, so finding the
/// agents near one costs a few cells rather than every agent. Candidates come out in an order fixed by
/// where the agents stand and their order, which keeps crowd results the same from run to run.
/// </summary>
internal sealed class AgentGrid
{
    const int Buckets = 256;
    readonly int[] head = new int[Buckets];
    int[] next = [];
    int[] cellX = [], cellZ = [];
    float cell = 1;

    /// <summary>Bins <paramref name="count"/> agents (by index into <paramref name="agents"/>); those not
    /// on the mesh are left out. <paramref name="cellSize"/> should cover the largest touching distance.</summary>
    public void Build(List<NavMeshAgent> agents, float cellSize)
    {
        int n = agents.Count;
        if (next.Length < n)
        {
            int size = Math.Max(n, next.Length * 2);
            next = new int[size];
            cellX = new int[size];
            cellZ = new int[size];
        }
        cell = MathF.Max(cellSize, 0.05f);
        Array.Fill(head, -1);
        // Insert back to front so that each bucket lists agents in ascending order.
        for (int i = n - 1; i >= 0; i--)
        {
            var a = agents[i];
            next[i] = -1;
            if (!a.IsOnMesh) continue;
            int cx = Cell(a.KnownFeet.X), cz = Cell(a.KnownFeet.Z);
            cellX[i] = cx;
            cellZ[i] = cz;
            int b = Bucket(cx, cz);
            next[i] = head[b];
            head[b] = i;
        }
    }

    int Cell(float v) => (int)MathF.Floor(v / cell);

    static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) % Buckets);

    /// <summary>Fills <paramref name="into"/> with the agents in the 3 × 3 cells around (x, z), those
    /// numbered above <paramref name="after"/> only (each pair once, for separation), in the same order.</summary>
    public void Near(float x, float z, List<int> into, int after = -1)
    {
        into.Clear();
        int cx = Cell(x), cz = Cell(z);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                int tx = cx + dx, tz = cz + dz;
                for (int i = head[Bucket(tx, tz)]; i >= 0; i = next[i])
                    if (i > after && cellX[i] == tx && cellZ[i] == tz) into.Add(i);
            }
    }
}

using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

// Writes preferences or analytics in a tight loop until it is killed; the crash-safety tests use it.
// usage: Quorvane.CrashWriter prefs|analytics <data dir>
if (args.Length != 2) return 2;
var log = new LogService();
if (args[0] == "prefs")
{
    var store = new PreferenceStore(args[1], log);
    int i = store.GetInt("b");
    Console.WriteLine("ready");
    Console.Out.Flush();
    while (true)
    {
        i++;
        store.SetInt("a", i);
        store.SetInt("b", i);
        store.SetString("s", "value " + i);
    }
}
else
{
    var sink = new AnalyticsSink(args[1], log);
    Console.WriteLine("ready");
    Console.Out.Flush();
    for (int i = 0; ; i++) sink.Report(i % 3, i);
}

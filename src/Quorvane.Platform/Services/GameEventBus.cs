namespace Quorvane.Platform.Services;

/// <summary>Named game events ("LevelStart"...) for whoever listens: the screens, the trace.</summary>
public sealed class GameEventBus
{
    readonly List<Action<string>> listeners = new();

    public void Listen(Action<string> listener) => listeners.Add(listener);
    public void Unlisten(Action<string> listener) => listeners.Remove(listener);

    public void Send(string name)
    {
        // Listeners may come and go while one event is delivered.
        for (int i = 0; i < listeners.Count; i++) listeners[i](name);
    }
}

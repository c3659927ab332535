namespace Quorvane.Platform.Services;

/// <summary>Named game events ("LevelStart"...) for whoever listens: the screens, the trace.</summary>
public sealed class GameEventBus
{
    // Replaced, never changed in place: an event goes to the listeners present when it was sent,
    // even when one of them comes or goes while it is delivered.
    Action<string>[] listeners = [];

    public void Listen(Action<string> listener) => listeners = [.. listeners, listener];

    public void Unlisten(Action<string> listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<string>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void Send(string name)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i](name);
    }
}

namespace Trivo.Game.App;
/// <summary>
/// The listeners of one event identifier, called in the order they were added. The list is
/// copy-on-write: a raise walks the array it started with, so listeners added or removed during a
/// raise take effect from the next raise, and raising allocates nothing.
/// </summary>
public sealed class GameEvent
{
    private Action<EventData>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<EventData> listener)
    {
        var old = _listeners;
        var next = new Action<EventData>[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last equal listener (same object and method), as a multicast delegate would.</summary>
    public bool RemoveListener(Action<EventData> listener)
    {
        var old = _listeners;
        int index = Array.LastIndexOf(old, listener);
        if (index < 0) return false;
        var next = new Action<EventData>[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        _listeners = next;
        return true;
    }

    public void Invoke(EventData data)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](data);
    }
}

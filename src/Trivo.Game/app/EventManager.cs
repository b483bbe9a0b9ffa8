namespace Trivo.Game.App;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// The process-wide event bus: integer identifiers, synchronous delivery on the main thread.
/// Listeners are identified by object and method, so a component removes itself by passing the
/// same method group it listened with.
/// </summary>
public sealed class EventManager
{
    private readonly Dictionary<int, GameEvent> _events = new();

    /// <summary>The bus; <see cref="Init"/> replaces it with an empty one.</summary>
    public static EventManager Instance { get => App.Slot<EventManager>() ??= new(); private set => App.Slot<EventManager>() = value; }
    public static EventManager i => Instance;

    /// <summary>Creates a fresh bus, dropping every listener. The first step of start-up.</summary>
    public static void Init() => Instance = new EventManager();

    /// <summary>Whether the identifier has ever had a listener (its entry exists).</summary>
    public bool HasEvent(int eventID) => _events.ContainsKey(eventID);

    public int ListenerCount(int eventID) => _events.TryGetValue(eventID, out var e) ? e.ListenerCount : 0;

    /// <summary>Adds a listener; adding the same one twice makes it run twice.</summary>
    public void Listen(int eventID, Action<EventData> listener)
    {
        if (!_events.TryGetValue(eventID, out var gameEvent))
        {
            gameEvent = new GameEvent();
            _events[eventID] = gameEvent;
        }
        gameEvent.AddListener(listener);
    }

    public void RemoveListener(int eventID, Action<EventData> listener)
    {
        if (_events.TryGetValue(eventID, out var gameEvent)) gameEvent.RemoveListener(listener);
    }

    /// <summary>Calls every listener of the identifier before returning; nobody listening is not an error.</summary>
    public void InvokeEvent(int eventID, EventData data)
    {
        if (_events.TryGetValue(eventID, out var gameEvent)) gameEvent.Invoke(data);
    }

    public void Dispatch(int eventID) => InvokeEvent(eventID, EventData.Empty);
    public void Dispatch(int eventID, string value) => InvokeEvent(eventID, new EventDataString(value));
    public void Dispatch(int eventID, int value) => InvokeEvent(eventID, new EventDataInt(value));
    public void Dispatch(int eventID, float value) => InvokeEvent(eventID, new EventDataFloat(value));
    public void Dispatch(int eventID, bool value) => InvokeEvent(eventID, new EventDataBool(value));
    public void Dispatch(int eventID, EventData data) => InvokeEvent(eventID, data);
    public void Dispatch(int eventID, float x, float y, float z) => InvokeEvent(eventID, new EventDataVector3(new Vector3(x, y, z)));
}

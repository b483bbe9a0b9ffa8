namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Protocol;

/// <summary>The pool of request retriers: a free one is reused, otherwise a new one is made and kept.</summary>
public static class RequestRetryHelper
{
    private static readonly List<RequestRetrier> _retriers = new();
    private static readonly List<bool> _busy = new();
    private static readonly Action<int> _onHandled = id => { if (id < _busy.Count) _busy[id] = false; };

    public static int Count => _retriers.Count;

    public static void Send(ByteBuffer? data, Networking.UserServiceEndpoints endpoint, int receiverEndpoint,
        Action<Packet>? onDone, Action? onFailed)
    {
        var retrier = Take();
        retrier.Begin(data, endpoint, receiverEndpoint, onDone, onFailed, _onHandled);
    }

    private static RequestRetrier Take()
    {
        for (int i = 0; i < _retriers.Count; i++)
        {
            if (_busy[i] || _retriers[i].IsDestroyed) continue;
            _busy[i] = true;
            return _retriers[i];
        }
        // Retriers of an engine that was shut down (a fresh start in one process) are gone.
        if (_retriers.Count > 0 && _retriers.TrueForAll(r => r.IsDestroyed)) Reset();
        var node = new Node("Retrier " + _retriers.Count) { DontDestroyOnLoad = true };
        var retrier = node.AddBehaviour<RequestRetrier>();
        retrier.ID = _retriers.Count;
        _retriers.Add(retrier);
        _busy.Add(true);
        return retrier;
    }

    public static void Reset()
    {
        _retriers.Clear();
        _busy.Clear();
    }
}

namespace Trivo.Game.Net;

using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Protocol;

/// <summary>The pool of request retriers: a free one is reused, otherwise a new one is made and kept.</summary>
public static class RequestRetryHelper
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public List<RequestRetrier> Retriers = new();
        public List<bool> Busy = new();
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static readonly Action<int> _onHandled = id => { if (id < Held.Busy.Count) Held.Busy[id] = false; };

    public static int Count => Held.Retriers.Count;

    public static void Send(ByteBuffer? data, Networking.UserServiceEndpoints endpoint, int receiverEndpoint,
        Action<Packet>? onDone, Action? onFailed)
    {
        var retrier = Take();
        retrier.Begin(data, endpoint, receiverEndpoint, onDone, onFailed, _onHandled);
    }

    private static RequestRetrier Take()
    {
        for (int i = 0; i < Held.Retriers.Count; i++)
        {
            if (Held.Busy[i] || Held.Retriers[i].IsDestroyed) continue;
            Held.Busy[i] = true;
            return Held.Retriers[i];
        }
        // Retriers of an engine that was shut down (a fresh start in one process) are gone.
        if (Held.Retriers.Count > 0 && Held.Retriers.TrueForAll(r => r.IsDestroyed)) Reset();
        var node = new Node("Retrier " + Held.Retriers.Count) { DontDestroyOnLoad = true };
        var retrier = node.AddBehaviour<RequestRetrier>();
        retrier.ID = Held.Retriers.Count;
        Held.Retriers.Add(retrier);
        Held.Busy.Add(true);
        return retrier;
    }

    public static void Reset()
    {
        Held.Retriers.Clear();
        Held.Busy.Clear();
    }
}

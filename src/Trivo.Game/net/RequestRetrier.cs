/*
 * Carries one user service request at a time from Begin to an answer or a failure. Begin
 * subscribes to the receiver endpoint's event and starts the loop that sends and waits. OnResponse
 * and Fail both end in Finish, which clears the request and reports the ID so the pool can hand
 * this instance out again. Begin must therefore not be called while a request is still running.
 */
namespace Trivo.Game.Net;

using System.Collections;
using Google.FlatBuffers;
using Packets;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Protocol;

/// <summary>
/// One request with resends: sent at most <see cref="RetryCount"/> times, <see cref="RetryWait"/>
/// seconds apart on the game clock, until the response event arrives; fails at once when the session
/// is not acknowledged, or after the last wait. Pooled and reused by <see cref="RequestRetryHelper"/>.
/// </summary>
public sealed class RequestRetrier : Behaviour
{
    public const int RetryCount = 3;
    public const float RetryWait = 3f;

    public int ID { get; internal set; }

    private Networking.UserServiceEndpoints _endpoint;
    private ByteBuffer? _data;
    private int _receiverEndpoint;
    private bool _failOnNoInternet;
    private Action<Packet>? _onSuccess;
    private Action? _onFailure;
    private Action<int>? _onRequestHandled;
    private int _currRetryCount;
    private bool _waitingForResponse;
    private readonly Wait _wait = Wait.Seconds(RetryWait);
    private Routine? _loop;
    private bool _subscribed;
    private readonly Action<EventData> _onResponse;

    public RequestRetrier() => _onResponse = OnResponse;

    public bool IsWaitingForResponse => _waitingForResponse;
    /// <summary>
    /// An answer sets this back to 0; after a failure it keeps its count until the next Begin.
    /// </summary>
    public int SendsMade => _currRetryCount;

    internal void Begin(ByteBuffer? data, Networking.UserServiceEndpoints endpoint, int receiverEndpoint,
        Action<Packet>? onDone, Action? onFailed, Action<int> onRequestHandled)
    {
        _data = data;
        _endpoint = endpoint;
        _receiverEndpoint = receiverEndpoint;
        _onSuccess = onDone;
        _onFailure = onFailed;
        _onRequestHandled = onRequestHandled;
        _failOnNoInternet = true;
        _currRetryCount = 0;
        _waitingForResponse = false;
        // Listening starts before the loop, so an answer cannot arrive ahead of its listener.
        EventManager.Instance.Listen(_receiverEndpoint, _onResponse);
        _subscribed = true;
        _loop = App.Routines.Start(Loop(), owner: this);
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            // Without an answer, sends go out at about 0, 3 and 6 seconds; the fourth pass, at
            // about 9, finds the count at 3 and fails.
            if (_currRetryCount >= RetryCount)
            {
                if (_waitingForResponse) Fail();
                yield break;
            }
            if (_failOnNoInternet && !Netcode.IsConnected())
            {
                Fail();
                yield break;
            }
            _currRetryCount++;
            _waitingForResponse = true;
            // The stored body is read from its position each time, so every send carries the same bytes.
            TrivoNetworking.SendMessageToUserService(_endpoint, _data, 0);
            yield return _wait;
            if (!_waitingForResponse) yield break;
        }
    }

    private void OnResponse(EventData data)
    {
        if (!_subscribed) return;
        _waitingForResponse = false;
        _currRetryCount = 0;
        // Copied first because Finish clears the callbacks, and invoked last because Finish frees
        // this instance, so the callback may start a request that reuses it.
        var onSuccess = _onSuccess;
        Finish();
        // Other event data still ends the request, but with neither callback.
        if (data is EventDataPacket p) onSuccess?.Invoke(p.Packet);
    }

    private void Fail()
    {
        var onFailure = _onFailure;
        _waitingForResponse = false;
        Finish();
        onFailure?.Invoke();
    }

    private void Finish()
    {
        if (_loop != null) App.Routines.Stop(_loop);
        _loop = null;
        if (_subscribed) EventManager.Instance.RemoveListener(_receiverEndpoint, _onResponse);
        _subscribed = false;
        _data = null;
        _onSuccess = null;
        _onFailure = null;
        var handled = _onRequestHandled;
        _onRequestHandled = null;
        handled?.Invoke(ID);
    }

    protected override void OnDestroy()
    {
        // No callback runs and the ID is not reported; RequestRetryHelper passes over destroyed
        // instances.
        if (_subscribed) EventManager.Instance.RemoveListener(_receiverEndpoint, _onResponse);
        _subscribed = false;
    }
}

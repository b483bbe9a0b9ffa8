namespace Trivo.Game.Net;
/// <summary>
/// The popups the connection asks for; the start-up wires them to the popup manager, which lives
/// above the network layer.
/// </summary>
public static class NetPopups
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Action? OpenMultipleConnections;
        public Action<string, Action, Action>? OpenLoginAlert;
        public Action? CloseLoginAlert;
        public Action<string>? TellPlayer;
    }

    private static PerEngine Held => Trivo.Engine.Core.App.State<PerEngine>();

    /// <summary>The account was opened on another device: the <c>MultipleConnections</c> popup, no data, priority none.</summary>
    public static Action? OpenMultipleConnections { get => Held.OpenMultipleConnections; set => Held.OpenMultipleConnections = value; }

    /// <summary>The account conflict: the <c>LoginAlert</c> popup with the server's message and the two answers (load, cancel).</summary>
    public static Action<string, Action, Action>? OpenLoginAlert { get => Held.OpenLoginAlert; set => Held.OpenLoginAlert = value; }

    public static Action? CloseLoginAlert { get => Held.CloseLoginAlert; set => Held.CloseLoginAlert = value; }

    /// <summary>A short notice for the player (the game shows it as a toast).</summary>
    public static Action<string>? TellPlayer { get => Held.TellPlayer; set => Held.TellPlayer = value; }
}

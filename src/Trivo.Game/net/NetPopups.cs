namespace Trivo.Game.Net;
/// <summary>
/// The popups the connection asks for; the start-up wires them to the popup manager, which lives
/// above the network layer.
/// </summary>
public static class NetPopups
{
    /// <summary>The account was opened on another device: the <c>MultipleConnections</c> popup, no data, priority none.</summary>
    public static Action? OpenMultipleConnections { get; set; }

    /// <summary>The account conflict: the <c>LoginAlert</c> popup with the server's message and the two answers (load, cancel).</summary>
    public static Action<string, Action, Action>? OpenLoginAlert { get; set; }

    public static Action? CloseLoginAlert { get; set; }
}

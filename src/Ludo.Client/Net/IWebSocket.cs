namespace Ludo.Client.Net;

/// <summary>
/// A WebSocket client as the router transport uses it. Every event reports the socket and arrives
/// on the main thread; none is raised after <see cref="Close"/>.
/// </summary>
public interface IWebSocket
{
    event Action<IWebSocket>? OnOpen;
    event Action<IWebSocket, string>? OnMessage;
    event Action<IWebSocket, Exception>? OnError;
    event Action<IWebSocket>? OnClosed;

    /// <summary>Starts connecting; returns at once.</summary>
    void Open();

    /// <summary>Queues one text frame; dropped when the socket is not open.</summary>
    void Send(string text);

    /// <summary>Closes the socket; later calls do nothing.</summary>
    void Close();

    bool IsOpen { get; }
}

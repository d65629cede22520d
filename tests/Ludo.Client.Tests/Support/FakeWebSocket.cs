using System.Text;
using Ludo.Client.Net;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// A WebSocket that does nothing by itself: tests raise its events on the main thread and read
/// what the transport sent. <see cref="Factory"/> collects every socket the transport creates.
/// </summary>
public sealed class FakeWebSocket(Uri uri) : IWebSocket
{
    public event Action<IWebSocket>? OnOpen;
    public event Action<IWebSocket, string>? OnMessage;
    public event Action<IWebSocket, Exception>? OnError;
    public event Action<IWebSocket>? OnClosed;

    public Uri Uri { get; } = uri;
    public bool Opened { get; private set; }
    public bool Closed { get; private set; }
    public bool IsOpen { get; private set; }
    public List<string> Sent { get; } = [];

    /// <summary>The JSON texts of the frames sent.</summary>
    public IEnumerable<string> SentJson => Sent.Select(t => Encoding.UTF8.GetString(Convert.FromBase64String(t)));

    public void Open() => Opened = true;

    public void Send(string text)
    {
        if (IsOpen && !Closed)
            Sent.Add(text);
    }

    public void Close()
    {
        Closed = true;
        IsOpen = false;
    }

    public void RaiseOpen()
    {
        IsOpen = true;
        OnOpen?.Invoke(this);
    }

    /// <summary>Delivers one message given as its JSON text.</summary>
    public void RaiseMessage(string json) => OnMessage?.Invoke(this, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    public void RaiseError()
    {
        IsOpen = false;
        OnError?.Invoke(this, new IOException("connection reset"));
    }

    /// <summary>Stops being open without an event yet, as a socket does before its event is handled.</summary>
    public void Lose() => IsOpen = false;

    public void RaiseClosed()
    {
        IsOpen = false;
        OnClosed?.Invoke(this);
    }

    /// <summary>A socket factory that keeps every socket it made, with the clock time of its making.</summary>
    public sealed class Factory
    {
        public List<(FakeWebSocket Socket, double Time)> Made { get; } = [];

        public FakeWebSocket Latest => Made[^1].Socket;

        public Func<Uri, IWebSocket> Create(Func<double> clock) => uri =>
        {
            var socket = new FakeWebSocket(uri);
            Made.Add((socket, clock()));
            return socket;
        };
    }
}

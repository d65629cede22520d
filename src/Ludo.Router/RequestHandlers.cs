using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>Answers one request a client sent; runs on the router's loop.</summary>
public delegate void RequestHandler(RouterRequest request);

/// <summary>A part of the servers behind the router: it adds its request handlers when the router starts.</summary>
public interface IRouterService
{
    void Register(RequestHandlers handlers);
}

/// <summary>The request handlers by route header and payload code.</summary>
public sealed class RequestHandlers
{
    readonly Dictionary<(string Route, string Code), RequestHandler> handlers = new();

    /// <summary>Adds the handler of a request; a second handler for the same request is a mistake.</summary>
    public void Add(string route, string code, RequestHandler handler)
    {
        if (!handlers.TryAdd((route, code), handler))
            throw new InvalidOperationException($"\"{route}\"/\"{code}\" already has a handler.");
    }

    /// <summary>Puts the handler in place of the one there (tests that script one reply).</summary>
    public void Replace(string route, string code, RequestHandler handler) => handlers[(route, code)] = handler;

    public bool TryGet(string route, string? code, out RequestHandler handler) =>
        handlers.TryGetValue((route, code ?? ""), out handler!);

    /// <summary>Every request that has a handler.</summary>
    public IReadOnlyCollection<(string Route, string Code)> Requests => handlers.Keys;
}

/// <summary>One request as a handler sees it: the frame, the connection and the user who sent it.</summary>
public sealed class RouterRequest
{
    internal RouterRequest(LocalRouter router, RouterSession session, UserState user, ReceivedFrame frame)
    {
        Router = router;
        Session = session;
        User = user;
        Frame = frame;
    }

    public LocalRouter Router { get; }
    public RouterSession Session { get; }
    public UserState User { get; }
    public ReceivedFrame Frame { get; }

    public string Route => Frame.RouterHeader ?? "";
    public string Code => Frame.PayloadURI ?? "";

    /// <summary>The request as its message class through the client's codec; null (and a fault noted) when it does not read.</summary>
    public T? Decode<T>() where T : AppMessage
    {
        if (WireCodec.TryDecode<T>(Frame.Json, out var message, out var error))
            return message;
        Router.NoteFault($"{Route}/{Code} from {User.Id} does not read as {typeof(T).Name}: {error?.Message}");
        return null;
    }

    /// <summary>Sends a message to the user who asked (dropped while the user is offline).</summary>
    public void Reply(AppMessage message) => Router.Send(User, message);
}

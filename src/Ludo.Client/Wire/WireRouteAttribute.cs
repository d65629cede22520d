namespace Ludo.Client.Wire;

/// <summary>
/// Declares that the router delivers this message under a route header ("RH") and payload code
/// ("PU"); without a code, every frame of the route is this message. <see cref="WireTable"/> reads
/// the declarations: the message and the records it holds need no row of their own, and receivers
/// subscribe by the type of its payload ("PY"), or by the message itself when it has none:
/// <code>
/// [WireRoute(Routes.Game, MatchCodes.DiceRoll)]
/// public class DiceRollMessage : AppMessage { [WireKey("PY")] public DiceRoll? Payload; }
///
/// link.On&lt;DiceRoll&gt;(roll =&gt; ...);
/// </code>
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class WireRouteAttribute(string route, string? code = null) : Attribute
{
    public string Route { get; } = route;

    /// <summary>The payload code; null for every code of the route.</summary>
    public string? Code { get; } = code;
}

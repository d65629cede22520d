namespace Ludo.Client.Wire;

/// <summary>
/// The one error of the wire codec: the text is not JSON, is cut short, holds a member of the wrong
/// JSON form, a null where a value record is required, a number out of range, nests too deeply, or
/// names a type that no codec knows.
/// </summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message) : base(message) { }

    public WireFormatException(string message, Exception inner) : base(message, inner) { }
}

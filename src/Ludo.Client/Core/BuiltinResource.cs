using System.Diagnostics.CodeAnalysis;
using Ludo.Client.Wire;

namespace Ludo.Client.Core;

/// <summary>The JSON text resources shipped with the application, decoded with the wire codecs.</summary>
public static class BuiltinResource
{
    /// <summary>
    /// Decodes the text of resource <paramref name="name"/> as <typeparamref name="T"/>. False, with a
    /// warning naming the resource, when there is no text, the text holds null or the codec refuses it.
    /// </summary>
    public static bool TryDecode<T>(string name, string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning($"Resource \"{name}\" is missing or empty.");
            return false;
        }
        if (WireCodec.TryDecode(text, out value, out var error)) return true;
        Debug.LogWarning($"Resource \"{name}\" couldn't be read: {error?.Message}");
        return false;
    }
}

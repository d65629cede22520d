namespace Ludo.Client.Wire;

/// <summary>
/// The route headers and payload codes, kept as shared strings so that reading an envelope does not
/// allocate them again for every frame.
/// </summary>
internal static class WireNames
{
    private static readonly Dictionary<ulong, string> Known = Build();
    private static readonly int Longest = Known.Values.Max(n => n.Length);

    private static Dictionary<ulong, string> Build()
    {
        string[] names =
        [
            "", "jo", "ja", "hb", "ha", "cr", "us", "st", "ch", "ga", "iv", "civ", "smr",
            "AS", "ASA", "RS", "RSA", "ASB", "RSB",
            "RJ", "RJA", "RC", "RCA", "TFJ", "RPA", "PA",
            "DR", "FD", "FDA", "UD", "ED", "UN", "UNA", "TM", "TS",
            "SG", "GS", "GE", "QG", "QGA", "GC", "CB", "CH",
            "CM", "EM", "GM", "PS", "BR", "AB",
        ];
        System.Diagnostics.Debug.Assert(names.All(n => n.Length <= LongestName), "a known name longer than the look-up takes");
        var known = new Dictionary<ulong, string>(names.Length);
        foreach (var name in names) known[Pack(System.Text.Encoding.UTF8.GetBytes(name))] = name;
        return known;
    }

    private static ulong Pack(ReadOnlySpan<byte> bytes)
    {
        ulong packed = (ulong)bytes.Length << 56;
        for (int i = 0; i < bytes.Length; i++) packed |= (ulong)bytes[i] << (i * 8);
        return packed;
    }

    /// <summary>The shared string for these bytes, or null when they are no known name.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static string? Find(ReadOnlySpan<byte> bytes) => bytes.Length <= LongestName ? FindShort(bytes) : null;

    private static string? FindShort(ReadOnlySpan<byte> bytes) =>
        bytes.Length <= Longest && Known.TryGetValue(Pack(bytes), out var name) ? name : null;

    /// <summary>No known name is longer (the table may hold only shorter ones): longer text is not looked up.</summary>
    private const int LongestName = 3;
}

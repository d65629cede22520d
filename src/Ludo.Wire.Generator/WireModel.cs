using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Ludo.Wire.Generator;

internal enum WireKind { Int32, Int64, Single, Double, Boolean, String, DateTime, Record, ForeignRecord, Array, List, Dictionary }

/// <summary>A member type the codecs can write: a number, text, flag, date-time, record or container of them.</summary>
internal sealed class WireType
{
    public WireKind Kind { get; }
    public ITypeSymbol Symbol { get; }
    /// <summary>The type as C# source, fully qualified.</summary>
    public string Source { get; }
    /// <summary>A name for the type's helper methods.</summary>
    public string Ident { get; }
    /// <summary>What <c>Type.Name</c> answers at run time.</summary>
    public string RuntimeName { get; }
    /// <summary>The element of an array or list, the value of a dictionary.</summary>
    public WireType? Element { get; }
    /// <summary>The key of a dictionary.</summary>
    public WireType? Key { get; }

    public WireType(WireKind kind, ITypeSymbol symbol, string source, string ident, string runtimeName, WireType? element = null, WireType? key = null)
    {
        Kind = kind;
        Symbol = symbol;
        Source = source;
        Ident = ident;
        RuntimeName = runtimeName;
        Element = element;
        Key = key;
    }

    public bool IsContainer => Kind is WireKind.Array or WireKind.List or WireKind.Dictionary;

    /// <summary>
    /// An array of numbers, flags or strings: the run time's built-in codecs serve it, so it has no row
    /// of its own (its write and read methods are still made for the records that hold it).
    /// </summary>
    public bool IsBuiltIn => Kind == WireKind.Array
        && Element!.Kind is WireKind.Int32 or WireKind.Int64 or WireKind.Single or WireKind.Boolean or WireKind.String;

    public static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public static string SourceOf(ITypeSymbol symbol) =>
        symbol.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Qualified);

    /// <summary>The type as the run time names it in <c>Type.FullName</c> (named, non-generic types).</summary>
    public static string RuntimeFullName(INamedTypeSymbol type)
    {
        if (type.ContainingType is { } outer) return RuntimeFullName(outer) + "+" + type.MetadataName;
        var ns = type.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? type.MetadataName : ns.ToDisplayString() + "." + type.MetadataName;
    }

    /// <summary>What <c>Type.Name</c> answers at run time: the metadata name, "[]" after an array's element.</summary>
    public static string RuntimeNameOf(ITypeSymbol type) =>
        type is IArrayTypeSymbol array ? RuntimeNameOf(array.ElementType) + "[" + new string(',', array.Rank - 1) + "]" : type.MetadataName;

    public static string Sanitize(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (char c in text) result.Append(char.IsLetterOrDigit(c) ? c : '_');
        return result.ToString();
    }

    /// <summary>FNV-1a over the UTF-16 units of a name; the run time computes the same over <c>Type.Name</c>.</summary>
    public static uint Hash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return hash;
    }
}

/// <summary>One written member of a record: its key, how it is reached on the value, and its type.</summary>
internal sealed class WireMember
{
    public WireMember(string key, string access, WireType type)
    {
        Key = key;
        Access = access;
        Type = type;
    }

    public string Key { get; }
    /// <summary>The member on a value named <c>value</c> (a cast in front when a derived level hides its name).</summary>
    public string Access { get; }
    public WireType Type { get; }
}

/// <summary>A record with its keyed fields: its own first, then each base level's, each in declaration order.</summary>
internal sealed class WireRecord
{
    public WireRecord(INamedTypeSymbol symbol, IReadOnlyList<(IFieldSymbol Field, string Key)> fields)
    {
        Symbol = symbol;
        Fields = fields;
        Source = WireType.SourceOf(symbol);
        Ident = WireType.Sanitize(WireType.RuntimeFullName(symbol));
        FullName = WireType.RuntimeFullName(symbol);
    }

    public INamedTypeSymbol Symbol { get; }
    public IReadOnlyList<(IFieldSymbol Field, string Key)> Fields { get; }
    public List<WireMember> Members { get; } = new();
    public string Source { get; }
    public string Ident { get; }
    public string FullName { get; }
    public bool IsValueType => Symbol.IsValueType;

    /// <summary>The list, array and dictionary types among the members, nested ones included.</summary>
    public IEnumerable<WireType> Containers()
    {
        var seen = new HashSet<string>();
        var stack = new Stack<WireType>(Members.Select(m => m.Type).Reverse());
        while (stack.Count > 0)
        {
            var type = stack.Pop();
            if (!type.IsContainer || !seen.Add(type.Source)) continue;
            yield return type;
            stack.Push(type.Element!);
        }
    }
}

/// <summary>A declared incoming message.</summary>
internal sealed class WireIncoming
{
    public WireIncoming(string route, string? code, WireRecord message, string? payloadField, string payloadSource, string payloadRuntimeName, bool bare)
    {
        Route = route;
        Code = code;
        Message = message;
        PayloadField = payloadField;
        PayloadSource = payloadSource;
        PayloadRuntimeName = payloadRuntimeName;
        Bare = bare;
    }

    public string Route { get; }
    public string? Code { get; }
    public WireRecord Message { get; }
    public string? PayloadField { get; }
    public string PayloadSource { get; }
    /// <summary>What <c>Type.Name</c> answers for the payload type at run time.</summary>
    public string PayloadRuntimeName { get; }
    public bool Bare { get; }
}

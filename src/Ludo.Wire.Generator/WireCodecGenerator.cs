/*
 * Walks the symbols of the assembly being compiled, works out which types can go on the wire and
 * in what layout, and hands the result to an emitter that returns one source text. Generate picks
 * the mode and runs a new Builder for each compilation; BuildTable or BuildLocal fills Rows and
 * Containers, and in table mode Incoming, before the emitter reads them. Both modes lean on Reach,
 * which follows members from record to record, on Record, which remembers each answer, and on
 * MakeRecord, which checks a type and resolves its fields. A fault sets the shared Failed flag,
 * and one left standing at the end stops the output.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ludo.Wire.Generator;

/// <summary>
/// Makes the wire codecs at compile time. In the assembly that holds the wire table
/// (<c>Ludo.Client.Wire.WireTable</c>) the rows are those of the table: the types its <c>Listed</c>
/// array names, every message declared with <c>[WireRoute]</c>, and, depth first, every record their
/// members hold; each gets a codec, each list, array and dictionary type among their members a
/// container codec, and the table's routes and rows are emitted beside them. A fault in a
/// declaration is a compile error. In any other assembly every record type with keyed fields gets a
/// codec that a run-time table of that assembly's types (<c>WireTypeTable</c>) can hand out.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class WireCodecGenerator : IIncrementalGenerator
{
    internal const string Wire = "Ludo.Client.Wire.";
    const string KeyAttribute = Wire + "WireKeyAttribute";
    const string RouteAttribute = Wire + "WireRouteAttribute";
    const string TableName = Wire + "WireTable";
    const string MessageName = Wire + "AppMessage";

    static readonly DiagnosticDescriptor BadRecord = new(
        "LW001", "Wire record cannot be coded", "{0}", "Wire", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor BadTable = new(
        "LW002", "Wire table is inconsistent", "{0}", "Wire", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The whole compilation is the input, so a changed compilation runs Generate again from
        // scratch; the lambda is static and nothing is carried over from one run to the next.
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) => Generate(output, compilation));
    }

    static void Generate(SourceProductionContext output, Compilation compilation)
    {
        // Without the key attribute in sight no field can carry a wire key, so there is nothing to
        // generate.
        if (compilation.GetTypeByMetadataName(KeyAttribute) is not { } keyAttribute) return;
        var table = compilation.GetTypeByMetadataName(TableName);
        var builder = new Builder(compilation, keyAttribute, output);
        // The table may also be visible through a reference. Only the assembly that declares it
        // takes the table path; one that merely refers to it gets local codecs.
        if (table is not null && SymbolEqualityComparer.Default.Equals(table.ContainingAssembly, compilation.Assembly))
            builder.BuildTable(table);
        else
            builder.BuildLocal();
        // Codecs made from a half-filled model would bury the reported faults under compile errors
        // of their own, so a failed build adds no source. BuildLocal puts the flag back after each
        // candidate, so types it passes over do not end the run here.
        if (builder.Failed) return;
        var emitter = new CodecEmitter(compilation.AssemblyName ?? "Wire", builder.Rows, builder.Containers, builder.Incoming, builder.IsTable);
        output.AddSource("WireCodecs.g.cs", emitter.Emit());
    }

    sealed class Builder
    {
        readonly Compilation _compilation;
        readonly INamedTypeSymbol _keyAttribute;
        readonly SourceProductionContext _output;
        /// <summary>
        /// One answer per type, where null means the type was examined and cannot be coded. Sharing
        /// the instance also lets BuildLocal find duplicate rows by reference.
        /// </summary>
        readonly Dictionary<ITypeSymbol, WireRecord?> _records = new(SymbolEqualityComparer.Default);
        /// <summary>
        /// Keyed by the C# spelling of the type, so two members that both hold a list of the same
        /// element share one container codec.
        /// </summary>
        readonly Dictionary<string, WireType> _containers = new();
        /// <summary>
        /// Off in BuildLocal: faults still set Failed there, but no diagnostic reaches the user.
        /// </summary>
        bool _report = true;

        public Builder(Compilation compilation, INamedTypeSymbol keyAttribute, SourceProductionContext output)
        {
            _compilation = compilation;
            _keyAttribute = keyAttribute;
            _output = output;
        }

        public bool Failed { get; private set; }
        public bool IsTable { get; private set; }
        public List<WireRecord> Rows { get; } = new();
        public List<WireIncoming> Incoming { get; } = new();
        /// <summary>
        /// Sorted by source text, so the output does not depend on the order in which members were
        /// met.
        /// </summary>
        public IReadOnlyList<WireType> Containers => _containers.Values.OrderBy(c => c.Source, StringComparer.Ordinal).ToList();

        void Fail(DiagnosticDescriptor descriptor, ISymbol? at, string message)
        {
            Failed = true;
            // The diagnostic points at the symbol's place in source; for a symbol known only from
            // metadata it has no location.
            if (_report) _output.ReportDiagnostic(Diagnostic.Create(descriptor, at?.Locations.FirstOrDefault(l => l.IsInSource), message));
        }

        public void BuildTable(INamedTypeSymbol table)
        {
            IsTable = true;
            var listed = Listed(table);
            var seenListed = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
            // A repeated type is a fault but does not end the build, so later faults are reported
            // in the same run.
            foreach (var type in listed)
                if (!seenListed.Add(type)) Fail(BadTable, table, $"{type.Name} is listed twice in the wire table");

            var message = _compilation.GetTypeByMetadataName(MessageName);
            // Looks at attributes written on the type itself, not at those of its base. Sorting by
            // run-time name fixes the order of routes and rows, whichever file a type sits in.
            var declared = SourceTypes(_compilation.Assembly.GlobalNamespace)
                .Where(t => t.GetAttributes().Any(a => IsAttribute(a, RouteAttribute)))
                .OrderBy(t => WireType.RuntimeFullName(t), StringComparer.Ordinal)
                .ToList();
            var byRoute = new Dictionary<(string, string), INamedTypeSymbol>();
            var routes = new List<(string Route, string? Code, INamedTypeSymbol Message)>();
            foreach (var type in declared)
            {
                // If the message base type itself cannot be found, each declared route is refused
                // here.
                if (message is null || !DerivesFrom(type, message))
                {
                    Fail(BadTable, type, $"{type.Name} declares a route but is no message");
                    continue;
                }
                // A message may carry several route attributes; each one becomes an entry of its
                // own in routes.
                foreach (var attribute in type.GetAttributes().Where(a => IsAttribute(a, RouteAttribute)))
                {
                    var route = attribute.ConstructorArguments.Length > 0 ? attribute.ConstructorArguments[0].Value as string : null;
                    var code = attribute.ConstructorArguments.Length > 1 ? attribute.ConstructorArguments[1].Value as string : null;
                    if (route is null)
                    {
                        Fail(BadTable, type, $"{type.Name} declares a route without a header");
                        continue;
                    }
                    // A missing code counts as the empty code for this check, so a route declared
                    // once with no code and once with "" is a clash.
                    if (byRoute.TryGetValue((route, code ?? ""), out var other))
                    {
                        Fail(BadTable, type, $"Route \"{route}\" code \"{code}\" is declared by {other.Name} and {type.Name}");
                        continue;
                    }
                    byRoute[(route, code ?? "")] = type;
                    routes.Add((route, code, type));
                }
            }

            // The rows a declaration reaches need no listing.
            var reached = new List<WireRecord>();
            var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
            // A trial walk from the declared messages alone, made to learn what they reach. Its
            // rows are thrown away, and only the set of seen types is used.
            foreach (var (_, _, type) in routes) Reach(type, reached, seen);
            // A listed type that this walk has already met would get its row without the list, and
            // naming it there is treated as a fault.
            var needless = listed.Where(t => seen.Contains(t)).Select(t => t.Name).Distinct().ToList();
            if (needless.Count > 0)
                Fail(BadTable, table, "A declaration reaches these listed rows; take them off the list: " + string.Join(", ", needless));

            // The set must be emptied first, or the real walk would skip the types the trial walk
            // met. Records come from the cache this time, so their faults are not reported twice.
            seen.Clear();
            // Listed types go first in their written order, then the messages in route order, each
            // followed at once by the records it holds that have no row yet.
            foreach (var type in listed.Concat(routes.Select(r => (ITypeSymbol)r.Message))) Reach(type, Rows, seen);
            foreach (var row in Rows) AddContainers(row);

            foreach (var (route, code, type) in routes)
            {
                var record = Record(type);
                // The fault was noted when the record was made, so the route is just left out.
                if (record is null) continue;
                // Without a "PY" field, FirstOrDefault gives a default tuple whose Field is null,
                // and the message record itself then stands as the payload. Keys are unique within
                // a record, so at most one field matches.
                var payload = record.Fields.FirstOrDefault(f => f.Key == "PY").Field;
                // True when the message adds no keyed field to those of the message base type; a
                // record without fields at all counts too.
                bool bare = record.Fields.All(f => SymbolEqualityComparer.Default.Equals(f.Field.ContainingType, message));
                Incoming.Add(new WireIncoming(route, code, record, payload?.Name, payload is null ? record.Source : WireType.SourceOf(payload.Type),
                    payload is null ? record.Symbol.MetadataName : WireType.RuntimeNameOf(payload.Type), bare));
            }
        }

        public void BuildLocal()
        {
            // Every type with keyed fields of its own that can be coded; the others are left alone, unreported.
            _report = false;
            // At least one keyed instance field must be declared on the type itself. A type that
            // only inherits keyed fields is no candidate, but it still gets a row when a candidate
            // holds it.
            var candidates = SourceTypes(_compilation.Assembly.GlobalNamespace)
                .Where(t => t.GetMembers().OfType<IFieldSymbol>().Any(f => !f.IsStatic && f.GetAttributes().Any(a => IsAttribute(a, KeyAttribute))))
                .OrderBy(t => WireType.RuntimeFullName(t), StringComparer.Ordinal)
                .ToList();
            foreach (var type in candidates)
            {
                // Each candidate is tried with a clean flag, and the earlier value is put back
                // afterwards, so one type that cannot be coded does not spoil the next.
                bool failed = Failed;
                Failed = false;
                var closure = new List<WireRecord>();
                Reach(type, closure, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));
                // All or nothing: if A holds B and B cannot be coded, neither gets a row through
                // A, since A's codec would need the one for B.
                if (!Failed)
                    foreach (var record in closure)
                        if (!Rows.Contains(record)) Rows.Add(record);
                Failed = failed;
            }
            foreach (var row in Rows) AddContainers(row);
        }

        void AddContainers(WireRecord row)
        {
            foreach (var container in row.Containers())
                if (!_containers.ContainsKey(container.Source)) _containers.Add(container.Source, container);
        }

        static IEnumerable<INamedTypeSymbol> SourceTypes(INamespaceSymbol ns)
        {
            foreach (var member in ns.GetMembers())
            {
                if (member is INamespaceSymbol inner)
                    foreach (var type in SourceTypes(inner)) yield return type;
                else if (member is INamedTypeSymbol type)
                    foreach (var each in WithNested(type)) yield return each;
            }
        }

        static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
        {
            // Only types written in source count; a type without a source location is passed over
            // together with its nested types.
            if (!type.Locations.Any(l => l.IsInSource)) yield break;
            yield return type;
            foreach (var nested in type.GetTypeMembers())
                foreach (var each in WithNested(nested)) yield return each;
        }

        static bool IsAttribute(AttributeData attribute, string name) => attribute.AttributeClass?.ToDisplayString() == name;

        static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol root)
        {
            // The walk starts at the type itself, so the root counts as deriving from itself.
            for (var level = type; level is not null; level = level.BaseType)
                if (SymbolEqualityComparer.Default.Equals(level, root)) return true;
            return false;
        }

        /// <summary>The types that the table's <c>Listed</c> array names, in order.</summary>
        List<ITypeSymbol> Listed(INamedTypeSymbol table)
        {
            var result = new List<ITypeSymbol>();
            // The contents of the array are not part of the field's symbol, so they are read from
            // the syntax of its initializer: each typeof found in it, at any depth, counts as a
            // listed type, in written order.
            var field = table.GetMembers("Listed").OfType<IFieldSymbol>().FirstOrDefault();
            if (field is null) return result;
            foreach (var reference in field.DeclaringSyntaxReferences)
            {
                if (reference.GetSyntax() is not VariableDeclaratorSyntax { Initializer: { } initializer }) continue;
                // The syntax holds only names as written; the semantic model of that same tree
                // turns them into symbols.
                var model = _compilation.GetSemanticModel(reference.SyntaxTree);
                foreach (var typeOf in initializer.Value.DescendantNodes().OfType<TypeOfExpressionSyntax>())
                    if (model.GetTypeInfo(typeOf.Type).Type is { } type) result.Add(type);
            }
            return result;
        }

        /// <summary>Adds the record and, depth first, the records its members hold.</summary>
        void Reach(ITypeSymbol type, List<WireRecord> rows, HashSet<ITypeSymbol> seen)
        {
            if (type is IArrayTypeSymbol array) { Reach(array.ElementType, rows, seen); return; }
            if (type is INamedTypeSymbol { IsGenericType: true } generic && IsListOrDictionary(generic))
            {
                // The last type argument is the element of a list or the value of a dictionary.
                // Dictionary keys need no walk, because Resolve admits only strings and 32-bit or
                // 64-bit integers as keys.
                Reach(generic.TypeArguments[generic.TypeArguments.Length - 1], rows, seen);
                return;
            }
            // Types of other assemblies, numbers and strings among them, end the walk here. The
            // type joins the seen set before its fields are followed, so a record that holds a
            // list of itself does not recurse forever.
            if (type is not INamedTypeSymbol named || !SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _compilation.Assembly)
                || named.TypeKind == TypeKind.Enum || !seen.Add(named)) return;
            var record = Record(named);
            if (record is null)
            {
                // Needed although MakeRecord sets the flag as well: a null from the cache makes no
                // new call to Fail, and in BuildLocal a second candidate holding the same bad
                // record would otherwise look sound.
                Failed = true;
                return;
            }
            rows.Add(record);
            foreach (var (field, _) in record.Fields) Reach(field.Type, rows, seen);
        }

        static bool IsListOrDictionary(INamedTypeSymbol type)
        {
            // Compares the open definition, so List<int> and List<string> both match, while
            // interfaces such as IList and classes derived from List do not.
            var name = type.OriginalDefinition.ToDisplayString();
            return name is "System.Collections.Generic.List<T>" or "System.Collections.Generic.Dictionary<TKey, TValue>";
        }

        /// <summary>The record's layout and member types; null (and a reported fault) when it cannot be coded.</summary>
        WireRecord? Record(INamedTypeSymbol type)
        {
            // A remembered null is an answer too; it keeps a bad type from being examined and
            // reported again.
            if (_records.TryGetValue(type, out var known)) return known;
            _records[type] = null;
            var record = MakeRecord(type);
            _records[type] = record;
            return record;
        }

        WireRecord? MakeRecord(INamedTypeSymbol type)
        {
            if (type.IsGenericType || type.IsAbstract || type.IsStatic || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
            {
                Fail(BadRecord, type, $"{type.Name} is no concrete, non-generic class or struct");
                return null;
            }
            // Checks the enclosing types as well: a public record nested in a private class cannot
            // be named by generated code. Internal is enough, since the codecs are compiled into
            // the same assembly.
            for (var level = (ISymbol)type; level is INamedTypeSymbol each; level = each.ContainingType)
                if (each.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal))
                {
                    Fail(BadRecord, type, $"{type.Name} is not reachable from its assembly's codecs");
                    return null;
                }
            // A struct can be made without a constructor, so only classes are asked. The
            // constructor the compiler supplies for a class that declares none counts.
            if (!type.IsValueType && !type.InstanceConstructors.Any(c => c.Parameters.Length == 0
                && c.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal))
            {
                Fail(BadRecord, type, $"{type.Name} has no parameterless constructor");
                return null;
            }

            var fields = new List<(IFieldSymbol, string)>();
            var keys = new HashSet<string>(StringComparer.Ordinal);
            // Faults are gathered rather than returned at once, so one build reports each bad
            // field of the type.
            bool ok = true;
            // Own fields come first, then those of each base level up to object. This order
            // becomes the order of the members.
            for (var level = type; level is not null && level.SpecialType is not (SpecialType.System_Object or SpecialType.System_ValueType); level = level.BaseType)
            {
                foreach (var field in level.GetMembers().OfType<IFieldSymbol>())
                {
                    // Static, non-public and compiler-made fields are left out without a word; a
                    // public instance field has to carry a key, or the record fails.
                    if (field.IsStatic || field.IsConst || field.IsImplicitlyDeclared || field.DeclaredAccessibility != Accessibility.Public) continue;
                    var key = field.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _keyAttribute))?
                        .ConstructorArguments.FirstOrDefault().Value as string;
                    if (key is null)
                    {
                        Fail(BadRecord, field, $"{level.Name}.{field.Name} has no wire key");
                        ok = false;
                    }
                    else if (field.IsReadOnly)
                    {
                        Fail(BadRecord, field, $"{level.Name}.{field.Name} is read-only");
                        ok = false;
                    }
                    else if (!keys.Add(key))
                    {
                        // Keys must be unique across all levels, so a derived type cannot reuse a
                        // key of its base.
                        Fail(BadRecord, field, $"{type.Name} uses the key \"{key}\" twice");
                        ok = false;
                    }
                    else
                    {
                        fields.Add((field, key));
                    }
                }
            }
            if (!ok) return null;

            var record = new WireRecord(type, fields);
            foreach (var (field, key) in fields)
            {
                // Checks only the form of the field's type. Whether a record it names can itself
                // be coded comes out when Reach goes on to that record.
                var wireType = Resolve(field.Type);
                if (wireType is null)
                {
                    Fail(BadRecord, field, $"{field.ContainingType.Name}.{field.Name} of type {field.Type.ToDisplayString()} has no wire form");
                    ok = false;
                    continue;
                }
                // When a derived level declares a field with the same name, "value.Id" would pick
                // the derived one; the inherited field is then reached through a cast to its own
                // type, as in "((global::N.Base)value).Id".
                bool hidden = !SymbolEqualityComparer.Default.Equals(field.ContainingType, type)
                    && fields.Any(f => f.Item1.Name == field.Name && !SymbolEqualityComparer.Default.Equals(f.Item1, field));
                string name = SyntaxFacts.GetKeywordKind(field.Name) != SyntaxKind.None ? "@" + field.Name : field.Name;
                string access = hidden ? $"(({WireType.SourceOf(field.ContainingType)})value).{name}" : "value." + name;
                record.Members.Add(new WireMember(key, access, wireType));
            }
            return ok ? record : null;
        }

        /// <summary>
        /// Gives the wire form of a type, or null if it has none. Containers are resolved from the
        /// inside out, so an element without a form makes the whole type fail, and identifiers
        /// nest: Dictionary&lt;string, List&lt;int&gt;&gt; gives "Dict_String_List_Int32".
        /// </summary>
        WireType? Resolve(ITypeSymbol type)
        {
            string source = WireType.SourceOf(type);
            switch (type.SpecialType)
            {
                case SpecialType.System_Int32: return new WireType(WireKind.Int32, type, source, "Int32", "Int32");
                case SpecialType.System_Int64: return new WireType(WireKind.Int64, type, source, "Int64", "Int64");
                case SpecialType.System_Single: return new WireType(WireKind.Single, type, source, "Single", "Single");
                case SpecialType.System_Double: return new WireType(WireKind.Double, type, source, "Double", "Double");
                case SpecialType.System_Boolean: return new WireType(WireKind.Boolean, type, source, "Boolean", "Boolean");
                case SpecialType.System_String: return new WireType(WireKind.String, type, source, "String", "String");
                // DateTime has to be matched before the check on the System namespace below, which
                // would turn it down. Types such as decimal or byte have no case here and do end
                // there.
                case SpecialType.System_DateTime: return new WireType(WireKind.DateTime, type, source, "DateTime", "DateTime");
            }
            if (type is IArrayTypeSymbol array)
            {
                // Only one-dimensional arrays have a form; an array of arrays is fine, as int[][]
                // gives "Arr_Arr_Int32".
                if (array.Rank != 1 || Resolve(array.ElementType) is not { } element) return null;
                return new WireType(WireKind.Array, type, source, "Arr_" + element.Ident, element.RuntimeName + "[]", element);
            }
            if (type is not INamedTypeSymbol named) return null;
            if (named.IsGenericType)
            {
                // Any other generic type has no form, which rules out nullable values such as int?
                // too.
                if (!IsListOrDictionary(named)) return null;
                if (named.TypeArguments.Length == 1)
                    return Resolve(named.TypeArguments[0]) is { } item
                        ? new WireType(WireKind.List, type, source, "List_" + item.Ident, named.MetadataName, item)
                        : null;
                var key = Resolve(named.TypeArguments[0]);
                if (key is null || key.Kind is not (WireKind.String or WireKind.Int32 or WireKind.Int64)) return null;
                return Resolve(named.TypeArguments[1]) is { } value
                    ? new WireType(WireKind.Dictionary, type, source, "Dict_" + key.Ident + "_" + value.Ident, named.MetadataName, value, key)
                    : null;
            }
            // Enums, interfaces and delegates stop here, so a record with a public field of such a
            // type fails.
            if (named.TypeKind is not (TypeKind.Class or TypeKind.Struct) || named.TypeKind == TypeKind.Enum) return null;
            string ident = WireType.Sanitize(WireType.RuntimeFullName(named));
            // The record is only named, not opened, which is why a type that refers to itself can
            // be resolved.
            if (SymbolEqualityComparer.Default.Equals(named.ContainingAssembly, _compilation.Assembly))
                return new WireType(WireKind.Record, type, source, ident, named.MetadataName);
            // A record of another assembly is coded by that assembly's codec, through the table of the call.
            if (named.ContainingNamespace?.ToDisplayString() is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return null;
            return new WireType(WireKind.ForeignRecord, type, source, ident, named.MetadataName);
        }
    }
}

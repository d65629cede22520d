namespace Ludo.Client.Wire;

/// <summary>
/// Names the JSON key of a record field. Every public instance field of a wire record carries one;
/// the fields are written in declaration order, the record's own fields before the inherited ones.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false, AllowMultiple = false)]
public sealed class WireKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

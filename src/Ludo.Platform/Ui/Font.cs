namespace Ludo.Platform.Ui;

/// <summary>
/// A font by name ("Font/Montserrat", "Font/luckiest", ...). It carries no glyphs: the backend maps the
/// name to installed faces and picks, per character, the first face that has it. The same name always
/// gives the same instance.
/// </summary>
public sealed class Font
{
    static readonly Dictionary<string, Font> ByName = new(StringComparer.Ordinal);
    static readonly Lock Gate = new();

    Font(string name) => this.name = name;

    public string name { get; }

    /// <summary>The font texts use when none is set.</summary>
    public static Font Default { get; } = Get("Font/Default");

    public static Font Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var f)) ByName[name] = f = new Font(name);
            return f;
        }
    }

    public override string ToString() => name;
}

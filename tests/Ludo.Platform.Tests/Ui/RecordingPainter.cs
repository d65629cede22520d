/*
 * Stands in for a real painter: draw calls and clip changes go into one text log in call order,
 * while vertices and glyph runs are also kept whole for closer checks. Clips nest on a stack, and
 * a push stores the overlap with the clip below, so the top alone is the clip in force. Pushes and
 * pops must pair, since popping an empty stack throws.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>Records what the UI draws, in order.</summary>
public sealed class RecordingPainter : IUiPainter
{
    public List<string> Log { get; } = [];
    public List<UiVertex> Vertices { get; } = [];
    public List<(string Text, Matrix3x2 ToScreen, float Size)> Texts { get; } = [];
    readonly Stack<Rect> _clips = new();

    public Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    public void PushClip(Rect screenRect)
    {
        var r = _clips.Count > 0 ? Intersect(_clips.Peek(), screenRect) : screenRect;
        _clips.Push(r);
        Log.Add($"clip {r.xMin:0},{r.yMin:0},{r.xMax:0},{r.yMax:0}");
    }

    public void PopClip()
    {
        _clips.Pop();
        Log.Add("unclip");
    }

    public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material)
    {
        Vertices.AddRange(vertices.ToArray());
        Log.Add($"tris {vertices.Length / 3}{(sprite != null ? " " + sprite.name : "")}{(material != null ? " " + material.name : "")}");
    }

    public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color)
    {
        var s = string.Concat(glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.codepoint)));
        Texts.Add((s, textToScreen, size));
        Log.Add($"text {s}");
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin); var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax); var y1 = MathF.Min(a.yMax, b.yMax);
        // Rects that do not meet give an empty rect, not one of negative size: spans 0 to 10 and
        // 20 to 30 become 20 to 20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Ludo.Platform.Ui;
using Raylib_cs;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Hands UI vertices to Raylib's batch as quads whose last corner repeats. Colour and texture
/// coordinate are sent only when they change (Raylib keeps them as state for the following vertices),
/// and the three setters are called without the runtime's thread-state switch: they only store into
/// the batch, so the switch would cost more than the call.
/// </summary>
internal static unsafe class VertexSink
{
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> ColorFn;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoordFn;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> VertexFn;

    static VertexSink()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)) return;
        if (NativeLibrary.TryGetExport(library, "rlColor4ub", out var color) &&
            NativeLibrary.TryGetExport(library, "rlTexCoord2f", out var texCoord) &&
            NativeLibrary.TryGetExport(library, "rlVertex2f", out var vertex))
        {
            ColorFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)color;
            TexCoordFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)texCoord;
            VertexFn = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)vertex;
        }
    }

    /// <summary>
    /// Sends whole triangles, each as a quad; the batch must be open in quad mode. With <paramref name="solid"/> every
    /// vertex takes that texture coordinate instead of its own.
    /// </summary>
    public static void Emit(ReadOnlySpan<UiVertex> triangles, bool desaturate, bool flip, Vector2? solid = null)
    {
        uint lastColor = 0;
        float lastU = float.NaN, lastV = float.NaN;
        bool first = true;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            Send(At(triangles[i], solid), desaturate, flip, ref first, ref lastColor, ref lastU, ref lastV);
            Send(At(triangles[i + 1], solid), desaturate, flip, ref first, ref lastColor, ref lastU, ref lastV);
            Send(At(triangles[i + 2], solid), desaturate, flip, ref first, ref lastColor, ref lastU, ref lastV);
            Send(At(triangles[i + 2], solid), desaturate, flip, ref first, ref lastColor, ref lastU, ref lastV);
        }
    }

    static UiVertex At(in UiVertex v, Vector2? solid) => solid is { } at ? v with { uv = at } : v;

    static void Send(in UiVertex v, bool desaturate, bool flip, ref bool first, ref uint lastColor, ref float lastU, ref float lastV)
    {
        var c = v.color;
        if (desaturate)
        {
            var l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
            c = new Ludo.Platform.Color(l, l, l, c.a);
        }
        var rc = RaylibRenderer.ToRaylib(c);
        uint packed = (uint)(rc.R | rc.G << 8 | rc.B << 16 | rc.A << 24);
        var u = v.uv.X;
        var w = flip ? 1 - v.uv.Y : v.uv.Y;
        if (VertexFn == null)
        {
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.TexCoord2f(u, w);
            Rlgl.Vertex2f(v.position.X, v.position.Y);
            return;
        }
        if (first || packed != lastColor)
        {
            ColorFn(rc.R, rc.G, rc.B, rc.A);
            lastColor = packed;
        }
        // Compared as bits, so a NaN coordinate is sent like any other.
        if (first || BitConverter.SingleToInt32Bits(u) != BitConverter.SingleToInt32Bits(lastU) || BitConverter.SingleToInt32Bits(w) != BitConverter.SingleToInt32Bits(lastV))
        {
            TexCoordFn(u, w);
            lastU = u;
            lastV = w;
        }
        first = false;
        VertexFn(v.position.X, v.position.Y);
    }
}

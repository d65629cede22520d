using System.Numerics;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Draws a frame's recorded UI, keeping pictures of the runs of draws that stayed the same over the last frames:
/// the frame's first such run with the background as one opaque picture of the screen, and up to
/// <see cref="MaxLayers"/> later runs as see-through pictures of the rect they cover, laid over what is drawn
/// before them. A frame whose draws match a picture's copies it instead of drawing them; a draw that changed in a
/// picture's run, or a change of the background or the screen size, drops the picture until the run is still
/// again. Blending into a picture may round a few pixels a step the other way; nothing else differs.
/// </summary>
internal sealed class KeptPictures
{
    // A draw the same as in the last two frames is still; runs shorter than these are drawn each frame.
    const int Still = 2, MinFirst = 1, MinLayer = 4, GrowBy = 4;
    public const int MaxLayers = 3;

    sealed class Picture
    {
        public RenderTexture2D Target;
        public bool Made;
        public int Start, Count;
        // The frame it was drawn in: its draws are still those if each stayed the same in every frame since.
        public long MadeAt;
        public int X, Y, Width, Height;
        public bool Used;
    }

    public readonly record struct Background(int Width, int Height, Ludo.Platform.Color Top, Ludo.Platform.Color Bottom, bool Gradient);

    readonly PaintRecording _previous = new();
    // For each draw, how many frames in a row it stayed the same.
    int[] _age = new int[256];
    long _frameNumber;
    readonly Picture _first = new();
    Background _firstBackground;
    readonly List<Picture> _layers = [];
    // Dropped layers, kept with their buffers for the next run that needs one.
    readonly Stack<Picture> _spare = new();
    readonly List<(int from, int to, Picture? picture)> _steps = [];

    /// <summary>Where the frame's UI is recorded before <see cref="Draw"/>.</summary>
    public PaintRecording Frame { get; } = new();

    /// <summary>How many of the last frame's draws came from pictures.</summary>
    public int DrawsReused { get; private set; }

    /// <summary>The last frame's draws.</summary>
    public int DrawsInFrame { get; private set; }

    /// <summary>Pictures kept now and their pixels (four bytes each).</summary>
    public (int count, long bytes) Usage
    {
        get
        {
            var count = _first.Made ? 1 : 0;
            long bytes = _first.Made ? (long)_first.Width * _first.Height * 4 : 0;
            foreach (var l in _layers)
            {
                count++;
                bytes += (long)l.Width * l.Height * 4;
            }
            return (count, bytes);
        }
    }

    /// <summary>Draws <see cref="Frame"/>: <paramref name="paintBackground"/> clears the target and paints the background.</summary>
    public void Draw(RaylibUiPainter painter, Background background, Action paintBackground)
    {
        var frame = Frame;
        var count = frame.Count;
        _frameNumber++;
        Age(frame, count);

        var firstFits = _first.Made && background == _firstBackground && Unchanged(_first, 0, count);
        var lead = 0;
        while (lead < count && _age[lead] >= Still) lead++;
        if (lead >= MinFirst && (!firstFits || lead >= _first.Count + GrowBy))
            firstFits = Make(_first, painter, 0, lead, new Rect(0, 0, background.Width, background.Height), paintBackground);
        if (firstFits) _firstBackground = background;
        else Drop(_first);

        Plan(painter, frame, firstFits ? _first.Count : 0, count, background);

        DrawsReused = 0;
        if (firstFits)
        {
            Show(_first, opaque: true);
            DrawsReused = _first.Count;
        }
        else paintBackground();
        foreach (var (from, to, picture) in _steps)
        {
            if (picture == null) frame.Replay(painter, from, to);
            else
            {
                Show(picture, opaque: false);
                DrawsReused += to - from;
            }
        }
        DrawsInFrame = count;
        _previous.SwapWith(frame);
        frame.Clear();
    }

    void Age(PaintRecording frame, int count)
    {
        if (_age.Length < count) Array.Resize(ref _age, Math.Max(count, _age.Length * 2));
        for (var i = 0; i < count; i++)
            _age[i] = frame.SameDraw(i, _previous) ? _age[i] + 1 : 0;
    }

    /// <summary>Whether the picture's draws, from <paramref name="start"/> on in this frame, are those it was drawn from.</summary>
    bool Unchanged(Picture picture, int start, int count)
    {
        if (picture.Start != start || start + picture.Count > count) return false;
        var since = _frameNumber - picture.MadeAt;
        for (var i = start; i < start + picture.Count; i++)
            if (_age[i] < since) return false;
        return true;
    }

    /// <summary>Splits draws <paramref name="from"/> to <paramref name="count"/> into runs drawn now and pictures, making the pictures missing.</summary>
    void Plan(RaylibUiPainter painter, PaintRecording frame, int from, int count, Background background)
    {
        _steps.Clear();
        foreach (var l in _layers) l.Used = false;
        var direct = from;
        var i = from;
        while (i < count)
        {
            if (_age[i] < Still)
            {
                i++;
                continue;
            }
            var end = i;
            while (end < count && _age[end] >= Still) end++;
            Picture? layer = null;
            foreach (var l in _layers)
                if (l.Start == i && !l.Used) layer = l;
            var fits = layer != null && layer.Count <= end - i && Unchanged(layer, i, count);
            if (layer != null && (!fits || end - i >= layer.Count + GrowBy))
                fits = end - i >= MinLayer && MakeLayer(layer, painter, frame, i, end, background);
            else if (layer == null && end - i >= MinLayer && _layers.Count < MaxLayers)
            {
                layer = _spare.Count > 0 ? _spare.Pop() : new Picture();
                fits = MakeLayer(layer, painter, frame, i, end, background);
                if (fits) _layers.Add(layer);
                else _spare.Push(layer);
            }
            if (fits)
            {
                layer!.Used = true;
                if (direct < i) _steps.Add((direct, i, null));
                _steps.Add((i, i + layer.Count, layer));
                i = direct = i + layer.Count;
            }
            else i = end;
        }
        if (direct < count) _steps.Add((direct, count, null));
        for (var k = _layers.Count - 1; k >= 0; k--)
        {
            if (_layers[k].Used) continue;
            Drop(_layers[k]);
            _spare.Push(_layers[k]);
            _layers.RemoveAt(k);
        }
    }

    bool MakeLayer(Picture layer, RaylibUiPainter painter, PaintRecording frame, int from, int to, Background background)
    {
        var b = frame.Bounds(from, to);
        var x0 = (int)MathF.Max(0, MathF.Floor(b.xMin) - 1);
        var y0 = (int)MathF.Max(0, MathF.Floor(b.yMin) - 1);
        var x1 = (int)MathF.Min(background.Width, MathF.Ceiling(b.xMax) + 1);
        var y1 = (int)MathF.Min(background.Height, MathF.Ceiling(b.yMax) + 1);
        if (x1 <= x0 || y1 <= y0) (x0, y0, x1, y1) = (0, 0, 1, 1);
        return Make(layer, painter, from, to, new Rect(x0, y0, x1 - x0, y1 - y0), null);
    }

    /// <summary>Draws draws <paramref name="from"/> to <paramref name="to"/> into the picture covering <paramref name="area"/>.</summary>
    bool Make(Picture picture, RaylibUiPainter painter, int from, int to, Rect area, Action? paintBackground)
    {
        var frame = Frame;
        int w = (int)area.width, h = (int)area.height;
        Rlgl.DrawRenderBatchActive();
        if (!picture.Made || picture.Target.Texture.Width != w || picture.Target.Texture.Height != h)
        {
            Drop(picture);
            picture.Target = ColourTarget(w, h);
            if (picture.Target.Id == 0) return false;
            picture.Made = true;
        }
        (picture.X, picture.Y, picture.Width, picture.Height) = ((int)area.x, (int)area.y, w, h);
        // Painted sprites are made into textures now: making one switches the render target.
        for (var i = from; i < to; i++)
            if (frame.SpriteAt(i) is { } sprite) painter.Prepare(sprite);
        RL.BeginTextureMode(picture.Target);
        try
        {
            if (paintBackground != null) paintBackground();
            else
            {
                // The picture holds colour times coverage, laid over later as such.
                RaylibUiPainter.BeginClearPicture();
                Rlgl.PushMatrix();
                Rlgl.Translatef(-picture.X, -picture.Y, 0);
                painter.ClipOrigin = new Vector2(picture.X, picture.Y);
            }
            frame.Replay(painter, from, to);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            if (paintBackground == null)
            {
                painter.ClipOrigin = Vector2.Zero;
                Rlgl.PopMatrix();
                RL.EndBlendMode();
            }
            RL.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
        }
        picture.Start = from;
        picture.Count = to - from;
        picture.MadeAt = _frameNumber;
        return true;
    }

    /// <summary>A render target with a colour texture and no depth buffer (the UI draws without depth).</summary>
    static RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        target.Texture.Width = width;
        target.Texture.Height = height;
        target.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        RL.UnloadRenderTexture(target);
        return default;
    }

    static void Show(Picture picture, bool opaque)
    {
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        else RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var t = picture.Target.Texture;
        RL.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), new Vector2(picture.X, picture.Y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        else RL.EndBlendMode();
    }

    static void Drop(Picture picture)
    {
        if (picture.Made) RL.UnloadRenderTexture(picture.Target);
        picture.Made = false;
        picture.Target = default;
        picture.Count = 0;
    }

    /// <summary>Forgets every picture and the last frame (the window must still be open).</summary>
    public void Reset()
    {
        Drop(_first);
        foreach (var l in _layers)
        {
            Drop(l);
            _spare.Push(l);
        }
        _layers.Clear();
        _previous.Clear();
        Frame.Clear();
        _steps.Clear();
    }
}

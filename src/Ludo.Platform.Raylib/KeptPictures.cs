using System.Numerics;
using Ludo.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Draws a frame's recorded UI, keeping pictures of the draws that stayed the same over the last frames: one opaque
/// picture of the screen with the background and every such draw that no changing draw before it overlaps (moved
/// under the changing ones, which leaves the frame the same since they share no pixel), and up to
/// <see cref="MaxLayers"/> see-through pictures of later runs of still draws, each the size of the rect they cover
/// (a run that would leave a wide stretch of its rect bare, such as bars at the top and the bottom, is split there),
/// laid over what is drawn before them. A frame whose draws match a picture's copies it instead of drawing them. A
/// change in the opaque picture's draws is mended in the picture where the change lies when that is a small part of
/// the screen, otherwise the picture is drawn again; a change in a see-through picture's run, or of the background
/// or the screen size, drops that picture until the run is still again. Blending into a picture may round a few
/// pixels a step the other way; nothing else differs. When the screen still shows the last frame, only the places
/// where the frame differs from it are drawn: where draws changed, came or went, and where pictures were made, mended
/// or dropped. Draws under the last one that fills the whole screen opaquely are left out first: none of them shows.
/// </summary>
internal sealed class KeptPictures
{
    // A draw the same as in the last two frames is still; runs shorter than these are drawn each frame.
    const int Still = 2, MinLayer = 4, GrowBy = 4;
    // While only the changes are drawn, a draw has to stay the same this many frames before it goes into a picture:
    // one that stops for a moment (a token between steps) is cheaper drawn where it is than taken in and out again.
    const int Settled = 30;
    public const int MaxLayers = 3;
    // The share of the screen a see-through picture may hold bare between its draws; past it the run is split there.
    const float BareShare = 0.125f;
    // Past this many draws laid over the opaque picture, no later draw is moved under them.
    const int MaxOver = 48;
    // The share of the screen up to which a change of the opaque picture is mended there, not drawn again whole.
    const float MendShare = 0.4f;
    // Places mended apart; more are mended as one.
    const int MaxRegions = 6;

    sealed class Picture
    {
        public RenderTexture2D Target;
        public bool Made;
        // The draws it holds: a see-through picture those from Start up to End not in the opaque picture.
        public int Start, End, Count;
        // The frame it was drawn in: its draws are still those if each stayed the same in every frame since.
        public long MadeAt;
        public int X, Y, Width, Height;
        public bool Used;
    }

    /// <summary>The pixels a draw can touch (screen pixels, a pixel wider each way), or nothing.</summary>
    readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Box None = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

        public static readonly Box All = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public static Box Of((float xMin, float yMin, float xMax, float yMax) e) =>
            e.xMax >= e.xMin && e.yMax >= e.yMin ? new(e.xMin - 1, e.yMin - 1, e.xMax + 1, e.yMax + 1) : None;

        public bool Empty => !(X1 > X0 && Y1 > Y0);

        public float Area => Empty ? 0 : (X1 - X0) * (Y1 - Y0);

        public bool Overlaps(Box o) => o.X1 > X0 && o.X0 < X1 && o.Y1 > Y0 && o.Y0 < Y1;

        public Box Within(Box o)
        {
            var inside = new Box(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
            return inside.Empty ? None : inside;
        }

        public Box Union(Box o) => o.Empty ? this : Empty ? o
            : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public Rect ToRect() => new(X0, Y0, X1 - X0, Y1 - Y0);

        /// <summary>Whole pixels inside the screen, or null when none are left.</summary>
        public (int x, int y, int width, int height)? Pixels(int screenWidth, int screenHeight)
        {
            var x0 = (int)MathF.Max(0, MathF.Floor(MathF.Max(X0, -1)));
            var y0 = (int)MathF.Max(0, MathF.Floor(MathF.Max(Y0, -1)));
            var x1 = (int)MathF.Min(screenWidth, MathF.Ceiling(MathF.Min(X1, screenWidth + 1)));
            var y1 = (int)MathF.Min(screenHeight, MathF.Ceiling(MathF.Min(Y1, screenHeight + 1)));
            return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : null;
        }
    }

    public readonly record struct Background(int Width, int Height, Ludo.Platform.Color Top, Ludo.Platform.Color Bottom, bool Gradient);

    readonly PaintRecording _previous = new();
    // For each draw, how many frames in a row it stayed the same and where it touches; the same for last frame's draws.
    int[] _age = new int[256], _lastAge = new int[256];
    Box[] _bounds = new Box[256], _lastBounds = new Box[256];
    // For each draw the same draw's place in last frame's list (or -1), and for each of last frame's draws its place now.
    int[] _match = new int[256], _placeNow = new int[256];
    long _frameNumber;
    // How many frames a draw stays the same before it goes into a picture (this frame's).
    int _settle = Still;

    readonly Picture _first = new();
    Background _firstBackground;
    // The draws in the opaque picture (up to _firstEnd, _firstCount of them) and the last frame it was shown in; the
    // same for last frame's list, and how many draws the picture holds that are gone from this frame's.
    bool[] _inFirst = new bool[256], _lastInFirst = new bool[256];
    int _firstEnd, _firstCount, _lastFirstEnd, _firstLost;
    long _firstShown;
    // The draws the opaque picture should hold now, and those drawn again where it is mended.
    bool[] _wanted = new bool[256], _mended = new bool[256];
    readonly List<Box> _laidOver = [], _overFirst = [], _regions = [];
    // Where this frame may differ from the last one, the places of see-through pictures made or dropped in it, and
    // the places last frame painted on the screen as it mended the opaque picture (the picture may round them a step
    // the other way).
    readonly List<Box> _changed = [], _layersMoved = new(2 * MaxLayers), _lastMended = [];
    bool[] _inPlace = new bool[256];

    readonly List<Picture> _layers = new(MaxLayers);
    // Dropped layers, kept with their buffers for the next run that needs one (made up front, without buffers:
    // a frame that makes its first layers makes no objects).
    readonly Stack<Picture> _spare = new(Enumerable.Range(0, MaxLayers).Select(_ => new Picture()));
    // Each layer with the run of direct draws before it, and the last run.
    readonly List<(int from, int to, Picture? picture)> _steps = new(2 * MaxLayers + 1);

    /// <summary>Where the frame's UI is recorded before <see cref="Draw"/>.</summary>
    public PaintRecording Frame { get; } = new();

    /// <summary>How many of the last frame's draws came from pictures.</summary>
    public int DrawsReused { get; private set; }

    /// <summary>The last frame's draws.</summary>
    public int DrawsInFrame { get; private set; }

    /// <summary>How often, so far, the opaque picture was drawn whole and mended in part, and see-through pictures drawn.</summary>
    public (long whole, long mended, long layers) PicturesDrawn => (_firstMade, _firstMended, _layersMade);

    /// <summary>How many pixels of the opaque picture were drawn again where it was mended, so far.</summary>
    public long PixelsMended => _pixelsMended;

    /// <summary>How many screen pixels were drawn so far (a whole frame's, or where it differed from the last one), and in how many frames only the differences.</summary>
    public (long pixels, long changesOnly) ScreenDrawn => (_screenPixels, _changesOnly);

    long _firstMade, _firstMended, _layersMade, _pixelsMended, _screenPixels, _changesOnly;

    /// <summary>How many render targets the pictures made and freed so far.</summary>
    public (long made, long freed) Targets => (_targetsMade, _targetsFreed);

    long _targetsMade, _targetsFreed;

    /// <summary>The pictures kept now, the opaque one first: their place and size on the screen.</summary>
    public IEnumerable<(bool opaque, int x, int y, int width, int height)> Kept()
    {
        if (_first.Made) yield return (true, _first.X, _first.Y, _first.Width, _first.Height);
        foreach (var l in _layers)
            if (l.Made) yield return (false, l.X, l.Y, l.Width, l.Height);
    }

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

    bool InFirst(int i) => i < _firstEnd && _inFirst[i];

    /// <summary>
    /// Draws <see cref="Frame"/>: <paramref name="paintBackground"/> clears the target and paints the background. With
    /// <paramref name="screenHoldsLast"/> the screen still shows what the last call drew, and, with
    /// <paramref name="changesOnly"/>, only the places that differ are drawn where the opaque picture is kept.
    /// </summary>
    public void Draw(RaylibUiPainter painter, Background background, Action paintBackground, bool screenHoldsLast = false, bool changesOnly = true)
    {
        var frame = Frame;
        // What a draw over the whole screen covers is never seen: neither drawn nor kept.
        frame.DropCovered(background.Width, background.Height);
        var count = frame.Count;
        _frameNumber++;
        _layersMoved.Clear();
        Age(frame, count);
        // Draws join a picture kept from the last frame only once settled; a picture made anew takes every still one.
        _settle = screenHoldsLast && _first.Made && background == _firstBackground && _firstShown == _frameNumber - 1 ? Settled : Still;

        var (firstFits, wanted, added) = Choose(frame, count, background);
        var mending = false;
        if (wanted > 0 && (!firstFits || added >= GrowBy))
        {
            var mendable = _first.Made && background == _firstBackground && _firstShown == _frameNumber - 1;
            mending = mendable && Mend(count, background);
            firstFits = mending;
            if (!firstFits)
            {
                firstFits = Make(_first, painter, 0, count, new Rect(0, 0, background.Width, background.Height), paintBackground, _wanted, true);
                if (firstFits) _firstMade++;
                screenHoldsLast = false;
            }
            if (firstFits) TakeWanted(count, wanted);
        }
        if (firstFits)
        {
            _firstBackground = background;
            _firstShown = _frameNumber;
        }
        else DropFirst();

        Plan(painter, frame, count, background);

        DrawsReused = firstFits ? _firstCount : 0;
        foreach (var (_, _, picture) in _steps) DrawsReused += picture?.Count ?? 0;
        if (firstFits && screenHoldsLast && changesOnly)
        {
            // The screen shows the last frame: only where this one differs is drawn again, each place as the whole would be.
            _screenPixels += Changed(count, mending, background);
            _changesOnly++;
            foreach (var place in _changed)
            {
                painter.PushClip(place.ToRect());
                try { DrawFrame(painter, count, paintBackground, mending, place); }
                finally { painter.PopClip(); }
            }
        }
        else
        {
            _screenPixels += (long)background.Width * background.Height;
            if (firstFits) DrawFrame(painter, count, paintBackground, mending, Box.All);
            else
            {
                paintBackground();
                DrawSteps(painter, count, Box.All);
            }
        }
        // The picture itself is mended once the frame is drawn: drawn into before it was shown, the rasteriser would
        // have to finish the mending before the frame could go on.
        if (mending) MendPicture(painter, count, paintBackground);
        _lastMended.Clear();
        if (mending) _lastMended.AddRange(_regions);
        DrawsInFrame = count;
        _previous.SwapWith(frame);
        frame.Clear();
    }

    /// <summary>
    /// Draws the frame over the opaque picture where it meets <paramref name="within"/>: the picture, the places being
    /// mended painted over it as it is to hold them, and the draws left out of it, drawn or laid over from pictures.
    /// </summary>
    void DrawFrame(RaylibUiPainter painter, int count, Action paintBackground, bool mending, Box within)
    {
        Show(_first, opaque: true);
        if (mending) PaintPlaces(painter, count, paintBackground, within);
        DrawSteps(painter, count, within);
    }

    /// <summary>The draws left out of the opaque picture that may touch <paramref name="within"/>, in order.</summary>
    void DrawSteps(RaylibUiPainter painter, int count, Box within)
    {
        var all = within == Box.All;
        for (var i = 0; i < count && !all; i++) _inPlace[i] = !InFirst(i) && _bounds[i].Overlaps(within);
        foreach (var (from, to, picture) in _steps)
        {
            if (picture != null)
            {
                if (all || Area(picture).Overlaps(within)) Show(picture, opaque: false);
            }
            else if (all) Frame.Replay(painter, from, to, _inFirst.AsSpan(0, _firstEnd), false);
            else Frame.Replay(painter, from, to, _inPlace.AsSpan(0, count), true);
        }
    }

    static Box Area(Picture p) => new(p.X, p.Y, p.X + p.Width, p.Y + p.Height);

    /// <summary>
    /// Finds where the frame may differ from the last one (<see cref="_changed"/>, whole pixels): where draws changed,
    /// came or went, the places mended, and see-through pictures made or dropped (they may round a step off the draws
    /// they stand for). Returns the pixels.
    /// </summary>
    long Changed(int count, bool mending, Background background)
    {
        _changed.Clear();
        for (var i = 0; i < count; i++)
            if (_match[i] < 0) AddRegion(_changed, _bounds[i]);
        for (var p = 0; p < _previous.Count; p++)
            if (_placeNow[p] < 0) AddRegion(_changed, _lastBounds[p]);
        if (mending)
            foreach (var place in _regions) AddRegion(_changed, place);
        foreach (var area in _layersMoved) AddRegion(_changed, area);
        foreach (var place in _lastMended) AddRegion(_changed, place);
        return WholePixels(_changed, background);
    }

    /// <summary>Turns the places into whole pixels on the screen, dropping those off it; returns their pixels.</summary>
    static long WholePixels(List<Box> places, Background background)
    {
        long pixels = 0;
        for (var k = places.Count - 1; k >= 0; k--)
        {
            if (places[k].Pixels(background.Width, background.Height) is { } area)
            {
                places[k] = new Box(area.x, area.y, area.x + area.width, area.y + area.height);
                pixels += (long)area.width * area.height;
            }
            else places.RemoveAt(k);
        }
        return pixels;
    }

    /// <summary>
    /// Pairs the frame's draws with last frame's and carries what is known of each (its age, bounds, place in the
    /// opaque picture) to its place now, so draws added or removed before others leave those as they were; see-through
    /// pictures whose run does not stay together go.
    /// </summary>
    void Age(PaintRecording frame, int count)
    {
        var last = _previous.Count;
        if (_age.Length < count)
        {
            var size = Math.Max(count, _age.Length * 2);
            Array.Resize(ref _age, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _inFirst, size);
            Array.Resize(ref _match, size);
            Array.Resize(ref _wanted, size);
            Array.Resize(ref _mended, size);
            Array.Resize(ref _inPlace, size);
        }
        if (_lastAge.Length < _age.Length)
        {
            Array.Resize(ref _lastAge, _age.Length);
            Array.Resize(ref _lastBounds, _age.Length);
            Array.Resize(ref _lastInFirst, _age.Length);
            Array.Resize(ref _placeNow, _age.Length);
        }
        (_age, _lastAge) = (_lastAge, _age);
        (_bounds, _lastBounds) = (_lastBounds, _bounds);
        (_inFirst, _lastInFirst) = (_lastInFirst, _inFirst);
        _lastFirstEnd = _firstEnd;
        frame.Match(_previous, _match.AsSpan(0, count));
        Array.Fill(_placeNow, -1, 0, last);
        _firstEnd = _firstCount = 0;
        for (var i = 0; i < count; i++)
        {
            var p = _match[i];
            if (p < 0)
            {
                _age[i] = 0;
                _bounds[i] = Box.Of(frame.Extent(i, i + 1));
                _inFirst[i] = false;
                continue;
            }
            _placeNow[p] = i;
            _age[i] = _lastAge[p] + 1;
            // The same draw touches the same pixels.
            _bounds[i] = _lastBounds[p];
            _inFirst[i] = p < _lastFirstEnd && _lastInFirst[p];
            if (!_inFirst[i]) continue;
            _firstEnd = i + 1;
            _firstCount++;
        }
        _firstLost = 0;
        for (var p = 0; p < _lastFirstEnd; p++)
            if (_lastInFirst[p] && _placeNow[p] < 0) _firstLost++;
        FollowLayers();
    }

    /// <summary>Moves each see-through picture's run to its draws' place now; one whose draws parted or went is dropped.</summary>
    void FollowLayers()
    {
        for (var k = _layers.Count - 1; k >= 0; k--)
        {
            var l = _layers[k];
            var start = l.Start < _previous.Count ? _placeNow[l.Start] : -1;
            var together = start >= 0 && l.End <= _previous.Count;
            for (var p = l.Start + 1; together && p < l.End; p++) together = _placeNow[p] == start + p - l.Start;
            if (together)
            {
                (l.Start, l.End) = (start, start + l.End - l.Start);
                continue;
            }
            Retire(l);
            _layers.RemoveAt(k);
        }
    }

    /// <summary>Drops a see-through picture, kept with its buffer for the next run that needs one; its place changes on the screen.</summary>
    void Retire(Picture layer)
    {
        if (layer.Made) _layersMoved.Add(Area(layer));
        Drop(layer);
        _spare.Push(layer);
    }

    static bool Clear(Box box, List<Box> others)
    {
        foreach (var o in others)
            if (box.Overlaps(o)) return false;
        return true;
    }

    /// <summary>
    /// Picks the draws the opaque picture should hold (<see cref="_wanted"/>): the still ones no draw left out before
    /// them may touch, a changing draw taken at any turn about its centre so a spinning one keeps its place; and tells
    /// whether the picture as it is still fits: its draws unchanged, none overlapping a draw left out before it.
    /// </summary>
    (bool fits, int wanted, int added) Choose(PaintRecording frame, int count, Background background)
    {
        var fits = _first.Made && background == _firstBackground && _firstShown == _frameNumber - 1 && _firstLost == 0;
        _laidOver.Clear();
        _overFirst.Clear();
        int wanted = 0, added = 0;
        for (var i = 0; i < count; i++)
        {
            var box = _bounds[i];
            var still = _age[i] >= Still;
            var want = still && (InFirst(i) || _age[i] >= _settle) && (box.Empty || (_laidOver.Count <= MaxOver && Clear(box, _laidOver)));
            _wanted[i] = want;
            var inFirst = InFirst(i);
            if (want)
            {
                wanted++;
                if (!inFirst) added++;
            }
            else if (!box.Empty) _laidOver.Add(still ? box : Box.Of(frame.TurnedExtent(i)));
            if (!fits) continue;
            if (inFirst) fits = _age[i] >= 1 && (box.Empty || (_overFirst.Count <= MaxOver && Clear(box, _overFirst)));
            else if (!box.Empty) _overFirst.Add(box);
        }
        return (fits, wanted, added);
    }

    /// <summary>
    /// Finds where the opaque picture, right for last frame's draws, must change to hold the wanted draws (where draws
    /// leave or join it); false when that is too much of the screen to mend.
    /// </summary>
    bool Mend(int count, Background background)
    {
        if (_first.Width != background.Width || _first.Height != background.Height) return false;
        _regions.Clear();
        // Draws gone from the list were drawn into the picture where they were last frame.
        for (var p = 0; p < _lastFirstEnd && _firstLost > 0; p++)
            if (_lastInFirst[p] && _placeNow[p] < 0) AddRegion(_regions, _lastBounds[p]);
        for (var i = 0; i < count; i++)
            if (InFirst(i) != _wanted[i]) AddRegion(_regions, _bounds[i]);
        var pixels = WholePixels(_regions, background);
        if (pixels > MendShare * background.Width * background.Height) return false;
        _pixelsMended += pixels;
        _firstMended++;
        return true;
    }

    /// <summary>Paints the places being mended (those meeting <paramref name="within"/>) as the opaque picture is to hold them: the background and the wanted draws there.</summary>
    void PaintPlaces(RaylibUiPainter painter, int count, Action paintBackground, Box within)
    {
        foreach (var place in _regions)
        {
            if (!place.Overlaps(within)) continue;
            for (var i = 0; i < count; i++) _mended[i] = _wanted[i] && _bounds[i].Overlaps(place);
            painter.PushClip(new Rect(place.X0, place.Y0, place.X1 - place.X0, place.Y1 - place.Y0));
            try
            {
                paintBackground();
                Frame.Replay(painter, 0, count, _mended.AsSpan(0, count), true);
                Rlgl.DrawRenderBatchActive();
            }
            finally { painter.PopClip(); }
        }
    }

    /// <summary>Mends the opaque picture where <see cref="Mend"/> found it changed, all places in one pass.</summary>
    void MendPicture(RaylibUiPainter painter, int count, Action paintBackground)
    {
        // Painted sprites are made into textures first: making one switches the render target.
        for (var i = 0; i < count; i++)
        {
            if (!_wanted[i] || Frame.SpriteAt(i) is not { } sprite) continue;
            foreach (var place in _regions)
                if (_bounds[i].Overlaps(place))
                {
                    painter.Prepare(sprite);
                    break;
                }
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_first.Target);
        try { PaintPlaces(painter, count, paintBackground, Box.All); }
        finally
        {
            RL.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>Adds a place to <paramref name="regions"/>, merged with those it overlaps; past <see cref="MaxRegions"/> the two nearest are one.</summary>
    static void AddRegion(List<Box> regions, Box box)
    {
        if (box.Empty) return;
        for (var k = regions.Count - 1; k >= 0; k--)
        {
            if (!regions[k].Overlaps(box)) continue;
            box = box.Union(regions[k]);
            regions.RemoveAt(k);
            k = regions.Count;
        }
        regions.Add(box);
        if (regions.Count <= MaxRegions) return;
        // Too many: the two that cost the fewest extra pixels together become one.
        var (a, b, least) = (0, 1, float.PositiveInfinity);
        for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                var extra = regions[i].Union(regions[j]).Area - regions[i].Area - regions[j].Area;
                if (extra < least) (a, b, least) = (i, j, extra);
            }
        var merged = regions[a].Union(regions[b]);
        regions.RemoveAt(b);
        regions.RemoveAt(a);
        AddRegion(regions, merged);
    }

    /// <summary>The opaque picture holds the wanted draws now; a see-through picture whose run they cut into goes.</summary>
    void TakeWanted(int count, int wanted)
    {
        DropLayersCut(_wanted.AsSpan(0, count));
        Array.Clear(_inFirst, 0, _firstEnd);
        Array.Copy(_wanted, _inFirst, count);
        _firstEnd = count;
        while (_firstEnd > 0 && !_inFirst[_firstEnd - 1]) _firstEnd--;
        _firstCount = wanted;
    }

    /// <summary>Drops the see-through pictures whose runs change when the opaque picture holds <paramref name="next"/>.</summary>
    void DropLayersCut(ReadOnlySpan<bool> next)
    {
        for (var k = _layers.Count - 1; k >= 0; k--)
        {
            var l = _layers[k];
            for (var i = l.Start; i < l.End; i++)
            {
                if (InFirst(i) == (i < next.Length && next[i])) continue;
                Retire(l);
                _layers.RemoveAt(k);
                break;
            }
        }
    }

    void DropFirst()
    {
        DropLayersCut([]);
        Drop(_first);
        Array.Clear(_inFirst, 0, _firstEnd);
        _firstEnd = _firstCount = 0;
    }

    /// <summary>Whether the picture's draws are those it was drawn from, each unchanged since.</summary>
    bool Unchanged(Picture picture, int count)
    {
        if (picture.End > count) return false;
        var since = _frameNumber - picture.MadeAt;
        for (var i = picture.Start; i < picture.End; i++)
            if (!InFirst(i) && _age[i] < since) return false;
        return true;
    }

    /// <summary>Splits the draws left out of the opaque picture into runs drawn now and pictures, making the pictures missing.</summary>
    void Plan(RaylibUiPainter painter, PaintRecording frame, int count, Background background)
    {
        _steps.Clear();
        foreach (var l in _layers) l.Used = false;
        var direct = 0;
        var i = 0;
        var screen = new Box(0, 0, background.Width, background.Height);
        var gap = BareShare * background.Width * background.Height;
        while (i < count)
        {
            if (InFirst(i) || _age[i] < _settle)
            {
                i++;
                continue;
            }
            // A run of still draws, over those in the opaque picture, up to one that would leave a wide stretch of the
            // run's picture bare (a bar at the top, another at the bottom): the next run, in a picture of its own.
            int end = i, last = i, run = 0;
            var covered = Box.None;
            for (; end < count && (InFirst(end) || _age[end] >= _settle); end++)
            {
                if (InFirst(end)) continue;
                var box = _bounds[end].Within(screen);
                var joined = covered.Union(box);
                if (joined.Area - covered.Area - box.Area > gap) break;
                covered = joined;
                run++;
                last = end;
            }
            end = last + 1;
            Picture? layer = null;
            foreach (var l in _layers)
                if (l.Start == i && !l.Used) layer = l;
            var fits = layer != null && layer.End <= end && Unchanged(layer, count);
            if (layer != null && (!fits || run >= layer.Count + GrowBy))
                fits = run >= MinLayer && MakeLayer(layer, painter, i, end, run, background);
            else if (layer == null && run >= MinLayer && _layers.Count < MaxLayers)
            {
                layer = _spare.Count > 0 ? _spare.Pop() : new Picture();
                fits = MakeLayer(layer, painter, i, end, run, background);
                if (fits) _layers.Add(layer);
                else _spare.Push(layer);
            }
            if (fits)
            {
                layer!.Used = true;
                if (direct < i) _steps.Add((direct, i, null));
                _steps.Add((i, layer.End, layer));
                i = direct = layer.End;
            }
            else i = end;
        }
        if (direct < count) _steps.Add((direct, count, null));
        for (var k = _layers.Count - 1; k >= 0; k--)
        {
            if (_layers[k].Used) continue;
            Retire(_layers[k]);
            _layers.RemoveAt(k);
        }
    }

    bool MakeLayer(Picture layer, RaylibUiPainter painter, int from, int to, int run, Background background)
    {
        if (layer.Made) _layersMoved.Add(Area(layer));
        var covered = Box.None;
        for (var i = from; i < to; i++)
            if (!InFirst(i)) covered = covered.Union(_bounds[i]);
        var area = covered.Pixels(background.Width, background.Height) ?? (0, 0, 1, 1);
        if (!Make(layer, painter, from, to, new Rect(area.x, area.y, area.width, area.height), null, _inFirst.AsSpan(0, _firstEnd), false))
            return false;
        layer.Count = run;
        _layersMade++;
        _layersMoved.Add(Area(layer));
        return true;
    }

    /// <summary>
    /// Draws the draws from <paramref name="from"/> to <paramref name="to"/> whose entry in <paramref name="chosen"/> is
    /// <paramref name="when"/> into the picture covering <paramref name="area"/>.
    /// </summary>
    bool Make(Picture picture, RaylibUiPainter painter, int from, int to, Rect area, Action? paintBackground, ReadOnlySpan<bool> chosen, bool when)
    {
        var frame = Frame;
        int w = (int)area.width, h = (int)area.height;
        Rlgl.DrawRenderBatchActive();
        if (!picture.Made || picture.Target.Texture.Width != w || picture.Target.Texture.Height != h)
        {
            Drop(picture);
            picture.Target = ColourTarget(w, h);
            if (picture.Target.Id == 0) return false;
            _targetsMade++;
            picture.Made = true;
        }
        (picture.X, picture.Y, picture.Width, picture.Height) = ((int)area.x, (int)area.y, w, h);
        // Painted sprites are made into textures now: making one switches the render target.
        for (var i = from; i < to; i++)
            if ((i < chosen.Length && chosen[i]) == when && frame.SpriteAt(i) is { } sprite) painter.Prepare(sprite);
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
            frame.Replay(painter, from, to, chosen, when);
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
        picture.End = to;
        picture.MadeAt = _frameNumber;
        return true;
    }

    /// <summary>A render target with a colour texture and no depth buffer (the UI draws without depth).</summary>
    internal static RenderTexture2D ColourTarget(int width, int height)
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

    void Drop(Picture picture)
    {
        if (picture.Made)
        {
            RL.UnloadRenderTexture(picture.Target);
            _targetsFreed++;
        }
        picture.Made = false;
        picture.Target = default;
        picture.Start = picture.End = picture.Count = 0;
    }

    /// <summary>Forgets every picture and the last frame (the window must still be open).</summary>
    public void Reset()
    {
        DropFirst();
        foreach (var l in _layers)
        {
            Drop(l);
            _spare.Push(l);
        }
        _layers.Clear();
        _previous.Clear();
        Frame.Clear();
        _steps.Clear();
        _lastMended.Clear();
    }
}

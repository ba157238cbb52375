using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// A text label: one font, a size in UI units, a colour, nine-way alignment, word wrapping and optional
/// best fit. Lines are laid out once per change of text, size or rectangle and reused every frame.
/// Glyphs are always drawn upright: a rotated label is moved by its rotation but not turned.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [Authored]
    private string _text = string.Empty;

    [Authored]
    private int _fontSize = 26;

    public int fontSize
    {
        get => _fontSize;
        set => SetSizing(ref _fontSize, value);
    }

    public TextAnchor alignment = TextAnchor.UpperLeft;

    [Authored]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetSizing(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    [Authored]
    private float _lineSpacing = 1f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => SetSizing(ref _lineSpacing, value);
    }

    // a setting the text's layout sizes depend on: a change is one for the layouts around it
    private void SetSizing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LayoutChanges.Note(Owner);
    }

    /// <summary>Shrink the font (down to <see cref="resizeTextMinSize"/>) until the text fits the rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 40;

    // Layout cache: lines for the last (text, size, width, height, modes) drawn or measured.
    private string[] _lines = new string[4];
    private float[] _lineWidths = new float[4];
    private int _lineCount;
    private bool _brokeWord;
    private int _usedSize;
    private string? _cacheText;
    private int _cacheSize = -1;
    private float _cacheWidth = float.NaN;
    private float _cacheHeight = float.NaN;
    private HorizontalWrapMode _cacheWrap;
    private bool _cacheBestFit;
    private int _cacheMin, _cacheMax;
    private float _cacheSpacing;

    private string? _prefText;
    private int _prefSize = -1;
    private float _prefWidth;
    private string? _phText;
    private int _phSize = -1;
    private float _phWidth;
    private int _phLines;

    public Text()
    {
        color = new Color(50, 50, 50);
    }

    public string text
    {
        get => Lend();
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                return;
            }
            _text = value;
            LayoutChanges.Note(Owner);
        }
    }

    // the two strings of this text's own that SetText(ReadOnlySpan) writes into by turns, and the count of drawn
    // frames when each last stopped being shown: a string is written over only once two frames were drawn since
    // (a drawn frame's calls are kept to compare with the next one's), or when frames are not drawn at all, and never
    // once it was handed out through text
    private string? _ownA, _ownB;
    private long _leftA = long.MinValue, _leftB = long.MinValue;

    /// <summary>
    /// Shows the characters without making a string for them (a countdown or an amount that changes once a second):
    /// the same characters as shown change nothing; others are written into one of two strings the text keeps for
    /// this, the one shown longest ago (two drawn frames ago at least, and never one handed out through
    /// <see cref="text"/>), made anew when the length changes.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(_text))
            return;
        long drawn = EngineCore.FramesDrawn;
        bool aShown = _ownA != null && ReferenceEquals(_text, _ownA);
        bool bShown = _ownB != null && ReferenceEquals(_text, _ownB);
        if (aShown)
            _leftA = drawn;
        if (bShown)
            _leftB = drawn;
        // the one not shown, or (neither shown) the one that left longest ago
        bool useA = bShown || (!aShown && _leftA <= _leftB);
        string? spare = useA ? _ownA : _ownB;
        long left = useA ? _leftA : _leftB;
        bool held = EngineCore.DrawsFrames && drawn - left < 2;
        if (spare == null || spare.Length != value.Length || value.Length == 0 || held)
        {
            spare = value.Length == 0 ? string.Empty : new string(value);
        }
        else
        {
            // a string of this text's own, never handed out: written in place
            Span<char> chars = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
                ref System.Runtime.CompilerServices.Unsafe.AsRef(in spare.GetPinnableReference()), spare.Length);
            value.CopyTo(chars);
        }
        if (value.Length > 0)
        {
            if (useA)
                _ownA = spare;
            else
                _ownB = spare;
        }
        // the caches know their text by reference: the string may be one they saw with other characters
        _cacheText = null;
        _prefText = null;
        _phText = null;
        _text = spare;
        LayoutChanges.Note(Owner);
    }

    // the text's string is handed out: it is the reader's from now on, never written over
    private string Lend()
    {
        if (_ownA != null && ReferenceEquals(_text, _ownA))
            _ownA = null;
        else if (_ownB != null && ReferenceEquals(_text, _ownB))
            _ownB = null;
        return _text;
    }

    /// <summary>The font size actually drawn (differs from <see cref="fontSize"/> with best fit).</summary>
    public int usedFontSize
    {
        get
        {
            EnsureLayout(rectTransform.rect);
            return _usedSize;
        }
    }

    /// <summary>Number of lines the text occupies at the current width (before truncation).</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout(rectTransform.rect);
            return _lineCount;
        }
    }

    /// <summary>Lines drawn in the current rectangle: fewer than <see cref="lineCount"/> when the rest is cut off.</summary>
    public int shownLineCount
    {
        get
        {
            EnsureLayout(rectTransform.rect);
            return Math.Min(ShownLines(rectTransform.rect), _lineCount);
        }
    }

    /// <summary>Whether a word was too wide for the rectangle and had to be broken inside.</summary>
    public bool brokeInsideWord
    {
        get
        {
            EnsureLayout(rectTransform.rect);
            return _brokeWord;
        }
    }

    /// <summary>The lines as drawn (before truncation), for checks that look at what the player reads.</summary>
    public IEnumerable<string> Lines()
    {
        EnsureLayout(rectTransform.rect);
        for (int i = 0; i < _lineCount; i++)
            yield return _lines[i];
    }

    /// <summary>Width of the widest line at the font size, without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            if (!ReferenceEquals(_prefText, _text) || _prefSize != fontSize)
            {
                _prefText = _text;
                _prefSize = fontSize;
                _prefWidth = 0;
                int start = 0;
                for (int i = 0; i <= _text.Length; i++)
                {
                    if (i == _text.Length || _text[i] == '\n')
                    {
                        if (i > start)
                            _prefWidth = MathF.Max(_prefWidth, Measure(_text.Substring(start, i - start), fontSize));
                        start = i + 1;
                    }
                }
            }
            return _prefWidth;
        }
    }

    /// <summary>Height of all lines at the font size, wrapped to the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            RectF r = rectTransform.rect;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? r.Width : float.PositiveInfinity;
            if (!ReferenceEquals(_phText, _text) || _phSize != fontSize || _phWidth != width)
            {
                _phText = _text;
                _phSize = fontSize;
                _phWidth = width;
                _phLines = CountLines(fontSize, width);
            }
            return _phLines * fontSize * lineSpacing;
        }
    }

    public float minWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Width of a string at a size in UI units, from the renderer's font metrics.</summary>
    public static float Measure(string s, float size)
    {
        if (s.Length == 0)
            return 0;
        IRenderer? r = EngineCore.Platform?.Renderer;
        return r != null ? r.MeasureText(s, size).X : HeadlessRenderer.Measure(s, size).X;
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (_text.Length == 0)
            return;
        Color c = DrawColor(ctx);
        if (c.A == 0)
            return;
        RectF r = ctx.rect;
        EnsureLayout(r);
        float lineHeight = _usedSize * lineSpacing;
        int shown = Math.Min(ShownLines(r), _lineCount);
        float top = BlockTop(r, shown * lineHeight);
        // Centre each line's glyph box in its line slot when the spacing is not 1.
        float glyphOffset = (lineHeight - _usedSize) * 0.5f;
        for (int i = 0; i < shown; i++)
            ctx.DrawText(_lines[i], new Vector2(LineLeft(r, _lineWidths[i]), top - i * lineHeight - glyphOffset), _usedSize, c);
    }

    private void EnsureLayout(RectF r)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (ReferenceEquals(_cacheText, _text) && _cacheSize == fontSize && _cacheWrap == horizontalOverflow
            && _cacheBestFit == resizeTextForBestFit && _cacheSpacing == lineSpacing
            && (!wrap || _cacheWidth == r.Width)
            && (!resizeTextForBestFit || (_cacheHeight == r.Height && _cacheWidth == r.Width && _cacheMin == resizeTextMinSize && _cacheMax == resizeTextMaxSize)))
            return;
        _cacheText = _text;
        _cacheSize = fontSize;
        _cacheWrap = horizontalOverflow;
        _cacheBestFit = resizeTextForBestFit;
        _cacheSpacing = lineSpacing;
        _cacheWidth = r.Width;
        _cacheHeight = r.Height;
        _cacheMin = resizeTextMinSize;
        _cacheMax = resizeTextMaxSize;
        float width = wrap ? r.Width : float.PositiveInfinity;
        int size = fontSize;
        if (resizeTextForBestFit)
            size = BestFitSize(r, width);
        _usedSize = size;
        _lineCount = 0;
        BreakLines(size, width, store: true, out _brokeWord);
        OnTextLayoutChanged();
    }

    /// <summary>Called after the lines were broken anew (text, size or width changed).</summary>
    protected virtual void OnTextLayoutChanged()
    {
    }

    /// <summary>
    /// The local rectangle the drawn lines cover, after alignment and truncation (zero width for empty text);
    /// its right edge is where a decoration placed after the text goes.
    /// </summary>
    public RectF GetTextBounds()
    {
        RectF r = rectTransform.rect;
        EnsureLayout(r);
        int shown = ShownLines(r);
        float lineHeight = _usedSize * lineSpacing;
        float top = BlockTop(r, shown * lineHeight);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < shown; i++)
        {
            float x = LineLeft(r, _lineWidths[i]);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + _lineWidths[i]);
        }
        if (shown == 0 || _text.Length == 0)
        {
            float x = LineLeft(r, 0);
            return new RectF(x, top - lineHeight, 0, lineHeight);
        }
        return new RectF(x0, top - shown * lineHeight, x1 - x0, shown * lineHeight);
    }

    private int ShownLines(RectF r)
    {
        float lineHeight = _usedSize * lineSpacing;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            return Math.Clamp((int)MathF.Floor(r.Height / lineHeight + 1e-3f), 1, Math.Max(1, _lineCount));
        return _lineCount;
    }

    private float BlockTop(RectF r, float block) => ((int)alignment / 3) switch
    {
        0 => r.YMax,
        1 => r.YMax - (r.Height - block) * 0.5f,
        _ => r.Y + block,
    };

    private float LineLeft(RectF r, float w) => ((int)alignment % 3) switch
    {
        0 => r.X,
        1 => r.X + (r.Width - w) * 0.5f,
        _ => r.XMax - w,
    };

    private int BestFitSize(RectF r, float width)
    {
        int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
        // The largest size whose lines fit the height (and, without wrapping, the width).
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid, r, width))
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(int size, RectF r, float width)
    {
        // a size that breaks a word across lines does not fit: the word would read as two
        int lines = BreakLines(size, width, store: false, out bool brokeWord);
        if (brokeWord || lines * size * lineSpacing > r.Height + 1e-3f)
            return false;
        if (float.IsPositiveInfinity(width))
        {
            int start = 0;
            for (int i = 0; i <= _text.Length; i++)
            {
                if (i == _text.Length || _text[i] == '\n')
                {
                    if (i > start && Measure(_text.Substring(start, i - start), size) > r.Width + 1e-3f)
                        return false;
                    start = i + 1;
                }
            }
        }
        return true;
    }

    private int CountLines(int size, float width) => BreakLines(size, width, store: false, out _);

    /// <summary>Greedy line breaking; stores the lines when asked and returns their count.</summary>
    private int BreakLines(int size, float width, bool store, out bool brokeWord)
    {
        brokeWord = false;
        string t = _text;
        int count = 0;
        int paraStart = 0;
        for (int i = 0; i <= t.Length; i++)
        {
            if (i < t.Length && t[i] != '\n')
                continue;
            int paraEnd = i;
            if (float.IsPositiveInfinity(width) || width <= 0)
            {
                Add(t.Substring(paraStart, paraEnd - paraStart), size, store, ref count);
            }
            else
            {
                int lineStart = paraStart;
                while (true)
                {
                    string rest = t.Substring(lineStart, paraEnd - lineStart);
                    if (Measure(rest, size) <= width)
                    {
                        Add(rest, size, store, ref count);
                        break;
                    }
                    int cut = FindBreak(t, lineStart, paraEnd, size, width);
                    if (cut < paraEnd && t[cut] != ' ' && t[cut - 1] != ' ' && t[cut - 1] != '-')
                        brokeWord = true;
                    Add(t.Substring(lineStart, cut - lineStart).TrimEnd(' '), size, store, ref count);
                    lineStart = cut;
                    while (lineStart < paraEnd && t[lineStart] == ' ')
                        lineStart++;
                    if (lineStart >= paraEnd)
                        break;
                }
            }
            paraStart = i + 1;
        }
        return count;
    }

    /// <summary>End (exclusive) of the longest prefix of [start, end) that fits: after a space when possible, else inside the word.</summary>
    private static int FindBreak(string t, int start, int end, int size, float width)
    {
        int lastSpace = -1;
        int fitEnd = start;
        for (int i = start + 1; i <= end; i++)
        {
            if (Measure(t.Substring(start, i - start).TrimEnd(' '), size) > width)
                break;
            fitEnd = i;
            if (i < end && t[i] == ' ')
                lastSpace = i;
        }
        if (lastSpace > start)
            return lastSpace;
        return Math.Max(fitEnd, start + 1); // at least one character per line
    }

    private void Add(string line, int size, bool store, ref int count)
    {
        if (store)
        {
            if (count == _lines.Length)
            {
                Array.Resize(ref _lines, count * 2);
                Array.Resize(ref _lineWidths, count * 2);
            }
            _lines[count] = line;
            _lineWidths[count] = Measure(line, size);
            _lineCount = count + 1;
        }
        count++;
    }
}

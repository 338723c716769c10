using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>A text in a TrueType font, aligned inside its rectangle and wrapped at its width.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = 28;
    private float _spacing;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _ellipsis;
    private float _lineHeight = 1.15f;
    private Color? _shadowColor;
    private Vector2 _shadowOffset = new(0, 3);
    private Color? _outlineColor;
    private float _outlineWidth = 3f;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value);
    }

    /// <summary>The font; the UI's default font when null.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>
    /// One line only: a text wider than the rectangle (or holding a line break) is cut where it still fits
    /// and ends in "…". For texts that come from outside, such as a player's name, so they never run over
    /// the layout around them.
    /// </summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set => Set(ref _ellipsis, value);
    }

    public const string EllipsisMark = "…";

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight
    {
        get => _lineHeight;
        set => Set(ref _lineHeight, value);
    }

    /// <summary>A drop shadow under the text, offset in canvas units.</summary>
    public Color? ShadowColor
    {
        get => _shadowColor;
        set => Set(ref _shadowColor, value);
    }

    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => Set(ref _shadowOffset, value);
    }

    /// <summary>An outline around every glyph, this many canvas units wide (drawn when a colour is set).</summary>
    public Color? OutlineColor
    {
        get => _outlineColor;
        set => Set(ref _outlineColor, value);
    }

    public float OutlineWidth
    {
        get => _outlineWidth;
        set => Set(ref _outlineWidth, value);
    }

    private static readonly Vector2[] s_outlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly List<string> _lines = [];
    private string? _laidOutText;
    private float _laidOutWidth = -1;
    private float _laidOutSize = -1;
    private bool _laidOutEllipsis;

    /// <summary>The lines as the label was last drawn (a cut text ends in <see cref="EllipsisMark"/>).</summary>
    public IReadOnlyList<string> DrawnLines => _lines;

    internal override void Draw(IRenderer renderer, in UiDrawItem item, UiSystem ui)
    {
        var screenRect = item.Rect;
        var alpha = item.Alpha;
        var scale = item.Scale;
        var font = Font ?? ui.DefaultFont;
        if (font is null || Text.Length == 0)
        {
            return;
        }

        var size = FontSize * scale;
        var spacing = Spacing * scale;
        // Lines are broken in canvas units, so a label whose element grows or shrinks (a pop-up scaling in)
        // keeps its lines and is not broken again every frame of the animation.
        LayoutLines(renderer, font, FontSize, Spacing, scale > 0 ? screenRect.Width / scale : screenRect.Width);

        var lineStep = size * LineHeight;
        var blockHeight = size + lineStep * (_lines.Count - 1);
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = row switch
        {
            0 => screenRect.Y,
            1 => screenRect.Y + (screenRect.Height - blockHeight) / 2f,
            _ => screenRect.Bottom - blockHeight,
        };

        var color = Color * StateTint;
        color = color.WithAlpha(color.A * alpha);
        foreach (var line in _lines)
        {
            var width = renderer.MeasureText(font, line, size, spacing).X;
            var x = column switch
            {
                0 => screenRect.X,
                1 => screenRect.X + (screenRect.Width - width) / 2f,
                _ => screenRect.Right - width,
            };

            // Whole pixels keep glyphs crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (ShadowColor is { } shadow)
            {
                renderer.DrawText(font, line, at + ShadowOffset * scale, size, spacing, shadow.WithAlpha(shadow.A * alpha));
            }

            if (OutlineColor is { } outline)
            {
                var o = outline.WithAlpha(outline.A * alpha);
                foreach (var d in s_outlineDirections)
                {
                    renderer.DrawText(font, line, at + d * (OutlineWidth * scale), size, spacing, o);
                }
            }

            renderer.DrawText(font, line, at, size, spacing, color);
            y += lineStep;
        }
    }

    private void LayoutLines(IRenderer renderer, Font font, float size, float spacing, float width)
    {
        // Widths that differ by rounding alone (an element scaled, then measured back) keep the lines.
        if (_laidOutText == Text && MathF.Abs(_laidOutWidth - width) < 0.05f && _laidOutSize == size && _laidOutEllipsis == Ellipsis)
        {
            return;
        }

        _laidOutText = Text;
        _laidOutWidth = width;
        _laidOutSize = size;
        _laidOutEllipsis = Ellipsis;
        _lines.Clear();
        if (Ellipsis)
        {
            _lines.Add(CutToFit(renderer, font, size, spacing, width, Text));
            return;
        }

        // A one-line text is laid out as it stands: a list row whose text changes as it scrolls makes no garbage.
        var text = Text;
        for (var start = 0; ;)
        {
            var end = text.IndexOf('\n', start);
            var paragraph = end < 0 ? (start == 0 ? text : text[start..]) : text[start..end];
            AddParagraph(renderer, font, size, spacing, width, paragraph);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }
    }

    /// <summary>The first line of <paramref name="text"/> if it fits, else its longest start that fits with the mark after it.</summary>
    private static string CutToFit(IRenderer renderer, Font font, float size, float spacing, float width, string text)
    {
        var lineEnd = text.IndexOf('\n');
        var line = lineEnd < 0 ? text : text[..lineEnd];
        if (lineEnd < 0 && renderer.MeasureText(font, line, size, spacing).X <= width)
        {
            return line;
        }

        // The widest start that fits, by halving: a name of 100,000 characters is measured some 17 times, once.
        int fits = 0, tooLong = line.Length + 1;
        while (tooLong - fits > 1)
        {
            var mid = (fits + tooLong) / 2;
            if (renderer.MeasureText(font, string.Concat(line.AsSpan(0, mid), EllipsisMark), size, spacing).X <= width)
            {
                fits = mid;
            }
            else
            {
                tooLong = mid;
            }
        }

        // Never half a surrogate pair, and no space left dangling before the mark.
        if (fits > 0 && char.IsHighSurrogate(line[fits - 1]))
        {
            fits--;
        }

        return string.Concat(line.AsSpan(0, fits).TrimEnd(), EllipsisMark);
    }

    private void AddParagraph(IRenderer renderer, Font font, float size, float spacing, float width, string paragraph)
    {
        if (!Wrap || renderer.MeasureText(font, paragraph, size, spacing).X <= width)
        {
            _lines.Add(paragraph);
            return;
        }

        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && renderer.MeasureText(font, candidate, size, spacing).X > width)
            {
                _lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        _lines.Add(line);
    }
}

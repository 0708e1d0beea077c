using System.Text;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label. Characters are laid out in reference units (<see cref="FontSize"/> is the
/// ascent-to-descent height) inside the rectangle by <see cref="Alignment"/>, wrapped at spaces
/// (or inside a word too long for a line), with '\n' starting a new line. Each visible character
/// is one quad of four vertices (top-left, top-right, bottom-right, bottom-left) coloured
/// <see cref="Graphic.Color"/>; <see cref="QuadCharacterIndices"/> maps quads back to the
/// string. Glyphs are rasterised at the size they are drawn (canvas scale × size, in whole
/// pixels), so text stays sharp at every window size.
/// </summary>
public partial class Text : Graphic
{
    string _value = "";
    UiFont? _font;
    float _fontSize = 40, _lineSpacing = 1, _minSize = 10, _maxSize = 40;
    TextAnchor _alignment;
    HorizontalWrapMode _horizontal;
    VerticalWrapMode _vertical = VerticalWrapMode.Overflow;
    bool _bestFit;
    GlyphAtlas? _atlas;
    int _atlasGeneration;
    List<int> _quadChars = new();

    /// <summary>The text shown.</summary>
    public string Value { get => _value; set { value ??= ""; if (_value == value) return; _value = value; _decoded = false; SetVerticesDirty(); } }

    /// <summary>The typeface; <see cref="FontLibrary.Default"/> when not set.</summary>
    public UiFont Font { get => _font ?? FontLibrary.Default; set { _font = value; SetVerticesDirty(); } }

    /// <summary>Height from descent to ascent, in reference units.</summary>
    public float FontSize { get => _fontSize; set { _fontSize = Math.Max(0, value); SetVerticesDirty(); } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set { _horizontal = value; SetVerticesDirty(); } }

    /// <summary>Truncate hides whole lines that would leave the rectangle; Overflow (the default) shows them.</summary>
    public VerticalWrapMode VerticalOverflow { get => _vertical; set { _vertical = value; SetVerticesDirty(); } }

    /// <summary>Multiplies the font's baseline-to-baseline distance.</summary>
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>Picks the largest size between the minimum and maximum at which the text fits the rectangle.</summary>
    /// <summary>
    /// Drawn once into a texture of its own while it holds still, then shown from it (for a large
    /// label whose mesh effects draw each glyph many times over and that rarely changes). Off by
    /// default: a texture the size of the label costs more to show than a few quads a glyph, and
    /// a label that changes as often as a score is drawn directly anyway.
    /// </summary>
    public bool KeepAsPicture { get; set; }

    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetVerticesDirty(); } }
    public float ResizeTextMinSize { get => _minSize; set { _minSize = value; SetVerticesDirty(); } }
    public float ResizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetVerticesDirty(); } }

    /// <summary>The size used by the last mesh build (differs from <see cref="FontSize"/> with best fit).</summary>
    public float AppliedFontSize { get; private set; }

    /// <summary>For each quad of the mesh, the index in <see cref="Value"/> of its character.</summary>
    public IReadOnlyList<int> QuadCharacterIndices => _quadChars;

    public override Texture? MainTexture => _atlas?.Texture;
    internal GlyphSheet? Sheet => _atlas?.Sheet;
    /// <summary>Pixel size the glyphs of the last build were rasterised at.</summary>
    internal int AtlasPixelSize => _atlas?.PixelSize ?? 0;
    protected override bool UsesPixelScale => true;
    protected override bool MeshOutdated => _atlas != null && _atlas.Generation != _atlasGeneration;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Decode();
            float w = 0;
            foreach (var l in BreakLines(Font, _fontSize, float.PositiveInfinity, false)) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>Height of the text wrapped to the current rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            Decode();
            var lines = BreakLines(Font, _fontSize, RectTransform.LocalRect.Width, _horizontal == HorizontalWrapMode.Wrap);
            return BlockHeight(Font, _fontSize, lines.Count);
        }
    }

    // Code points of the text and the string index of each.
    int[] _cps = Array.Empty<int>(), _charIndex = Array.Empty<int>();
    bool _decoded;

    void Decode()
    {
        if (_decoded) return;
        var cps = new List<int>(_value.Length); var idx = new List<int>(_value.Length);
        int i = 0;
        foreach (var rune in _value.EnumerateRunes())
        {
            if (rune.Value != '\r') { cps.Add(rune.Value); idx.Add(i); }
            i += rune.Utf16SequenceLength;
        }
        _cps = cps.ToArray(); _charIndex = idx.ToArray();
        _decoded = true;
    }

    protected internal override void OnCloned(Objects.CloneContext context)
    {
        base.OnCloned(context);
        _quadChars = new List<int>();
    }
}

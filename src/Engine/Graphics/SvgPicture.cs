using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Graphics;

/// <summary>One parsed SVG file: its natural size, nine-slice border and the vector picture to rasterise.</summary>
internal sealed class SvgPicture : IDisposable
{
    /// <summary>Root attribute that carries the nine-slice border, "left top right bottom" or one width, in viewBox units.</summary>
    public const string SliceAttribute = "data-slice";

    readonly SKSvg svg;

    SvgPicture(string path, float width, float height, SpriteBorder? border, SKSvg svg, SKPicture picture)
    {
        Path = path;
        Width = width;
        Height = height;
        Border = border;
        this.svg = svg;
        Picture = picture;
    }

    public string Path { get; }
    public float Width { get; }
    public float Height { get; }
    public SpriteBorder? Border { get; }
    public SKPicture Picture { get; }

    /// <summary>The file's bytes; a failure names the file.</summary>
    public static byte[] ReadBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (IOException e) { throw Fail(path, e.Message, e); }
        catch (UnauthorizedAccessException e) { throw Fail(path, e.Message, e); }
    }

    /// <summary>Parses the bytes of the file at <paramref name="path"/>; every failure names the file.</summary>
    public static SvgPicture Parse(string path, byte[] bytes)
    {
        var (width, height, border) = ReadRoot(path, bytes);
        var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.Load(new MemoryStream(bytes, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw Fail(path, e.Message, e);
        }
        if (picture is null)
        {
            svg.Dispose();
            throw Fail(path, "the SVG renderer could not read it", null);
        }
        return new SvgPicture(path, width, height, border, svg, picture);
    }

    /// <summary>
    /// The natural size the file's root gives, read from its first element only: what a cached picture of
    /// it must claim. Every failure names the file.
    /// </summary>
    public static (float Width, float Height) NaturalSize(string path, byte[] bytes)
    {
        var (width, height, _) = ReadRoot(path, bytes, wholeDocument: false);
        return (width, height);
    }

    /// <summary>Takes size and border from the root; with <paramref name="wholeDocument"/> checks the whole document is well-formed XML.</summary>
    static (float Width, float Height, SpriteBorder? Border) ReadRoot(string path, byte[] bytes, bool wholeDocument = true)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                throw Fail(path, "its root element is not <svg>", null);
            var viewBox = reader.GetAttribute("viewBox") ?? throw Fail(path, "the <svg> root has no viewBox (it gives the natural size)", null);
            var slice = reader.GetAttribute(SliceAttribute);
            while (wholeDocument && reader.Read()) { }

            var box = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box.Length != 4 || !TryParse(box[2], out var width) || !TryParse(box[3], out var height) || width <= 0 || height <= 0)
                throw Fail(path, $"viewBox \"{viewBox}\" is not \"x y width height\" with a positive size", null);

            SpriteBorder? border = null;
            if (slice is not null)
            {
                try { border = SpriteBorder.Parse(slice); }
                catch (FormatException e) { throw Fail(path, $"{SliceAttribute}: {e.Message}", e); }
                var b = border.Value;
                if (b.Left + b.Right > width || b.Top + b.Bottom > height)
                    throw Fail(path, $"{SliceAttribute} \"{slice}\" is wider or taller than the viewBox", null);
            }
            return (width, height, border);
        }
        catch (XmlException e) { throw Fail(path, $"line {e.LineNumber}, column {e.LinePosition}: {e.Message}", e); }
    }

    static bool TryParse(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static InvalidDataException Fail(string path, string reason, Exception? inner) =>
        new($"Sprite file '{path}' cannot be loaded: {reason}.", inner);

    public void Dispose() => svg.Dispose();
}

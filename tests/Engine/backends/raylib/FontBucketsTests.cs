/*
 * Checks how a text size on screen maps to a font atlas size, how a face measures text, and which
 * font files are refused. The first tests use FontBuckets' arithmetic alone; the later ones load
 * real faces from the bundled font or from spoiled copies of it. Helpers at the end edit the
 * font's table directory in a copy, so one defect can be tested at a time. Refusals are read from
 * the captured log, since a failed load returns only null.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Tests.Backends.Raylib;

/// <summary>Which atlas size a text is drawn from, and how faces measure whatever atlas draws them.</summary>
[Collection("World")]
public sealed class FontBucketsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so error counts start from zero
    /// each time.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(1f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.01f, 16)]
    [InlineData(40f, 40)]
    [InlineData(41f, 48)]
    [InlineData(150f, 160)]
    [InlineData(192f, 192)]
    [InlineData(5000f, 192)]
    public void The_smallest_size_at_least_the_pixels_on_screen_is_picked(float pixels, int expected)
    {
        // Pick returns an index into Sizes, and its second argument is how many sizes, counted
        // from the smallest, it may use. With all allowed, 12.01 goes up to 16, while 5000 stops
        // at the largest, 192.
        var all = FontBuckets.Sizes.Length;
        Assert.Equal(expected, FontBuckets.Sizes[FontBuckets.Pick(pixels, all)]);
    }

    [Fact]
    public void Sizes_ascend_and_a_font_with_many_glyphs_stops_below_a_huge_atlas()
    {
        for (var i = 1; i < FontBuckets.Sizes.Length; i++) Assert.True(FontBuckets.Sizes[i] > FontBuckets.Sizes[i - 1]);
        // With 300 glyphs even the largest size fits the estimate checked below: 300 × 0.6 × 192²
        // is about 6.6 million, under 4096² or about 16.8 million.
        Assert.Equal(FontBuckets.Sizes.Length, FontBuckets.Usable(300));
        var many = FontBuckets.Usable(3000);
        Assert.InRange(many, 2, FontBuckets.Sizes.Length - 1);
        var largest = FontBuckets.Sizes[many - 1];
        // Each glyph is taken to cover 0.6 of a size × size square. For 3000 glyphs, 1800 × size²
        // must stay within 4096², so the largest size can be at most about 96.
        Assert.True(3000 * 0.6f * largest * largest <= 4096f * 4096f, $"largest size {largest}");
        // Text bigger than the largest allowed atlas is drawn from that one, never from a forbidden one.
        Assert.Equal(many - 1, FontBuckets.Pick(1000f, many));
        // Ten million glyphs are over the limit even at the smallest size, yet one size stays
        // usable, so Pick still has index 0 to return.
        Assert.Equal(1, FontBuckets.Usable(10_000_000));
        Assert.Equal(0, FontBuckets.Pick(100f, 1));
    }

    public static TheoryData<Matrix3x2, float> Transforms => new()
    {
        { Matrix3x2.Identity, 1f },
        { Matrix3x2.CreateTranslation(30f, -7f), 1f },
        { Matrix3x2.CreateScale(2f) * Matrix3x2.CreateTranslation(5f, 5f), 2f },
        { Matrix3x2.CreateScale(1.5f) * Matrix3x2.CreateRotation(0.7f), 1.5f },
        { Matrix3x2.CreateScale(1f, 3f), 3f },
    };

    /// <summary>
    /// Moving and rotating leave the scale as it was. With unequal axes, 1 and 3, the larger
    /// counts, so the atlas is fine enough for the more stretched direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void The_on_screen_scale_of_a_transform_is_its_larger_axis_scale(Matrix3x2 m, float expected) =>
        Assert.Equal(expected, FontBuckets.Scale(m), 4);

    [Fact]
    public void A_face_measures_from_its_reference_advances_linearly_in_size_and_line_by_line()
    {
        var face = RaylibFontFace.Load(BundledFont(), "é€\ud800x");
        Assert.NotNull(face);
        Assert.Empty(_log.Errors);
        var one = face.Measure("Crop Slide", 10f);
        // A loose range, 3 to 8 pixels for each of the ten characters at size 10, that holds
        // without fixing exact font metrics.
        Assert.True(one.X > 30f && one.X < 80f, $"width {one.X}");
        Assert.Equal(10f, one.Y);
        // Any size is the same text scaled: layouts do not move with the atlas that ends up drawing them.
        Assert.Equal(one.X * 7.3f, face.Measure("Crop Slide", 73f).X, 3);
        // Widths add up with nothing extra at the join. Spacing put only between letters would
        // make the two halves one gap short.
        Assert.Equal(face.Measure("ab", 20f).X + face.Measure("cd", 20f).X, face.Measure("abcd", 20f).X, 3);
        // The widest line counts; each further line adds its height and the gap.
        var two = face.Measure("Crop Slide\nab", 10f);
        Assert.Equal(one.X, two.X, 3);
        // At size 10 the first line takes 10 and the second adds 12, its own height plus a gap of
        // 2.
        Assert.Equal(10f + 12f, two.Y);
        // Empty text has no height either, not the height of one line.
        Assert.Equal(Vector2.Zero, face.Measure("", 10f));
        // A character outside the set measures as the '?' it is drawn as.
        Assert.Equal(face.Measure("?", 30f).X, face.Measure("\u4e2d", 30f).X, 3);
        Assert.True(face.Measure("€", 30f).X > 0f);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_logged_and_gives_no_face()
    {
        _log.ExpectError("not-a-font-");
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "plain text, no tables");
        try
        {
            Assert.Null(RaylibFontFace.Load(path, ""));
            Assert.Null(RaylibFontFace.Load(path + ".missing", ""));
            // One error for the file with wrong content and one for the missing file.
            Assert.Equal(2, _log.Errors.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Each damage would have the rasteriser read past the end of the bytes (it trusts the table directory).
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "too short for a font header" },
        { "not a font", _ => "plain text, no tables"u8.ToArray(), "no TrueType or OpenType header" },
        { "cut inside the table directory", f => f[..60], "its table directory runs past the end of the file" },
        { "cut after the table directory", f => f[..4096], "' runs past the end of the file" },
        { "a table pointing past the end", f => WithTable(f, "cmap", offset: (uint)f.Length - 8, length: 64), "table 'cmap' runs past the end of the file" },
        { "no character map", f => Renamed(f, "cmap", "cmaq"), "no 'cmap' table" },
        { "outlines without their index", f => Renamed(f, "loca", "locb"), "no glyph outlines" },
    };

    /// <summary>
    /// Each case spoils a fresh copy of the bundled font. A font has a 12-byte header and then
    /// 16-byte table records, so a cut at 60 leaves room for just three records. The moved 'cmap'
    /// starts 8 bytes before the end with a length of 64, so it ends 56 bytes past it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_file_is_refused_with_the_reason_before_it_is_rasterised(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        _log.ExpectError("damaged-font-");
        var path = Path.Combine(Path.GetTempPath(), $"damaged-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(BundledFont())));
        try
        {
            Assert.Null(RaylibFontFace.Load(path, ""));
            var line = Assert.Single(_log.Errors);
            // The reason must end the line. For the cut at 4096 it starts at the closing quote, so
            // the test does not depend on which table is reported first.
            Assert.True(line.Contains(path, StringComparison.Ordinal) && line.EndsWith(reason, StringComparison.Ordinal), $"{damage}: {line}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Every_shipped_font_passes_the_check_and_loads()
    {
        var fonts = Directory.GetFiles(Path.GetDirectoryName(BundledFont())!, "*.ttf");
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(fonts);
        foreach (var font in fonts)
        {
            Assert.Null(FontFile.Problem(File.ReadAllBytes(font)));
            Assert.NotNull(RaylibFontFace.Load(font, ""));
        }
        Assert.Empty(_log.Errors);
    }

    // The table record of tag in a copy of the font, or -1.
    private static int Record(byte[] font, string tag)
    {
        // The number of tables is a big-endian 16-bit value at byte 4.
        var count = (font[4] << 8) | font[5];
        // Records follow the 12-byte header, 16 bytes each with the tag first: record 2 starts at
        // 12 + 32 = 44.
        for (var i = 0; i < count; i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        return -1;
    }

    /// <summary>
    /// Overwrites only the four tag bytes, so the table's data stays in place but can't be found by
    /// its name. The new tag must also have four characters.
    /// </summary>
    private static byte[] Renamed(byte[] font, string tag, string to)
    {
        var copy = font.ToArray();
        var at = Record(copy, tag);
        Assert.True(at >= 0, $"the bundled font has no '{tag}' table");
        Encoding.ASCII.GetBytes(to, 0, 4, copy, at);
        return copy;
    }

    private static byte[] WithTable(byte[] font, string tag, uint offset, uint length)
    {
        var copy = font.ToArray();
        var at = Record(copy, tag);
        Assert.True(at >= 0, $"the bundled font has no '{tag}' table");
        // Within a record the offset is at byte 8 and the length at byte 12, both big-endian; the
        // tag and checksum before them stay unchanged.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8), offset);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 12), length);
        return copy;
    }

    /// <summary>
    /// Walks up from the test output folder to the one holding the solution file, so the font is
    /// found whatever the build's folder depth. Passing the root leaves null, which fails the
    /// assertion.
    /// </summary>
    private static string BundledFont()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "assets", "fonts", "DejaVuSans.ttf");
    }
}

namespace Dreadhold.Platform;

/// <summary>
/// The game's two faces (DejaVu Sans Regular and Bold from Resources/Fonts) and the characters
/// the desktop prepares glyphs for. Layout maps any other character to '?', as drawing does.
/// </summary>
public sealed class UiFonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const int Replacement = '?';

    private static readonly int[] s_codepoints = BuildCodepoints();
    private static readonly HashSet<int> s_codepointSet = new(s_codepoints);

    private UiFonts(Engine engine)
    {
        string folder = FontFolder;
        Regular = LoadOrFallback(engine, Path.Combine(folder, RegularFile));
        Bold = LoadOrFallback(engine, Path.Combine(folder, BoldFile));
    }

    public static UiFonts Of(Engine engine) => engine.Service(e => new UiFonts(e));

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Characters with prepared glyphs: printable ASCII, Latin-1 to U+01B0, Vietnamese, some punctuation and "∞".</summary>
    public static ReadOnlySpan<int> Codepoints => s_codepoints;

    /// <summary>Whether text layout keeps the character as it is (else it becomes '?').</summary>
    public bool IsDrawable(int codepoint, bool bold) => s_codepointSet.Contains(codepoint) && Face(bold).HasGlyph(codepoint);

    /// <summary>The shipped fonts' folder (Resources/Fonts next to the binaries).</summary>
    public static string FontFolder => Path.Combine(ResourceLoader.DefaultRoot, "Fonts");

    public static string FontPath(bool bold) => Path.Combine(FontFolder, bold ? BoldFile : RegularFile);

    private static FontFace LoadOrFallback(Engine engine, string path)
    {
        try { return FontFace.Load(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Text still lays out (every glyph the same width); the one message says why it looks off.
            var line = $"Font {path} could not be read ({ex.Message}); text is measured with stand-in widths.";
            if (engine.LogSink != null) engine.LogSink(line); else Log.Debug(line);
            return FontFace.Fallback(Path.GetFileName(path));
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x1B0; c++) list.Add(c);
        for (int c = 0x1EA0; c <= 0x1EF9; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AB, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x25B6 });
        return list.Distinct().Order().ToArray();
    }
}

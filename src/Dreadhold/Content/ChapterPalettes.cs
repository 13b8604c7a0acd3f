namespace Dreadhold.Content;

/// <summary>
/// Each chapter's colours, defined once: the stage map's art and the battle's chapter looks
/// (ground, border, obstacles, spawn points, gate) both read them, so a chapter looks the same
/// on the map as in its battles. Colours are "#rrggbb".
/// </summary>
public sealed record ChapterPalette(
    string name,
    string groundLight,
    string groundDark,
    string border,
    string path,
    string accent,
    string sky,
    string prop);

public static class ChapterPalettes
{
    public static readonly ChapterPalette[] ALL =
    [
        // Chapter one: a green meadow.
        new("Meadow", "#8fcf6a", "#7bbd58", "#5d8a3c", "#d9c38c", "#f2d14b", "#bfe6ff", "#4f7d34"),
        // Chapter two: autumn farmland.
        new("Farmland", "#d9a55a", "#c8914a", "#8a5a2e", "#e8d3a6", "#e0662f", "#ffd9a8", "#9c4a24"),
        // Chapter three: a town in the snow at night.
        new("Snow town", "#d3dde9", "#bccadb", "#6b7c94", "#f6f2e8", "#7fd4ff", "#2b3a5c", "#44546e"),
    ];

    /// <summary>The palette of a chapter index (0, 1, 2); out of range falls back to the first.</summary>
    public static ChapterPalette Of(int chapter) => chapter >= 0 && chapter < ALL.Length ? ALL[chapter] : ALL[0];
}

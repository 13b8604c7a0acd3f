namespace Dreadhold.Platform;

/// <summary>
/// What the command line asked for, kept on the engine (<c>engine.TryService&lt;LaunchOptions&gt;()</c>)
/// for the game to read when it starts.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Straight into this battle, skipping the loading screen and its cloud sign-in.</summary>
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public string? CloudDir { get; init; }
    /// <summary>"en" or "vi"; null keeps the saved choice.</summary>
    public string? Language { get; init; }
    /// <summary>The notification kind the game was opened from, if any.</summary>
    public string? FromNotification { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool Mute { get; init; }
    public bool Showcase { get; init; }

    /// <summary>
    /// What the save store had to say (a damaged file moved aside, saves kept in memory only, a
    /// write the disk refused); the menu shows it once and clears it.
    /// </summary>
    public string? StorageNotice { get; set; }
}

/// <summary>
/// Where the game's viewport sits in a window: centred, its aspect (width over height) clamped
/// between 9:19.5 and 9:16, bars outside it. Pixels with the origin at the top left.
/// </summary>
public readonly record struct ViewportLayout(int X, int Y, int Width, int Height)
{
    public const float NarrowestAspect = 9f / 19.5f;
    public const float WidestAspect = 9f / 16f;

    /// <summary>The largest viewport of exactly this aspect, centred (a replay keeps its recorded shape).</summary>
    public static ViewportLayout FitAspect(int windowWidth, int windowHeight, float aspect)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int vw = w, vh = Math.Max(1, (int)MathF.Round(w / aspect));
        if (vh > h) { vh = h; vw = Math.Max(1, (int)MathF.Round(h * aspect)); }
        return new ViewportLayout((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    public static ViewportLayout Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float aspect = w / (float)h;
        int vw = w, vh = h;
        if (aspect > WidestAspect) vw = Math.Max(1, (int)MathF.Round(h * WidestAspect));
        else if (aspect < NarrowestAspect) vh = Math.Max(1, (int)MathF.Round(w / NarrowestAspect));
        return new ViewportLayout((w - vw) / 2, (h - vh) / 2, vw, vh);
    }
}

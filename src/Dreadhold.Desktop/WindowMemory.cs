using System.Globalization;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop;

/// <summary>Where the window was: its windowed rectangle (screen coordinates) and whether it was full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public string Format() => string.Join(",", new[] { X, Y, Width, Height, Fullscreen ? 1 : 0 }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Null when the text is not five whole numbers with a usable size.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5) return null;
        var v = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] < MinWidth || v[3] < MinHeight || v[4] is not (0 or 1)) return null;
        return new WindowPlacement(v[0], v[1], v[2], v[3], v[4] == 1);
    }

    /// <summary>True when the whole windowed rectangle lies on one of the connected screens.</summary>
    public bool FitsOn(IEnumerable<(int x, int y, int w, int h)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.x && Y >= m.y && X + Width <= m.x + m.w && Y + Height <= m.y + m.h) return true;
        return false;
    }
}

/// <summary>
/// The window's size, position and full-screen state between runs. Kept in the store directly,
/// not among the profile's saved values, so it stays on this machine and never travels in the
/// cloud copy.
/// </summary>
public static class WindowMemory
{
    public const string KEY = "desktop.window";

    public static WindowPlacement? Read(IPreferenceStore store) => WindowPlacement.Parse(store.GetString(KEY, ""));

    public static void Write(IPreferenceStore store, WindowPlacement placement) => store.SetString(KEY, placement.Format());

    /// <summary>The saved placement when it still fits a connected screen; null otherwise (the default window stays).</summary>
    public static WindowPlacement? Restorable(IPreferenceStore store, IEnumerable<(int x, int y, int w, int h)> monitors) =>
        Read(store) is { } p && p.FitsOn(monitors) ? p : null;

    /// <summary>The connected screens in the window system's coordinates.</summary>
    public static List<(int x, int y, int w, int h)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}

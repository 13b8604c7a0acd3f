using Raylib_cs;

namespace Dreadhold.Desktop.Rendering;

/// <summary>
/// One small texture shared by plain quads and default particles, so bars, lines and dots batch
/// together: a soft round dot in the lower-left 48 x 48 texels, a white block in the corner above right.
/// </summary>
internal static unsafe class BuiltinTexture
{
    public static uint Create()
    {
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                byte a = 0;
                if (x < 48 && y < 48)
                {
                    float dx = (x + 0.5f - 24f) / 24f, dy = (y + 0.5f - 24f) / 24f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float v = Math.Clamp(1f - d, 0f, 1f);
                    a = (byte)(MathF.Pow(v, 1.4f) * 255f);
                }
                else if (x >= 52 && y >= 52 && x < 60 && y < 60) a = 255;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = a;
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        return tex.Id;
    }
}

using System.Numerics;
using Dreadhold.Content.Hand;
using Dreadhold.Desktop.Ui;
using Dreadhold.Platform;

namespace Dreadhold.Desktop.Tests;

/// <summary>The placement marks read apart in grey: solid with a tick where a card may land, hatched with a cross where it may not.</summary>
public class PlacementMarkTests
{
    public static TheoryData<string, bool> Marks => new()
    {
        { nameof(DeploymentMarks.Square), true },
        { nameof(DeploymentMarks.Round), true },
        { nameof(DeploymentMarks.SquareHatched), false },
        { nameof(DeploymentMarks.RoundHatched), false },
    };

    private static Sprite Of(string name) => name switch
    {
        nameof(DeploymentMarks.Square) => DeploymentMarks.Square,
        nameof(DeploymentMarks.Round) => DeploymentMarks.Round,
        nameof(DeploymentMarks.SquareHatched) => DeploymentMarks.SquareHatched,
        _ => DeploymentMarks.RoundHatched,
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_mark_carries_its_own_pattern_and_symbol(string name, bool valid)
    {
        var sprite = Of(name);
        var r = new SpriteRasterizer(sprite.Width, sprite.Height, 1);
        sprite.Painter!(r);
        // Sprite y up; the rasterizer's rows run from the top.
        Color At(float x, float y) => r.Pixel((int)x, sprite.Height - 1 - (int)y);
        bool Dark(float x, float y) { var c = At(x, y); return c.A > 0.8f && (c.R + c.G + c.B) / 3 < 0.3f; }

        // A row clear of the symbol: even under the tick, striped under the cross.
        float lo = 1, hi = 0;
        int dips = 0;
        bool wasLow = false;
        for (int x = 36; x <= 92; x++)
        {
            float a = At(x, 100).A;
            lo = MathF.Min(lo, a);
            hi = MathF.Max(hi, a);
            bool low = a < 0.3f;
            if (low && !wasLow) dips++;
            wasLow = low;
        }
        if (valid) Assert.True(hi - lo < 0.05f, $"{name}: the solid fill varies by {hi - lo}");
        else Assert.True(dips >= 2 && hi > 0.5f, $"{name}: {dips} gaps between stripes, strongest {hi}");

        // The tick's short arm and the cross's corner are where only one of them reaches.
        Assert.Equal(valid, Dark(36, 62));
        Assert.Equal(!valid, Dark(46, 46) && Dark(82, 82) && Dark(46, 82) && Dark(82, 46));
    }
}

/*
 * Loads level 1 at several phone screen sizes and projects the map's outermost points through the
 * camera to see that they stay visible. The limits are worked out in canvas units and turned into
 * viewport fractions, where 0 is the bottom and 1 the top. The screen has to be resized before the
 * scene loads, so that the battle starts with the size under test. The second half shows the gate
 * step of the tutorial and holds its ring to the same screen.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Content.Hand;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Battle;

/// <summary>The camera keeps the whole map, barrier to gate, between the top panel and the hand.</summary>
[Collection("GameStatics")]
public class BattleFramingTests
{
    [Theory]
    [InlineData(1080, 1920)] // 9:16
    [InlineData(540, 960)]
    [InlineData(1080, 2040)] // 9:17
    [InlineData(1080, 2160)] // 9:18
    [InlineData(1080, 2340)] // 9:19.5
    public void MapFitsBetweenThePanelsAndTheGateRingIsWhole(int width, int height)
    {
        var kit = TestKit.Create(5);
        using var _ = kit;
        kit.Engine.Screen.Resize(width, height);
        GameStart.Configure(kit.Engine, new LaunchOptions { Level = 1 });
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.Step();
        kit.Step();

        float ratio = width / (float)height;
        // The canvas is 1080 units wide on each screen, so only its height varies: 540x960 has
        // ratio 0.5625 and a height of 1920.
        float canvasHeight = 1080f / ratio;
        // The hand's panel plus its offset for this ratio, as a share of the height; the map must
        // stay above it.
        float bottom = (HandCanvas.PANEL_HEIGHT + new SCR_Gameplay().GetCanvasSpawnOffsetFromScreenRatio(ratio)) / canvasHeight;
        float top = 1 - BattleScreens.TOP_PANEL_DEPTH / canvasHeight;
        var cam = Camera.Main!;
        // The size of the ratio is kept wherever the map fits in it.
        Assert.True(cam.OrthographicSize >= SCR_Gameplay.GetCameraSizeFromScreenRatio(ratio) - 1e-4f);
        // The gate rises above the ground, so its top can reach higher on the screen than the
        // map's far corners.
        var gateTop = MapTemplates.GATE_POSITION + new Vector3(0, MapTemplates.GATE_HEIGHT, 0);
        // The corners of a map 16 wide and 32 long, then the gate's top and the barrier.
        foreach (var p in new[] { new Vector3(-8, 0, -16), new Vector3(8, 0, -16), new Vector3(-8, 0, 16), new Vector3(8, 0, 16), gateTop, SCR_Gameplay.instance!.barrier!.Transform.Position })
        {
            var v = cam.WorldToViewportPoint(p);
            Assert.True(v.Y >= bottom && v.Y <= top, $"{p} at {v.Y:F3} outside {bottom:F3}..{top:F3} at {width}x{height}");
            Assert.True(v.X >= 0 && v.X <= 1, $"{p} at x {v.X:F3}");
        }

        // The gate step's ring stands whole on the screen, under the top panel.
        var tutorial = (SCR_GameplayTutorial)SCR_Tutorial.gameplayInstance!;
        tutorial.TryShowStep(TutorialStep.DESTROY_GATE);
        // Confirms that the step was really shown before its ring is measured.
        Assert.Equal(TutorialStep.DESTROY_GATE, SCR_Tutorial.currentStep);
        // Lets the canvas settle, so the rectangles read next are current.
        kit.Step();
        var ring = tutorial.destroyGate!.Find("IMG_Ring")!.GetRect().GetWorldRect();
        var screen = tutorial.GetComponent<RectTransform>()!.GetWorldRect();
        // The ring may reach up to 40 units into the top panel's depth, but not past the sides.
        Assert.True(ring.YMax <= screen.YMax - BattleScreens.TOP_PANEL_DEPTH + 40 && ring.XMin >= screen.XMin && ring.XMax <= screen.XMax,
            $"ring {ring} on {screen}");
    }
}

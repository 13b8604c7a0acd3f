using Dreadhold.Battle;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Battle;

/// <summary>
/// Clears the battle camera to a deep shade of the chapter's border, so what shows around the
/// map belongs to the same landscape.
/// </summary>
public sealed class ChapterBackdrop : Component
{
    protected override void OnBegin()
    {
        var camera = Object.GetComponent<Camera>();
        if (camera == null) return;
        var border = Color.FromHex(ChapterPalettes.Of(SCR_Gameplay.GetChapterIndex()).border);
        camera.BackgroundColor = new Color(border.R * 0.45f, border.G * 0.45f, border.B * 0.5f);
    }
}

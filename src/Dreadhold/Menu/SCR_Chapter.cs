using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// One chapter of the stage map: its level buttons along a winding path, the path segments
/// between them (filled as levels unlock) and its stars out of 30.
/// </summary>
public partial class SCR_Chapter : Component
{
    /// <summary>Material property of a path segment: 1 filled, 0 empty.</summary>
    public const string FILL_PROPERTY = "Vector1_F748F616";

    /// <summary>One path segment, a UI image whose pivot is its start.</summary>
    public Template? PFB_EMPTY_SEGMENT;

    /// <summary>The level buttons in path order; the last is the endless one.</summary>
    public SCR_LevelButton[] scrLevelButtons = [];

    public Text? txtStars;

    /// <summary>The map the buttons stand on; it is fitted before the segments are measured.</summary>
    public SCR_StageBackground? scrStageBackground;

    private SceneObject[]? segments;
    private float placedForHeight = -1;
    private int levelOffset;

    public IReadOnlyList<SceneObject> Segments => segments ?? [];

    public void SetLevelOffset(int offset)
    {
        levelOffset = offset;
        foreach (var b in scrLevelButtons) b.SetLevelOffset(offset);
        if (txtStars != null)
        {
            int stars = 0;
            for (int l = offset + 1; l <= offset + 10; l++) stars += SCR_Profile.GetStars(l);
            txtStars.Value = stars.ToString(CultureInfo.InvariantCulture) + "/30";
        }
        ShowSegments(offset);
    }

    protected override void OnTick()
    {
        // A resized window changes the map's height: the segments follow their buttons.
        if (segments != null && scrStageBackground != null && scrStageBackground.MapHeight() != placedForHeight)
        {
            scrStageBackground.Fit();
            PlaceSegments();
        }
    }

    private void GenerateSegments()
    {
        scrStageBackground?.Fit();
        int n = scrLevelButtons.Length;
        var made = new SceneObject[Math.Max(0, n - 2)];
        for (int j = 0; j < made.Length; j++)
        {
            var button = scrLevelButtons[j].Object;
            var parent = button.Transform.Parent;
            if (PFB_EMPTY_SEGMENT == null || parent == null) break;
            var seg = PFB_EMPTY_SEGMENT.Instantiate(parent);
            seg.Transform.SetAsFirstSibling();
            var img = seg.GetComponent<Image>();
            // Each segment is filled by itself.
            if (img != null) img.Material = img.Material != null ? new Material(img.Material) : new Material("MAT_Segment");
            made[j] = seg;
        }
        segments = made;
        PlaceSegments();
    }

    // Anchors and scale of button j, as long as the way to button j + 1 and pointing at it.
    private void PlaceSegments()
    {
        if (segments == null) return;
        if (scrStageBackground != null) LayoutRebuilder.ForceRebuild(scrStageBackground.RectTransform);
        for (int j = 0; j < segments.Length; j++)
        {
            var seg = segments[j];
            if (seg == null) continue;
            var a = scrLevelButtons[j].Object.GetRect();
            var b = scrLevelButtons[j + 1].Object.GetRect();
            var r = seg.GetRect();
            r.AnchorMin = a.AnchorMin;
            r.AnchorMax = a.AnchorMax;
            r.Scale = a.Scale;
            r.AnchoredPosition = a.AnchoredPosition;
            var pa = a.Transform.LocalPosition;
            var pb = b.Transform.LocalPosition;
            var d = new Vector3(pb.X - pa.X, pb.Y - pa.Y, 0);
            float sx = r.Scale.X == 0 ? 1 : r.Scale.X;
            r.SizeDelta = new Vector2(d.Length() / sx, r.SizeDelta.Y);
            r.Rotation = MathUtil.SignedAngle(d, Vector3.UnitX, new Vector3(0, 0, -1));
        }
        placedForHeight = scrStageBackground?.MapHeight() ?? -1;
    }

    private void ShowSegments(int offset)
    {
        if (segments == null) GenerateSegments();
        var list = segments!;
        int k = SCR_Profile.GetMaxStage() - offset - 2;
        for (int j = 0; j < list.Length; j++)
        {
            float fill = k < 0 ? 0 : k >= list.Length ? 1 : j <= k ? 1 : 0;
            list[j]?.GetComponent<Image>()?.Material?.SetFloat(FILL_PROPERTY, fill);
        }
    }

    /// <summary>Whether segment j is filled (for tests).</summary>
    public bool IsFilled(int j) => segments != null && (segments[j].GetComponent<Image>()?.Material?.GetFloat(FILL_PROPERTY) ?? 0) >= 0.5f;
}

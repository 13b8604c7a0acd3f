using Dreadhold.Platform;

namespace Dreadhold.Battle;

/// <summary>The ground grid: takes its chapter's material at start.</summary>
public partial class SCR_Grid : Component
{
    public Material[] gridMaterials = Array.Empty<Material>();

    protected override void OnBegin()
    {
        int c = SCR_Gameplay.GetChapterIndex();
        var r = Object.GetComponent<MeshRenderer>();
        if (r != null && c < gridMaterials.Length)
        {
            // The deployment-zone float lives on the grid's material; keep the one shown now.
            float zone = r.SharedMaterial?.GetFloat(MaterialProps.ZoneDepth) ?? 0;
            r.SharedMaterial = gridMaterials[c];
            r.Material.SetFloat(MaterialProps.ZoneDepth, zone);
        }
    }

    /// <summary>Shows the look of chapter <paramref name="c"/> among a root's children when there is one.</summary>
    public static void ApplyChapterLook(Transform root, int c, bool water)
    {
        if (c < 0 || c >= root.ChildCount) return;
        root.GetChild(0).Object.SetActive(false);
        var child = root.GetChild(c);
        child.Object.SetActive(true);
        if (water) child.LocalPosition = new System.Numerics.Vector3(0, 0.01f, 0);
    }
}

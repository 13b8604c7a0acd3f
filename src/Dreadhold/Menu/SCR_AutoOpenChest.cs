using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>A chest that always stands open (the summary's): posed at the end of its opening, not played.</summary>
public class SCR_AutoOpenChest : Component
{
    protected override void OnBegin()
    {
        var armature = GetComponent<Armature>();
        if (armature == null) return;
        armature.GotoAndStop(SCR_CanvasGacha.ANIMATION_OPEN_CHEST, 1f);
    }
}

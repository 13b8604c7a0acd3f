using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Entities.Zombies;
using Dreadhold.Menu;
using Dreadhold.Platform;

namespace Dreadhold.Tooltips;

/// <summary>The battle's zombie under a screen point, for the tooltip.</summary>
public static class ZombieTips
{
    /// <summary>How near the pointer must come to a zombie's middle, as a fraction of the screen height.</summary>
    public const float PICK_RADIUS = 0.03f;
    /// <summary>The height of a zombie's middle above its feet.</summary>
    public const float BODY_HEIGHT = 0.6f;

    /// <summary>The living zombie whose middle is nearest the point on screen, within reach.</summary>
    public static (object key, TooltipText text)? At(Vector2 screenPoint)
    {
        var battle = SCR_Gameplay.instance;
        var cam = Camera.Main;
        if (battle == null || !battle.Exists() || cam == null) return null;
        float reach = PICK_RADIUS * Engine.Current.Screen.Height;
        float best = reach * reach;
        SCR_Zombie? found = null;
        foreach (var o in battle.zombies)
        {
            if (!o.Exists() || !o.ActiveInHierarchy) continue;
            var z = o.GetComponent<SCR_Zombie>();
            if (z == null || z.GetHealth() <= 0) continue;
            var s = cam.WorldToScreenPoint(o.Transform.Position + new Vector3(0, BODY_HEIGHT, 0));
            if (s.Z <= 0) continue;
            float d = Vector2.DistanceSquared(new Vector2(s.X, s.Y), screenPoint);
            if (d > best) continue;
            best = d;
            found = z;
        }
        if (found == null) return null;
        var name = SCR_ZombieInfo.RecordOf(found.type)?.name ?? found.type.ToString();
        return (found, TooltipText.OfZombie(name, found));
    }
}

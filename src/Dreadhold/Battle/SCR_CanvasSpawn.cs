using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>
/// The card hand and mana bar. For now it only keeps the mana, the offset panel and the hand's
/// cards; the hand's buttons come with the deployment work.
/// </summary>
public partial class SCR_CanvasSpawn : Component
{
    public const int MANA_MAX = 10;

    /// <summary>The panel that carries the hand; raised on tall screens.</summary>
    public SceneObject? rctOffset;
    public float rctOffsetY;

    /// <summary>The six cards of this battle's hand.</summary>
    public CardType[] deck = Array.Empty<CardType>();

    public float mana;

    public void SetManaIncludeFloat(float value) => mana = Math.Clamp(value, 0, MANA_MAX);
}

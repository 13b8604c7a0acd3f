using Dreadhold.Data;
using Dreadhold.Platform;

namespace Dreadhold.Tooltips;

/// <summary>A card picture that shows the card's tooltip when hovered; whoever fills the picture sets the card.</summary>
public sealed class SCR_CardTip : HoverTarget
{
    public CardType cardType = CardType.NONE;
}

using Dreadhold.Platform;

namespace Dreadhold.Data;

public partial class SCR_Templates
{
    /// <summary>A floating damage number (<see cref="SCR_Damage"/>).</summary>
    public Template? PFB_DAMAGE;

    /// <summary>A target marker (<see cref="SCR_Target"/>).</summary>
    public Template? PFB_TARGET;
}

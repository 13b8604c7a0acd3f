using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the battle's catalogue lands: the zombie templates the zombies look up.
public partial class SCR_Templates
{
    public Template? PFB_ZOMBIE_WALKER;
    public Template? PFB_ZOMBIE_FLYER;
    public Template? PFB_ZOMBIE_RUSHER;
    public Template? PFB_ZOMBIE_SPITTER;
    public Template? PFB_ZOMBIE_TANKER;
    public Template? PFB_ZOMBIE_BOOMER;
    public Template? PFB_ZOMBIE_SUMMONER;
    public Template? PFB_ZOMBIE_REINCARNATOR;
    public Template? PFB_ZOMBIE_REINCARNATOR_2ND;
}

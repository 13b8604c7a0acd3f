namespace Dreadhold.Data;

/// <summary>Switches and limits fixed when the game is built.</summary>
public static class SCR_Config
{
    /// <summary>Normal levels; after the last one there is no next level.</summary>
    public const int NUMBER_LEVELS = 30;

    /// <summary>Mana cap in a battle.</summary>
    public const int MANA_MAX = 10;

    /// <summary>Seconds per mana point.</summary>
    public const float MANA_REGEN_TIME = 2.2f;

    /// <summary>Volume of looping sound sources.</summary>
    public const float SFX_VOLUME = 1.0f;

    public const bool ENABLE_CHEAT = false;
    public const bool ENABLE_HEALTH_BARS = true;
    public const bool ENABLE_FPS = false;
    public const bool ENABLE_GOOGLE_SAVE = true;
}

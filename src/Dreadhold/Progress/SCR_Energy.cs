using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Progress;

/// <summary>
/// Energy, spent on battles and regained one point per <see cref="energyRegenTime"/> seconds of
/// real time, also while the game is closed. The stored pair "energy" and "lastTimeRegenEnergy"
/// means "this much energy at that moment"; every catch-up starts from it.
/// </summary>
public static class SCR_Energy
{
    public const string KEY_ENERGY = "energy";
    public const string KEY_LAST_TIME_REGEN_ENERGY = "lastTimeRegenEnergy";

    /// <summary>
    /// The stamp's text form: local date and time to the tick, the same on every device culture
    /// and calendar.
    /// </summary>
    public const string STAMP_FORMAT = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffff";

    public static Action? ON_ENERGY_CHANGED;

    public static int maxEnergy;

    /// <summary>Seconds per point.</summary>
    public static float energyRegenTime;

    public static int energy;

    /// <summary>The stored stamp, as read.</summary>
    public static string lastTimeRegenEnergy = "";

    /// <summary>Seconds left until the next point.</summary>
    public static float regenTime;

    static SCR_Energy() => StaticResets.Register("Dreadhold.Progress.SCR_Energy", () =>
    {
        ON_ENERGY_CHANGED = null;
        maxEnergy = 0;
        energyRegenTime = 0f;
        energy = 0;
        lastTimeRegenEnergy = "";
        regenTime = 0f;
    });

    /// <summary>Reads the limits from the common data, then catches up with the time that passed.</summary>
    public static void Load()
    {
        SCR_JsonManager.Load();
        maxEnergy = SCR_JsonManager.jsonCommon.maxEnergy;
        energyRegenTime = SCR_JsonManager.jsonCommon.energyRegenTime;
        ReCheckEnergy();
    }

    /// <summary>Replaces the running countdown with the stored truth and the real time elapsed since.</summary>
    public static void ReCheckEnergy()
    {
        // A damaged store (or a smaller cap in newer data) must not leave energy out of range.
        energy = Math.Clamp(SCR_Save.GetInt(KEY_ENERGY, maxEnergy), 0, Math.Max(0, maxEnergy));
        lastTimeRegenEnergy = SCR_Save.GetString(KEY_LAST_TIME_REGEN_ENERGY, "");
        if (lastTimeRegenEnergy.Length == 0) return;

        var now = Now();
        if (!TryParseStamp(lastTimeRegenEnergy, out var stamp))
        {
            // Nothing can be told about the time away: count the next point from now.
            Log.Debug("Unreadable energy time stamp \"" + Log.Clip(lastTimeRegenEnergy) + "\"; regeneration counts from now");
            SaveEnergy();
            regenTime = energyRegenTime;
            WriteStamp(now);
            return;
        }

        // A stamp ahead of the clock (a spend while the clock ran ahead, a damaged value) would
        // hold energy back until the clock passed it: counting restarts from now.
        if (stamp > now)
        {
            stamp = now;
            WriteStamp(now);
        }
        var elapsed = (float)(now - stamp).TotalSeconds;
        var periods = MathF.Floor(elapsed / energyRegenTime);
        if (!(periods >= 0f)) periods = 0f;
        var room = maxEnergy - energy;
        var amount = periods >= room ? room : (int)periods;

        energy += amount;
        SaveEnergy();

        if (energy >= maxEnergy)
        {
            regenTime = energyRegenTime;
            return;
        }

        var carried = energyRegenTime * amount;
        regenTime = energyRegenTime - (elapsed - carried);
        WriteStamp(stamp.AddSeconds(carried));
    }

    /// <summary>The countdown of the frame, on real time so a paused battle does not stop it.</summary>
    public static void Update()
    {
        if (energy >= maxEnergy) return;
        regenTime -= Time.UnscaledDeltaTime;
        if (regenTime <= 0f)
        {
            regenTime = energyRegenTime;
            RefillOneEnergy();
        }
    }

    /// <summary>Spends energy if there is enough; false (and nothing spent) otherwise.</summary>
    public static bool UseEnergy(int amount)
    {
        if (energy == maxEnergy)
        {
            // Regeneration counts from the moment energy leaves its maximum, a whole period
            // away: a countdown left over from before (0 on a new profile) would hand out a
            // point the stamp does not account for.
            WriteStamp(Now());
            regenTime = energyRegenTime;
        }
        if (energy - amount < 0) return false;
        energy -= amount;
        SCR_Save.SetInt(KEY_ENERGY, energy);
        ActionExt.Raise(ON_ENERGY_CHANGED);
        return true;
    }

    public static int GetEnergy() => energy;

    public static bool EnergyIsFull() => energy == maxEnergy;

    public static void SetEnergy(int value)
    {
        energy = value;
        SCR_Save.SetInt(KEY_ENERGY, energy);
        ActionExt.Raise(ON_ENERGY_CHANGED);
    }

    /// <summary>One point back, counted from now.</summary>
    public static void RefillOneEnergy()
    {
        energy = Math.Min(energy + 1, maxEnergy);
        SCR_Save.SetInt(KEY_ENERGY, energy);
        WriteStamp(Now());
        ActionExt.Raise(ON_ENERGY_CHANGED);
    }

    /// <summary>Half the maximum back, capped at the maximum.</summary>
    public static void RefillHalfEnergy()
    {
        energy = Math.Min(energy + maxEnergy / 2, maxEnergy);
        SCR_Save.SetInt(KEY_ENERGY, energy);
        ActionExt.Raise(ON_ENERGY_CHANGED);
    }

    /// <summary>The countdown as minutes and two-digit seconds, rounded up to the next whole second: 61.5 s is "1:02".</summary>
    public static string GetCurrentRegenTime()
    {
        var s = (int)MathF.Floor(regenTime) + 1;
        var minutes = s / 60;
        var seconds = s % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + (seconds > 9 ? ":" : ":0") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    public static string FormatStamp(DateTime localTime) => localTime.ToString(STAMP_FORMAT, CultureInfo.InvariantCulture);

    public static bool TryParseStamp(string text, out DateTime localTime) =>
        DateTime.TryParseExact(text, STAMP_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out localTime);

    private static DateTime Now() => Engine.Current.LocalClock.Now;

    private static void SaveEnergy()
    {
        SCR_Save.SetInt(KEY_ENERGY, energy);
        ActionExt.Raise(ON_ENERGY_CHANGED);
    }

    private static void WriteStamp(DateTime localTime)
    {
        lastTimeRegenEnergy = FormatStamp(localTime);
        SCR_Save.SetString(KEY_LAST_TIME_REGEN_ENERGY, lastTimeRegenEnergy);
    }
}

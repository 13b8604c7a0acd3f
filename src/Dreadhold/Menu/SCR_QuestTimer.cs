/*
 * Works the remaining time out afresh from the local clock when shown and on every tick, so no
 * count is kept here.
 */
using System.Globalization;
using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>The time until tomorrow's quests, "HH:MM:SS", counted to the main menu's midnight.</summary>
public class SCR_QuestTimer : Component
{
    public Text? txtTime;

    protected override void OnCreate() => txtTime ??= GetComponent<Text>();

    protected override void OnShown() => Refresh();

    protected override void OnTick() => Refresh();

    public void Refresh()
    {
        if (txtTime != null) txtTime.Value = Format(TimeToMidnight());
    }

    public static TimeSpan TimeToMidnight()
    {
        var now = Engine.Current.LocalClock.Now;
        // Until the menu's OnBegin sets its midnight, or with no menu, the start of the next local
        // day stands in.
        var midnight = SCR_MainMenu.instance is { } menu && menu.midnight != default ? menu.midnight : now.Date.AddDays(1);
        return midnight - now;
    }

    /// <summary>Two-digit hours, minutes and seconds; never below zero.</summary>
    public static string Format(TimeSpan left)
    {
        // The clock can pass midnight before the menu's own tick renews it.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var seconds = (long)Math.Floor(left.TotalSeconds);
        // Hours are not wrapped into days; 3725 seconds gives 01:02:05.
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }
}

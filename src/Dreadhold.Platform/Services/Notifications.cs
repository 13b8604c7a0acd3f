/*
 * Keeps scheduled notifications and their channels in memory, with a variant that mirrors the
 * schedule to a JSON file. FileNotifications loads that file while it is constructed; after that,
 * each Schedule or CancelAll changes the inherited list first and then rewrites the whole file
 * from it. Channels are not written, so they must be registered again on each launch. Nothing here
 * watches the clock: an entry whose FireTime has passed stays pending until CancelAll.
 */
using System.Globalization;
using System.Text.Json;

namespace Dreadhold.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = 3);

public sealed class ScheduledNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    /// <summary>Local date and time at which it fires.</summary>
    public DateTime FireTime { get; set; }
    public string IntentData { get; set; } = "";
    public string ChannelId { get; set; } = "";
}

/// <summary>Local notifications: channels, schedule, cancel all, and what the app was opened from.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(ScheduledNotification notification);
    void CancelAll();
    /// <summary>The intent data of the notification the app was opened from, once per launch; null otherwise.</summary>
    string? TakeOpenedFrom();
    IReadOnlyList<ScheduledNotification> Pending { get; }
    IReadOnlyList<NotificationChannel> Channels { get; }
}

/// <summary>Notifications kept in memory; tests set <see cref="OpenedFrom"/>.</summary>
public class InMemoryNotifications : ILocalNotifications
{
    protected readonly List<ScheduledNotification> PendingList = new();
    protected readonly List<NotificationChannel> ChannelList = new();

    public string? OpenedFrom { get; set; }
    /// <summary>
    /// A live view of the list, not a snapshot: calling Schedule while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Pending => PendingList;
    public IReadOnlyList<NotificationChannel> Channels => ChannelList;

    public virtual void RegisterChannel(NotificationChannel channel)
    {
        // Registering an Id again replaces the earlier channel and moves it to the end; Ids are
        // compared case-sensitively.
        ChannelList.RemoveAll(c => c.Id == channel.Id);
        ChannelList.Add(channel);
    }

    /// <summary>
    /// Keeps the caller's own object and does not look for duplicates, so scheduling it twice gives
    /// two entries.
    /// </summary>
    public virtual void Schedule(ScheduledNotification notification) => PendingList.Add(notification);

    public virtual void CancelAll() => PendingList.Clear();

    public string? TakeOpenedFrom()
    {
        var v = OpenedFrom;
        OpenedFrom = null;
        return v;
    }
}

/// <summary>
/// The desktop's notifications: the schedule is kept as JSON in the data folder (there is no
/// system tray service to hand it to); "opened from" comes from the command line, once.
/// </summary>
public sealed class FileNotifications : InMemoryNotifications
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly string _path;

    public FileNotifications(string dataFolder, string? openedFrom)
    {
        _path = Path.Combine(dataFolder, "notifications.json");
        OpenedFrom = string.IsNullOrWhiteSpace(openedFrom) ? null : openedFrom;
        // Needs _path, and may write the file as well when it finds it unreadable.
        Load();
    }

    public string FilePath => _path;

    public override void Schedule(ScheduledNotification notification)
    {
        base.Schedule(notification);
        Save();
    }

    public override void CancelAll()
    {
        base.CancelAll();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            // The JSON text "null" deserializes to null without an error, so it is thrown into the
            // same recovery as malformed JSON.
            var items = JsonSerializer.Deserialize<List<Stored>>(File.ReadAllText(_path)) ?? throw new JsonException("null");
            foreach (var s in items)
                PendingList.Add(new ScheduledNotification
                {
                    Title = s.Title ?? "", Text = s.Text ?? "", IntentData = s.IntentData ?? "", ChannelId = s.ChannelId ?? "",
                    FireTime = DateTime.Parse(s.FireTime ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                });
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or ArgumentException)
        {
            // Entries are added one by one, so a bad FireTime in the third would leave two behind;
            // clearing makes the load all or nothing.
            PendingList.Clear();
            Log.Debug($"The notification schedule \"{_path}\" was unreadable and has been replaced ({ex.Message}).");
            Save();
        }
    }

    private void Save()
    {
        try
        {
            var items = PendingList.Select(n => new Stored
            {
                Title = n.Title, Text = n.Text, IntentData = n.IntentData, ChannelId = n.ChannelId,
                FireTime = n.FireTime.ToString("O", CultureInfo.InvariantCulture),
            }).ToList();
            // The text goes to a neighbouring file first, so a write that fails halfway leaves the
            // previous schedule in place.
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(items, Indented));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The list in memory keeps the change, and the next Save that succeeds writes it out.
            Log.Debug($"The notification schedule could not be saved to \"{_path}\" ({ex.Message}).");
        }
    }

    /// <summary>
    /// Properties are nullable because the file may omit them: Load turns missing text into "", but
    /// a missing FireTime fails to parse and discards the schedule.
    /// </summary>
    private sealed class Stored
    {
        public string? Title { get; set; }
        public string? Text { get; set; }
        public string? FireTime { get; set; }
        public string? IntentData { get; set; }
        public string? ChannelId { get; set; }
    }
}

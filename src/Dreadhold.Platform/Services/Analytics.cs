using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dreadhold.Platform;

/// <summary>One reported event: its kind (app event or custom), name, time and typed parameters.</summary>
public sealed class AnalyticsEvent
{
    public string Kind { get; init; } = "";
    public string Name { get; init; } = "";
    public DateTime Time { get; init; }
    public IReadOnlyDictionary<string, object> Parameters { get; init; } = new Dictionary<string, object>();
}

/// <summary>The app-events SDK and the custom analytics service.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }
    /// <summary>Initializes; the completion and the visibility callbacks come on later steps.</summary>
    void Initialize(Action onInitialized, Action<bool> onGameShown);
    void ActivateApp();
    /// <summary>An app event; parameter values are int, float or string.</summary>
    void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>Keeps every event in memory; tests read <see cref="Events"/>.</summary>
public class RecordingAnalytics : IAnalytics
{
    public readonly List<AnalyticsEvent> Events = new();
    public bool FailInitialize { get; set; }
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Initialize(Action onInitialized, Action<bool> onGameShown)
    {
        IsInitialized = !FailInitialize;
        Engine.Current.Callbacks.Post(onInitialized);
    }

    public void ActivateApp()
    {
        Activations++;
        Record("activate", "activate_app", null);
    }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => Record("app", name, parameters);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => Record("custom", name, parameters);

    public IEnumerable<AnalyticsEvent> Named(string name) => Events.Where(e => e.Name == name);

    protected virtual void Record(string kind, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var now = Engine.HasCurrent ? Engine.Current.LocalClock.Now : DateTime.Now;
        Events.Add(new AnalyticsEvent
        {
            Kind = kind, Name = name, Time = now,
            Parameters = parameters == null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters),
        });
    }
}

/// <summary>
/// The desktop's analytics: one JSON line per event appended to a file in the data folder, and a
/// debug log line. A damaged file is replaced with one log line and never stops the game.
/// </summary>
public sealed class FileAnalytics : RecordingAnalytics
{
    private readonly string _path;

    public FileAnalytics(string dataFolder)
    {
        _path = Path.Combine(dataFolder, "analytics.jsonl");
        Validate();
    }

    public string FilePath => _path;

    protected override void Record(string kind, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        base.Record(kind, name, parameters);
        Events.RemoveAt(Events.Count - 1); // the file is the record; keep memory flat
        var line = Line(kind, name, parameters);
        Log.Debug($"analytics: {line}");
        // No byte-order mark: each line is a JSON document on its own.
        try { File.AppendAllText(_path, line + "\n", new UTF8Encoding(false)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Analytics could not be written to \"{_path}\" ({ex.Message}).");
        }
    }

    internal static string Line(string kind, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        var now = Engine.HasCurrent ? Engine.Current.LocalClock.Now : DateTime.Now;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", now.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    w.WriteStartObject(key);
                    switch (value)
                    {
                        case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                        case float f: w.WriteString("type", "float"); w.WriteNumber("value", f); break;
                        case double d: w.WriteString("type", "float"); w.WriteNumber("value", d); break;
                        default: w.WriteString("type", "text"); w.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                    w.WriteEndObject();
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private void Validate()
    {
        try
        {
            if (!File.Exists(_path)) return;
            foreach (var line in File.ReadLines(_path))
            {
                if (line.Length == 0) continue;
                using var _ = JsonDocument.Parse(line);
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or DecoderFallbackException)
        {
            Log.Debug($"The analytics file \"{_path}\" was damaged and has been replaced ({ex.Message}).");
            try { File.WriteAllText(_path, ""); } catch (IOException) { }
        }
    }
}

/// <summary>Opens an external link (the store page) from a fixed address.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>
/// The system's opener, started without a shell and only for http(s) addresses, so the address
/// can never become a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Debug($"Refused to open \"{url}\": only web addresses are opened.");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Debug($"Could not open \"{uri.AbsoluteUri}\": {ex.Message}");
        }
    }
}

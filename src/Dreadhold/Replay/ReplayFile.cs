/*
 * Turns one recorded battle into JSON text and back, and tells whether the game data has changed
 * since it was recorded. A recorder fills the public fields directly, takes the hashes from
 * HashFiles and calls Save, which writes the text built by ToJson. Load reads a file and hands its
 * text to Parse, which checks the members through the nested Reader and throws a ReplayException
 * at the first that does not fit. DataMismatch then hashes the present data and compares it with
 * the stored hashes. ToJson and Parse spell out the same member names separately, so a change to
 * one needs the matching change in the other.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dreadhold.Platform;

namespace Dreadhold.Replay;

/// <summary>A replay that cannot be used: the message names the file and what is wrong.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>Something that happened between steps: focus, pause, speed, a runner's answer to an offer.</summary>
public readonly record struct ReplayEvent(long step, string kind, int value);

/// <summary>How the recorded battle ended (or stood, when the recording stopped first).</summary>
public sealed record ReplayResult(string state, long steps, int barrierHealth, int barrierMaxHealth, int gateHealth, int gateMaxHealth, int zombiesKilled);

/// <summary>
/// One recorded battle: where it started (level, seed and random streams, viewport, the profile
/// it was played with, the tutorial step on screen), the input state each step was handed (a row
/// written only when it changed), the events between steps, the hashes of the data it was played
/// on, and how it ended. Written as one small JSON file.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Parse looks for this text before anything else, so changing it turns away every replay
    /// already saved.
    /// </summary>
    public const string FORMAT = "dreadhold-replay";
    /// <summary>
    /// Parse accepts this number only; raise it when the layout changes, so that older files are
    /// refused by version and not by some missing member.
    /// </summary>
    public const int VERSION = 1;
    /// <summary>Larger files are not read: no battle records that much.</summary>
    public const long MAX_BYTES = 32L * 1024 * 1024;

    // Event kinds.
    public const string FOCUS = "focus";
    /// <summary>
    /// The value is 1 when the pause popup opens and 0 when it closes.
    /// </summary>
    public const string PAUSE = "pause";
    /// <summary>
    /// The value is the new number of steps per tick. The recorder starts from 1, so a battle
    /// played at 1 throughout has no such event.
    /// </summary>
    public const string SPEED = "speed";
    public const string UPGRADE = "upgrade";

    /// <summary>
    /// Also picks which level files HashFiles hashes, so it must be set before the hashes are taken
    /// or compared.
    /// </summary>
    public int level;
    public ulong seed;
    public int viewportWidth, viewportHeight;
    /// <summary>"window" or "simulate".</summary>
    public string recordedBy = "window";
    public bool bot, tutorial;
    /// <summary>The game-time limit of a runner's battle (0: none).</summary>
    public double seconds;
    public int tutorialStep;
    /// <summary>
    /// Parse insists on exactly six entries, so a change in the number of random streams makes
    /// older files unreadable.
    /// </summary>
    public ulong[] random = [];
    /// <summary>
    /// Ordinal sorting gives the same member order on every machine, whatever its culture. A key
    /// the store did not hold when recording began is simply absent.
    /// </summary>
    public SortedDictionary<string, int> profileInts = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> profileStrings = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Names the values in each row, in row order: columns[0] describes row[1], because row[0]
    /// holds the step.
    /// </summary>
    public List<string> columns = [];
    /// <summary>Each row: the step number, then one value per column.</summary>
    public List<double[]> rows = [];
    /// <summary>
    /// An event's step counts the steps taken before it, so 0 means before the first one.
    /// </summary>
    public List<ReplayEvent> events = [];
    /// <summary>
    /// Stays null when no result was recorded; ToJson then leaves the member out and Parse accepts
    /// its absence.
    /// </summary>
    public ReplayResult? result;
    /// <summary>The runner's outcome line, when a runner recorded it.</summary>
    public string? line;

    // ---- writing

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last buffered bytes;
        // reading the stream before that would give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", FORMAT);
            w.WriteNumber("version", VERSION);
            w.WriteNumber("level", level);
            w.WriteString("seed", seed.ToString(CultureInfo.InvariantCulture));
            w.WriteStartArray("viewport");
            w.WriteNumberValue(viewportWidth);
            w.WriteNumberValue(viewportHeight);
            w.WriteEndArray();
            w.WriteString("recordedBy", recordedBy);
            w.WriteBoolean("bot", bot);
            w.WriteBoolean("tutorial", tutorial);
            w.WriteNumber("seconds", seconds);
            w.WriteNumber("tutorialStep", tutorialStep);
            // Whole 64-bit states do not survive a JSON number: written as text.
            w.WriteStartArray("random");
            foreach (var r in random) w.WriteStringValue(r.ToString(CultureInfo.InvariantCulture));
            w.WriteEndArray();
            w.WriteStartObject("profile");
            w.WriteStartObject("ints");
            foreach (var (k, v) in profileInts) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in profileStrings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("files");
            foreach (var (k, v) in files) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("input");
            w.WriteStartArray("columns");
            foreach (var c in columns) w.WriteStringValue(c);
            w.WriteEndArray();
            // Looked up once for all rows. Index i here belongs to row[i + 1], hence the i - 1
            // below.
            var kinds = columns.Select(KindOf).ToArray();
            w.WriteStartArray("rows");
            foreach (var row in rows)
            {
                w.WriteStartArray();
                w.WriteNumberValue((long)row[0]);
                for (int i = 1; i < row.Length; i++)
                {
                    // Narrowing to float writes the short form: 0.1f held as a double would print
                    // as 0.10000000149011612, but as a float it prints as 0.1. Parse reads that
                    // back as the double 0.1, which gives the same float again once cast. Other
                    // kinds are cut to whole numbers. The writer throws on NaN or infinity, so
                    // rows must hold finite values.
                    if (kinds[i - 1] == InputColumnKind.Real) w.WriteNumberValue((float)row[i]);
                    else w.WriteNumberValue((long)row[i]);
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("events");
            foreach (var e in events)
            {
                w.WriteStartObject();
                w.WriteNumber("step", e.step);
                w.WriteString("kind", e.kind);
                w.WriteNumber("value", e.value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (result != null)
            {
                w.WritePropertyName("result");
                // Member names come from the parameter names of ReplayResult, and Parse asks for
                // the same names as text; renaming a parameter changes the file format.
                JsonSerializer.Serialize(w, result);
            }
            if (line != null) w.WriteString("line", line);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the file whole or not at all (a temporary file moved into place).</summary>
    public void Save(string path)
    {
        // Made absolute first so that a bare name such as "a.json" still has a folder to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Kept in the same folder as the target, so the move is a rename and not a copy across
        // drives.
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(), new UTF8Encoding(false));
        // An older replay at this path stays intact until here, since a failed write above throws
        // first. Such IO errors go to the caller, and BattleRecorder turns them into a message.
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// A column name unknown to the codec, as a loaded file may hold, counts as Real so that its
    /// fractions are not cut off when written again.
    /// </summary>
    private static InputColumnKind KindOf(string column)
    {
        int i = IndexOf(InputStateCodec.Columns, column);
        return i < 0 ? InputColumnKind.Real : InputStateCodec.Kinds[i];
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    // ---- reading

    /// <summary>Reads a replay file; a missing, damaged or foreign file gives a message naming it and what is wrong.</summary>
    public static ReplayFile Load(string path)
    {
        string name = path;
        string text;
        try
        {
            // An empty path makes this constructor throw ArgumentException, which is one reason
            // the filter below lists it.
            var info = new FileInfo(path);
            // The catch below does not list ReplayException, so this message and the next reach
            // the caller unwrapped. A folder at this path also counts as not existing.
            if (!info.Exists) throw new ReplayException($"{name}: no such replay file.");
            // Checked before reading, so an oversized file is never pulled into memory; exactly
            // MAX_BYTES still passes.
            if (info.Length > MAX_BYTES) throw new ReplayException($"{name}: {info.Length} bytes is too large for a replay (at most {MAX_BYTES}).");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"{name}: cannot be read ({e.Message}).");
        }
        return Parse(text, name);
    }

    /// <summary>
    /// The name is used only in messages. The caller gets either a file that passed every check or
    /// a ReplayException; members not asked for are ignored.
    /// </summary>
    public static ReplayFile Parse(string text, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new ReplayException($"{name}: not a replay, the JSON is damaged ({e.Message})."); }
        // Elements are views into the document and die with it, so everything kept in the result
        // is copied out as strings and numbers inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // Comes before the member checks so that unrelated JSON is called foreign rather than
            // reported as lacking some member. The kind is tested first because GetString throws
            // on a number.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT)
                throw new ReplayException($"{name}: not a Dreadhold replay (no \"format\": \"{FORMAT}\").");
            var r = new Reader(root, name);
            // Read before the other members, since a file of another version may lack them or
            // shape them differently.
            int version = r.Int("version");
            if (version != VERSION) throw new ReplayException($"{name}: replay version {version}; this build reads version {VERSION}.");
            var f = new ReplayFile
            {
                level = r.Int("level"),
                seed = r.ULong(root, "seed"),
                recordedBy = r.Str("recordedBy"),
                bot = r.Bool("bot"),
                tutorial = r.Bool("tutorial"),
                seconds = r.Double("seconds"),
                tutorialStep = r.Int("tutorialStep"),
            };
            var viewport = r.Array(root, "viewport");
            if (viewport.GetArrayLength() != 2) throw r.Wrong("viewport", "two numbers, width and height");
            f.viewportWidth = r.IntOf(viewport[0], "viewport");
            f.viewportHeight = r.IntOf(viewport[1], "viewport");
            if (f.viewportWidth is < 1 or > 16384 || f.viewportHeight is < 1 or > 16384) throw r.Wrong("viewport", "a size from 1 to 16384 pixels");
            // A number such as 1e999 parses to infinity without an error, so finiteness needs its
            // own test.
            if (f.seconds < 0 || !double.IsFinite(f.seconds)) throw r.Wrong("seconds", "a number of seconds, 0 or more");
            var random = r.Array(root, "random");
            f.random = random.EnumerateArray().Select(e => r.ULongOf(e, "random")).ToArray();
            if (f.random.Length != 6) throw r.Wrong("random", "six stream states");

            var profile = r.Object(root, "profile");
            // Keys are free here, so only the values are checked. When a name occurs twice the
            // later value wins, because the indexer overwrites.
            foreach (var p in r.Object(profile, "ints").EnumerateObject())
                f.profileInts[p.Name] = r.IntOf(p.Value, "profile.ints." + p.Name);
            foreach (var p in r.Object(profile, "strings").EnumerateObject())
                f.profileStrings[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw r.Wrong("profile.strings." + p.Name, "text");
            foreach (var p in r.Object(root, "files").EnumerateObject())
                f.files[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw r.Wrong("files." + p.Name, "a hash");

            var input = r.Object(root, "input");
            foreach (var c in r.Array(input, "columns").EnumerateArray())
                f.columns.Add(c.ValueKind == JsonValueKind.String ? c.GetString()! : throw r.Wrong("input.columns", "names"));
            // Starting at 0 forces the first row to step 1 or later, matching the recorder, which
            // counts before it writes. Steps 1, 5, 9 pass, while 1, 5, 5 fails; a gap means the
            // input stayed the same in between.
            long lastStep = 0;
            int n = 0;
            foreach (var row in r.Array(input, "rows").EnumerateArray())
            {
                n++;
                // The exact length is required before the values are read, which keeps values[i]
                // below within its array.
                if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != f.columns.Count + 1)
                    throw r.Wrong($"input.rows[{n - 1}]", $"a step and {f.columns.Count} values");
                var values = new double[f.columns.Count + 1];
                int i = 0;
                foreach (var v in row.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out values[i]) || !double.IsFinite(values[i]))
                        throw r.Wrong($"input.rows[{n - 1}]", "numbers");
                    i++;
                }
                if (values[0] <= lastStep || values[0] != Math.Floor(values[0]))
                    throw r.Wrong($"input.rows[{n - 1}]", "step numbers that go up");
                lastStep = (long)values[0];
                f.rows.Add(values);
            }
            foreach (var e in r.Array(root, "events").EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw r.Wrong("events", "objects");
                var er = new Reader(e, name, "events.");
                long step = er.Long("step");
                // Unlike a row, an event may have step 0: a pause noticed while recording step 1
                // is stored as step 1 - 1 = 0.
                if (step < 0) throw r.Wrong("events.step", "0 or more");
                f.events.Add(new ReplayEvent(step, er.Str("kind"), er.Int("value")));
            }
            // Optional, but once an object is present all its members are required; any other kind
            // of value is treated as no result.
            if (root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.Object)
            {
                var rr = new Reader(result, name, "result.");
                f.result = new ReplayResult(rr.Str("state"), rr.Long("steps"), rr.Int("barrierHealth"), rr.Int("barrierMaxHealth"),
                    rr.Int("gateHealth"), rr.Int("gateMaxHealth"), rr.Int("zombiesKilled"));
            }
            if (root.TryGetProperty("line", out var l) && l.ValueKind == JsonValueKind.String) f.line = l.GetString();
            return f;
        }
    }

    /// <summary>
    /// Typed access to the members of one JSON object. The prefix only affects messages: with
    /// "events.", a bad "step" is reported as "events.step". Methods taking a parent read from that
    /// nested object instead of the reader's own.
    /// </summary>
    private readonly struct Reader(JsonElement element, string name, string prefix = "")
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can use it in a throw
        /// expression.
        /// </summary>
        public ReplayException Wrong(string member, string wanted) =>
            new($"{name}: \"{prefix}{member}\" should be {wanted}.");

        /// <summary>
        /// The parent must already be known to be an object, because TryGetProperty throws
        /// InvalidOperationException on any other kind.
        /// </summary>
        private JsonElement Get(JsonElement parent, string member) =>
            parent.TryGetProperty(member, out var v) ? v : throw new ReplayException($"{name}: \"{prefix}{member}\" is missing.");

        public int Int(string member) => IntOf(Get(element, member), member);
        public long Long(string member) => Get(element, member) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt64(out var x) ? x : throw Wrong(member, "a whole number");
        public double Double(string member) => Get(element, member) is { ValueKind: JsonValueKind.Number } v ? v.GetDouble() : throw Wrong(member, "a number");
        public bool Bool(string member) => Get(element, member) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : throw Wrong(member, "true or false");
        public string Str(string member) => Get(element, member) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : throw Wrong(member, "text");
        public ulong ULong(JsonElement parent, string member) => ULongOf(Get(parent, member), member);
        public JsonElement Array(JsonElement parent, string member) => Get(parent, member) is { ValueKind: JsonValueKind.Array } v ? v : throw Wrong(member, "a list");
        public JsonElement Object(JsonElement parent, string member) => Get(parent, member) is { ValueKind: JsonValueKind.Object } v ? v : throw Wrong(member, "an object");

        /// <summary>
        /// TryGetInt32 fails on fractions and on values outside the range, so both 1.5 and
        /// 3000000000 are refused rather than rounded or wrapped.
        /// </summary>
        public int IntOf(JsonElement v, string member) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var x) ? x : throw Wrong(member, "a whole number");

        /// <summary>
        /// NumberStyles.None allows digits only: "42" passes, while "-1", " 42" and an empty text
        /// are refused, as is anything above the 64-bit range.
        /// </summary>
        public ulong ULongOf(JsonElement v, string member) =>
            v.ValueKind == JsonValueKind.String && ulong.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var x) ? x : throw Wrong(member, "whole numbers written as text");
    }

    // ---- the data it was played on

    /// <summary>
    /// A hash of each data table and of the level's own files, by resource path. The texts of the
    /// two languages are left out: they change no battle.
    /// </summary>
    public static SortedDictionary<string, string> HashFiles(ResourceLoader resources, int level)
    {
        var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(resources.RootFolder))
            foreach (var file in Directory.GetFiles(resources.RootFolder, "*.json").Order(StringComparer.Ordinal))
            {
                string rel = Path.GetFileName(file);
                // Skipped here, so editing texts does not make older replays mismatch.
                if (rel == Data.SCR_JsonManager.LOCALIZATION + ".json") continue;
                hashes[rel] = Hash(resources.LoadBytes(rel));
            }
        // These paths carry no extension: Exists takes them bare, while LoadBytes and the stored
        // key need ".json". A level file that does not exist gets no entry, which lets
        // DataMismatch notice when one appears or goes.
        foreach (var path in new[] { Data.SCR_JsonManager.GetLevelPath(level), Data.SCR_JsonManager.GetLevelObstaclesPath(level), Data.SCR_JsonManager.GetLevelSoldiersPath(level) })
            if (resources.Exists(path)) hashes[path + ".json"] = Hash(resources.LoadBytes(path + ".json"));
        return hashes;
    }

    /// <summary>
    /// Keeps the first 16 of the 32 SHA-256 bytes, giving 32 hex digits. Changing the length or the
    /// letter case would make all stored hashes differ.
    /// </summary>
    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16));

    /// <summary>Null when the data still matches; otherwise what changed, for a clear refusal.</summary>
    public string? DataMismatch(ResourceLoader resources, string name)
    {
        var now = HashFiles(resources, level);
        // Goes over the names from both sides, so added and removed files count as well as edited
        // ones. With a and b stored, and now a unchanged, b different and c added, the list is "b,
        // c (new)".
        var changed = files.Keys.Union(now.Keys).Order(StringComparer.Ordinal)
            .Where(k => !files.TryGetValue(k, out var a) || !now.TryGetValue(k, out var b) || a != b)
            .Select(k => !now.ContainsKey(k) ? k + " (gone)" : !files.ContainsKey(k) ? k + " (new)" : k)
            .ToList();
        if (changed.Count == 0) return null;
        return $"{name}: recorded with other game data; it would not play the same battle. Changed since: {string.Join(", ", changed)}.";
    }
}

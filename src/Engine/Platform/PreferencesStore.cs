using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integers, floats and strings under string keys, kept in prefs.json. Changes collect in memory; the frame's end
/// (and pause, focus loss and quit) commits them together as one whole-file write, done off the frame thread by a
/// <see cref="DiskWriter"/>, so the file on disk is always a state the game was in between two frames.
/// A file that cannot be read, for any reason, is never written over: it is moved aside and the store starts
/// empty, or, where it cannot be moved, the run plays in memory and writes nothing. Each case warns once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "its JSON writer writes into a buffer in memory and holds nothing to release")]
public sealed class PreferencesStore
{
    /// <summary>A larger file is taken as damaged: the game's own never comes near it.</summary>
    public const long MaxFileBytes = 1 << 20;

    enum Kind { Int, Float, String }

    readonly record struct Value(Kind Kind, long I, double F, string? S);

    // The comparers a value's equality uses, made with the store rather than at the first write in play.
    static void MakeComparers() => _ = new Value(Kind.Int, 0, 0, "") == new Value(Kind.Int, 0, 0, null);

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    // Room for every key a game of this size keeps (progress, switches, a best per level, the shop's items) from
    // the start: a key first set in play (a level's first best) then grows nothing on the frame thread.
    const int ExpectedKeys = 256;
    readonly Dictionary<string, Value> values = new(ExpectedKeys);
    readonly string? path;
    readonly FileOps files;
    readonly DiskWriter writer;
    bool dirty;
    // The file on disk could not be read nor moved aside: nothing may be written over it this run.
    bool readOnly;
    long committed;
    int warnedWrite;
    // Used on the writer thread only.
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    Utf8JsonWriter? json;
    // The hand-off to the writer, under `gate`. Each commit copies the values into `pending` and queues
    // `commitJob` once more; a run of the job that has later runs still queued is a commit that a later one
    // holds, and skips, so the write of the latest state keeps that commit's place in the writer's order. Two
    // snapshot arrays that trade places and one job: committing allocates nothing once they are big enough.
    readonly object gate = new();
    KeyValuePair<string, Value>[] pending = new KeyValuePair<string, Value>[ExpectedKeys], writing = new KeyValuePair<string, Value>[ExpectedKeys];
    int pendingCount;
    long queuedRuns, doneRuns;
    // The number (in Commits) of the commit in `pending`, and of the latest one known to be on disk.
    long pendingCommit, storedCommit, finishedCommit;
    // Made with a store backed by a file, not by its first commit (a frame of play).
    readonly CommitJob? commitJob;

    /// <summary>A store kept in memory only (tests, tools).</summary>
    public PreferencesStore()
    {
        files = FileOps.Real;
        writer = DiskWriter.Shared;
        MakeComparers();
    }

    /// <summary>A store backed by the given file; <paramref name="files"/> and <paramref name="writer"/> are for tests.</summary>
    public PreferencesStore(string filePath, FileOps? files = null, DiskWriter? writer = null)
    {
        MakeComparers();
        commitJob = new CommitJob(this);
        path = Path.GetFullPath(filePath);
        this.files = files ?? FileOps.Real;
        this.writer = writer ?? DiskWriter.Shared;
        Load();
    }

    public string? FilePath => path;

    /// <summary>True when the file on disk could not be read nor moved aside, so this run writes nothing.</summary>
    public bool IsReadOnly => readOnly;

    /// <summary>Commits handed to the writer so far.</summary>
    public long Commits => committed;

    /// <summary>
    /// How many of the <see cref="Commits"/> are on disk: every commit up to this number has been written whole
    /// (a later one holds what an earlier, skipped one did). A failed write leaves it where it was.
    /// </summary>
    public long StoredCommits => Interlocked.Read(ref storedCommit);

    /// <summary>How many of the <see cref="Commits"/> the writer is done with, written or failed (a full disk).</summary>
    public long FinishedCommits => Interlocked.Read(ref finishedCommit);

    /// <summary>Opens prefs.json in a data folder.</summary>
    public static PreferencesStore InFolder(string dataFolder, FileOps? files = null, DiskWriter? writer = null) =>
        new(Path.Combine(dataFolder, "prefs.json"), files, writer);

    void Load()
    {
        if (path == null) return;
        SweepTemporaries();
        if (LinkProblem(path) is { } broken) { Damaged(broken); return; }
        if (Directory.Exists(path)) { Damaged("it is a folder, not a file"); return; }
        long length;
        try { length = files.Length(path); }
        catch (Exception e) { Damaged($"its size cannot be read ({LogText.Plain(e.Message)})"); return; }
        if (length < 0) return;
        if (length > MaxFileBytes) { Damaged($"it is {length} bytes, more than the {MaxFileBytes} a preferences file may hold"); return; }
        try
        {
            var bytes = files.ReadAll(path, MaxFileBytes);
            if (bytes.LongLength > MaxFileBytes) throw new FormatException($"it grew to {bytes.LongLength} bytes while being read");
            Parse(bytes);
        }
        catch (Exception e)
        {
            // Whatever the reason (unreadable, not UTF-8, not JSON, a repeated key, a wrong type), the file is kept.
            values.Clear();
            Damaged(LogText.Plain(e.Message));
        }
    }

    void Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        StrictUtf8.GetCharCount(span);
        // A key given twice (at any depth) is refused by the parser: which one the game would keep is a guess.
        using var doc = JsonDocument.Parse(span.ToArray(), StrictOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var prop in root.EnumerateObject())
        {
            string key = prop.Name;
            var entry = prop.Value;
            if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{LogText.Plain(key, 60)}' is not an object");
            JsonElement type = default, value = default;
            bool hasType = false, hasValue = false;
            foreach (var field in entry.EnumerateObject())
            {
                if (field.NameEquals("type")) { type = field.Value; hasType = true; }
                else if (field.NameEquals("value")) { value = field.Value; hasValue = true; }
            }
            if (!hasType || type.ValueKind != JsonValueKind.String || !hasValue)
                throw new FormatException($"entry '{LogText.Plain(key, 60)}' needs a \"type\" and a \"value\"");
            values[key] = type.GetString() switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var i) => new Value(Kind.Int, i, 0, null),
                "float" when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var f) && double.IsFinite(f) => new Value(Kind.Float, 0, f, null),
                "string" when value.ValueKind == JsonValueKind.String => new Value(Kind.String, 0, 0, value.GetString()),
                var t => throw new FormatException($"entry '{LogText.Plain(key, 60)}' of type '{LogText.Plain(t, 20)}' holds {Summary(value)}"),
            };
        }
    }

    static readonly JsonDocumentOptions StrictOptions = new() { AllowDuplicateProperties = false };

    static string Summary(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => "the number " + LogText.Plain(v.GetRawText(), 30),
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    void Damaged(string reason)
    {
#pragma warning disable RS0030 // the name of the file moved aside tells the player when it was found damaged
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; Exists(aside); n++) aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{stamp}-{n}");
        try
        {
            files.Move(path!, aside);
            Debug.LogWarning($"Preferences file {path} cannot be used ({reason}); it was moved to {aside} and the game starts with defaults.");
        }
        catch (Exception e)
        {
            readOnly = true;
            Debug.LogWarning($"Preferences file {path} cannot be used ({reason}) and cannot be moved aside ({LogText.Plain(e.Message)}); the game plays with defaults and writes nothing over it this run.");
        }
    }

    // A link that leads nowhere is damaged like any other unusable file: writing through it would make its
    // missing folder, outside the data folder.
    static string? LinkProblem(string p)
    {
        try
        {
            var info = new FileInfo(p);
            var link = info.LinkTarget;
            if (link == null) return null;
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return "it is a loop of links"; }
            if (target == null || !target.Exists) return $"it is a link to '{LogText.Plain(link, 120)}', which does not exist";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool Exists(string p) => File.Exists(p) || new FileInfo(p).LinkTarget != null;

    // Temporary files of writes that a kill cut short.
    void SweepTemporaries()
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            foreach (var tmp in Directory.EnumerateFiles(dir, AtomicFile.TempPattern(Path.GetFileName(path!))))
                files.Delete(tmp);
        }
        catch (Exception) { /* leftovers only cost space */ }
    }

    /// <summary>
    /// Hands this frame's changes to the writer as one whole-file write. Does nothing (and allocates nothing)
    /// when nothing changed; the engine calls it at the end of each frame and on pause, focus loss and quit.
    /// </summary>
    public void Commit()
    {
        if (!dirty) return;
        dirty = false;
        if (path == null || readOnly) return;
        lock (gate)
        {
            if (pending.Length < values.Count) pending = new KeyValuePair<string, Value>[Math.Max(values.Count, 2 * pending.Length)];
            int n = 0;
            foreach (var kv in values) pending[n++] = kv;
            pendingCount = n;
            queuedRuns++;
            pendingCommit = ++committed;
        }
        writer.Enqueue(commitJob!);
    }

    /// <summary>Commits and waits until everything committed is on disk (quitting, tests).</summary>
    public void Flush()
    {
        Commit();
        writer.Flush();
    }

    sealed class CommitJob(PreferencesStore store) : IDiskJob
    {
        public void Run() => store.RunCommit();
    }

    void RunCommit()
    {
        int count;
        long number;
        lock (gate)
        {
            // A later commit already queued holds everything this one does.
            if (++doneRuns < queuedRuns) return;
            (writing, pending) = (pending, writing);
            count = pendingCount;
            number = pendingCommit;
        }
        if (Write(writing.AsSpan(0, count))) Interlocked.Exchange(ref storedCommit, number);
        Interlocked.Exchange(ref finishedCommit, number);
    }

    bool Write(ReadOnlySpan<KeyValuePair<string, Value>> snapshot)
    {
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer, WriterOptions);
        else json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (key, v) in snapshot)
        {
            json.WriteStartObject(key);
            switch (v.Kind)
            {
                case Kind.Int: json.WriteString("type", "int"); json.WriteNumber("value", v.I); break;
                case Kind.Float: json.WriteString("type", "float"); json.WriteNumber("value", v.F); break;
                default: json.WriteString("type", "string"); json.WriteString("value", v.S); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        try
        {
            AtomicFile.Write(path!, buffer.WrittenSpan, files);
            return true;
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref warnedWrite, 1) == 0)
                Debug.LogWarning($"Preferences could not be saved to {path} ({LogText.Plain(e.Message)}); the file there is left as it was and changes are kept for this run only.");
            return false;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)Math.Clamp(v.I, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, float.IsFinite(value) ? value : 0, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    void Set(string key, Value value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Commits now instead of at the end of the frame.</summary>
    public void Save() => Commit();
}

/// <summary>The preferences store of the current world (in memory until a host opens a file).</summary>
public static class PlayerPrefs
{
    static PreferencesStore S => World.Current.preferences ??= new PreferencesStore();

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

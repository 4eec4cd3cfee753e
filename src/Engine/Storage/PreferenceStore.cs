using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key-value preferences (text, integer, float) kept in one JSON file. Writes are atomic (temporary file, flush,
/// rename) and the file (0600) and its folder (0700) are readable by their owner only, since secrets such as
/// session tokens live here. A corrupt or unreadable file is moved aside with a timestamp and the store starts
/// empty; the error is logged and nothing throws. Changes are written by <see cref="Save"/>, and by the host at the
/// end of a frame in which something changed (at most once a second), on pause, quit and shutdown. With no folder
/// the store lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;

    public PreferenceStore(string? folder, IEngineLog? log = null, string fileName = DefaultFileName)
    {
        Log = log ?? ConsoleLog.Instance;
        Folder = folder;
        if (folder is null) return;
        if (fileName.IndexOfAny(['/', '\\', '\0']) >= 0) throw new ArgumentException("File name must not contain a path.", nameof(fileName));
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    /// <summary>Null for an in-memory store.</summary>
    public string? Folder { get; }

    public string? FilePath { get; }

    public IEngineLog Log { get; set; }

    /// <summary>Test hook: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Number : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? string.Empty, 0));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Preference floats must be finite.");
        Set(key, new Entry(Kind.Float, null, value));
    }

    public bool HasKey(string key)
    {
        lock (_lock) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_entries.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_lock) return _entries.Keys.ToArray(); }
    }

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty
    {
        get { lock (_lock) return _dirty; }
    }

    /// <summary>Writes the store now (if it has a file). Returns false, with the error logged, if the write failed.</summary>
    public bool Save()
    {
        string json;
        lock (_lock)
        {
            if (FilePath is null)
            {
                _dirty = false;
                return true;
            }
            json = Serialize();
            _dirty = false;
        }
        try
        {
            WriteAtomically(json);
            return true;
        }
        catch (Exception e)
        {
            lock (_lock) _dirty = true;
            Log.Error($"Could not save preferences to {FilePath}", e);
            return false;
        }
    }

    /// <summary>Writes pending changes, at most once a second (each write syncs to disk).</summary>
    internal void FlushIfDirty(long realTicks)
    {
        if (!_dirty || realTicks - _lastFlushTicks < TimeSpan.TicksPerSecond) return;
        _lastFlushTicks = realTicks;
        Save();
    }

    private long _lastFlushTicks = long.MinValue / 2;

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var old) && old == entry) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    // ---- file ----------------------------------------------------------------------------------------------------

    private void Load()
    {
        try
        {
            EnsureFolder();
            CleanStaleTemporaries();
            if (!File.Exists(FilePath)) return;
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath!, FileMode600);
            var text = File.ReadAllText(FilePath!, Encoding.UTF8);
            Parse(text);
        }
        catch (Exception e)
        {
            // Whatever a damaged file makes the parser throw (duplicate keys give ArgumentException), the store starts empty.
            _entries.Clear();
            MoveAside(e);
        }
    }

    private void EnsureFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder!);
            return;
        }
        if (!Directory.Exists(Folder))
        {
            Directory.CreateDirectory(Folder!, FolderMode700);
            return;
        }
        if ((File.GetUnixFileMode(Folder!) & ~FolderMode700) == 0) return;
        try
        {
            File.SetUnixFileMode(Folder!, FolderMode700);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Log.Warning($"Could not restrict {Folder} to its owner: {e.Message}");
        }
    }

    private void CleanStaleTemporaries()
    {
        // A crash between writing and renaming leaves a temporary file; the real file is still the last good one.
        foreach (var stale in Directory.EnumerateFiles(Folder!, Path.GetFileName(FilePath!) + ".tmp-*"))
        {
            try
            {
                File.Delete(stale);
            }
            catch (IOException)
            {
            }
        }
    }

    private void MoveAside(Exception cause)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
            File.Move(FilePath!, aside);
            Log.Error($"Preference file {FilePath} was unreadable and was moved to {aside}; starting empty", cause);
        }
        catch (Exception moveError)
        {
            Log.Error($"Preference file {FilePath} was unreadable and could not be moved aside ({moveError.Message}); starting empty", cause);
        }
    }

    private void WriteAtomically(string json)
    {
        EnsureFolder();
        var temp = $"{FilePath}.tmp-{Guid.NewGuid():N}";
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, FilePath!, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            throw;
        }
    }

    // ---- format: {"version":1,"strings":{..},"ints":{..},"floats":{..}} -----------------------------------------

    private string Serialize()
    {
        var strings = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case Kind.String: strings[key] = e.Text; break;
                case Kind.Int: ints[key] = (int)e.Number; break;
                default: floats[key] = (float)e.Number; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["strings"] = strings, ["ints"] = ints, ["floats"] = floats };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("Preference file is not a JSON object.");
        foreach (var (section, kind) in new[] { ("strings", Kind.String), ("ints", Kind.Int), ("floats", Kind.Float) })
        {
            if (root[section] is not JsonObject obj) continue;
            foreach (var (key, node) in obj)
            {
                if (node is null) continue;
                _entries[key] = kind switch
                {
                    Kind.String => new Entry(kind, node.GetValue<string>(), 0),
                    Kind.Int => new Entry(kind, null, node.GetValue<int>()),
                    _ => new Entry(kind, null, node.GetValue<double>()),
                };
            }
        }
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, double Number);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"PreferenceStore({FilePath ?? "memory"}, {_entries.Count} keys)");
}

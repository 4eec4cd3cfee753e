using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key-value preferences (text, integer, float) kept in one JSON file. Writes are atomic (temporary file, flush,
/// rename) and the file (0600) and its folder (0700) are readable by their owner only, since secrets such as
/// session tokens live here. A damaged file (not our JSON, or over <see cref="MaxFileBytes"/>) is moved aside with a
/// timestamp and the store keeps every entry that still reads (<see cref="DamagedKeptAs"/>). A file that exists but cannot be read, or a directory, device or pipe in its
/// place, is left alone: the store runs with defaults and never writes over it. A symbolic link is followed and its
/// target written in place when that target is its owner's only; a link to a file others may read or write is left
/// alone as well (a token must not sit where others can read it). Errors are logged in one line, a failing save once per cause, and
/// nothing throws. Changes are written by <see cref="Save"/>, and by the host at the end of a frame in which
/// something changed (at most once a second), on pause, quit and shutdown. With no folder the store lives in memory
/// only.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Larger files are taken as damaged rather than read (a preference file is a few kilobytes).</summary>
    public const int MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;
    // Set when the file is there but is not ours to replace; saving then writes nothing.
    private string? _leftAlone;
    // The cause of the last failed save, so a lasting failure is logged once.
    private string? _saveFailure;
    private int _failuresInRow;

    /// <summary>
    /// Raised once when a save fails again after a failed one (a lasting failure, not a passing one), with the
    /// cause; raised again only after a save has succeeded in between.
    /// </summary>
    public event Action<string>? SaveKeepsFailing;

    /// <summary>True while saves have failed twice or more in a row (what <see cref="SaveKeepsFailing"/> announced).</summary>
    public bool SavesKeepFailing
    {
        get { lock (_lock) return _failuresInRow >= 2; }
    }

    public PreferenceStore(string? folder, IEngineLog? log = null, string fileName = DefaultFileName)
    {
        Log = log ?? ConsoleLog.Instance;
        Folder = folder;
        if (folder is null) return;
        if (fileName.IndexOfAny(['/', '\\', '\0']) >= 0) throw new ArgumentException("File name must not contain a path.", nameof(fileName));
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    /// <summary>
    /// Set when the file was found damaged at load: where it was moved to (an empty text when it could not be
    /// moved). The entries that still read are kept.
    /// </summary>
    public string? DamagedKeptAs { get; private set; }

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
        string? json = null;
        string? leftAlone = null;
        lock (_lock)
        {
            if (FilePath is null)
            {
                _dirty = false;
                return true;
            }
            if (_leftAlone is not null)
            {
                // Said once at load; the file stays as it is (and saving keeps failing).
                _dirty = false;
                leftAlone = ++_failuresInRow == 2 ? _leftAlone : null;
            }
            else
            {
                json = Serialize();
                _dirty = false;
            }
        }
        if (json is null)
        {
            if (leftAlone is not null) SaveKeepsFailing?.Invoke(leftAlone);
            return false;
        }
        try
        {
            Write(json);
            if (_saveFailure is not null) Log.Info($"Preferences saved to {FilePath} again");
            _saveFailure = null;
            lock (_lock) _failuresInRow = 0;
            return true;
        }
        catch (Exception e)
        {
            lock (_lock) _dirty = true;
            // The temporary file's name (new at each attempt) is no part of the cause.
            var cause = e.GetType().Name + ": " + TemporaryName().Replace(e.Message, FilePath + ".tmp");
            if (cause != _saveFailure) Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            _saveFailure = cause;
            int inRow;
            lock (_lock) inRow = ++_failuresInRow;
            if (inRow == 2) SaveKeepsFailing?.Invoke(e.Message);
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving will say what is wrong with the folder.
            Log.Warning($"Preference folder {Folder} is not usable ({e.Message}); starting with defaults");
            return;
        }

        var path = FilePath!;
        var linked = FileKind.Of(path) == PathKind.SymbolicLink;
        var target = linked ? FileKind.ResolveLink(path) ?? path : path;
        var kind = FileKind.Of(target);
        if (kind == PathKind.Missing) return;
        if (kind != PathKind.Regular)
        {
            LeaveAlone($"Preference file {path} is {FileKind.Describe(kind)}; starting with defaults and saving nothing");
            return;
        }
        if (linked && OthersMayOpen(target))
        {
            LeaveAlone($"Preference file {path} links to {target}, which others may read; starting with defaults and saving nothing");
            return;
        }

        string text;
        try
        {
            // Only ever narrow the mode of our own file; a link's target belongs to someone else.
            if (!linked && !OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & ~FileMode600) != 0) File.SetUnixFileMode(path, mode & FileMode600);
            }
            text = ReadBounded(target);
        }
        catch (FileTooLargeException e)
        {
            MoveAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            LeaveAlone($"Preference file {path} cannot be read ({e.Message}); starting with defaults and leaving it as it is");
            return;
        }

        if (!Parse(text, out var damage))
        {
            // What still read is kept, and written back at the next save; the damaged file is kept beside it.
            MoveAside(path, damage!);
            _dirty = _entries.Count > 0;
        }
    }

    /// <summary>Test hook: reads the file's text on this thread (the store's own reader when unset).</summary>
    [ThreadStatic]
    internal static Func<string, string>? TestReader;

    private string ReadBounded(string path)
    {
        if (TestReader is { } read) return read(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes) throw new FileTooLargeException(stream.Length);
        var buffer = new byte[(int)stream.Length + 1];
        var total = 0;
        int n;
        while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            // A file growing while it is read is read on, never past the limit.
            if (total == buffer.Length)
            {
                if (total > MaxFileBytes) throw new FileTooLargeException(total);
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxFileBytes + 1));
            }
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    private void LeaveAlone(string message)
    {
        _leftAlone = message;
        Log.Warning(message);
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
        // A linked folder is someone else's to set up.
        if (FileKind.Of(Folder!) == PathKind.SymbolicLink) return;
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

    private void MoveAside(string path, string cause)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
            File.Move(path, aside);
            DamagedKeptAs = aside;
            Log.Error($"Preference file {path} was damaged ({cause}) and was moved to {aside}; {Kept()}");
        }
        catch (Exception moveError)
        {
            DamagedKeptAs = string.Empty;
            Log.Error($"Preference file {path} was damaged ({cause}) and could not be moved aside ({moveError.Message}); {Kept()}");
        }

        string Kept() => _entries.Count == 0
            ? "starting empty"
            : string.Create(CultureInfo.InvariantCulture, $"keeping the {_entries.Count} settings that still read");
    }

    private void Write(string json)
    {
        EnsureFolder();
        var path = FilePath!;
        var kind = FileKind.Of(path);
        if (kind == PathKind.SymbolicLink)
        {
            WriteInPlace(FileKind.ResolveLink(path) ?? path, json);
            return;
        }
        // A rename replaces whatever is there: only a regular file (or none) may be.
        if (kind is not (PathKind.Missing or PathKind.Regular)) throw new IOException($"{path} is {FileKind.Describe(kind)}");
        WriteAtomically(json);
    }

    // Through a link the user chose where the file lives: the target is rewritten in place, only while it is owner-only.
    private static void WriteInPlace(string target, string json)
    {
        var kind = FileKind.Of(target);
        if (kind is not (PathKind.Missing or PathKind.Regular)) throw new IOException($"{target} is {FileKind.Describe(kind)}");
        if (kind == PathKind.Regular && OthersMayOpen(target)) throw new IOException($"{target} may be read by others; nothing secret is written there");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        using var stream = new FileStream(target, options);
        stream.Write(Encoding.UTF8.GetBytes(json));
        stream.Flush(flushToDisk: true);
    }

    /// <summary>True when a file's mode lets its group or others read or write it.</summary>
    internal static bool OthersMayOpen(string path) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) != 0;

    private void WriteAtomically(string json)
    {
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

    [System.Text.RegularExpressions.GeneratedRegex(@"[^\s'""]*\.tmp-[0-9a-f]{32}")]
    private static partial System.Text.RegularExpressions.Regex TemporaryName();

    private sealed class FileTooLargeException(long size)
        : IOException($"{size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} a preference file may have");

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

    // Reads entry by entry, so that damage costs only what it touches: a value of the wrong type, a key given twice
    // and whatever follows the point where the text stops making sense. True when all of it read.
    private bool Parse(string text, out string? damage)
    {
        damage = null;
        var seen = new HashSet<(Kind, string)>();
        var twice = new HashSet<(Kind, string)>();
        var sections = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF')), new JsonReaderOptions { MaxDepth = 64 });
        Kind? section = null;
        string? key = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                damage = "not a JSON object";
                return false;
            }
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    if (!sections.Add(name)) damage ??= $"\"{name}\" given twice";
                    section = name switch { "strings" => Kind.String, "ints" => Kind.Int, "floats" => Kind.Float, _ => null };
                    reader.Read();
                    if (section is null || reader.TokenType != JsonTokenType.StartObject)
                    {
                        if (section is not null && reader.TokenType != JsonTokenType.Null) damage ??= $"\"{name}\" is not an object";
                        section = null;
                        reader.Skip();
                    }
                    continue;
                }
                if (reader.CurrentDepth == 2 && reader.TokenType == JsonTokenType.PropertyName && section is { } kind)
                {
                    key = reader.GetString()!;
                    reader.Read();
                    if (!seen.Add((kind, key))) twice.Add((kind, key));
                    if (reader.TokenType == JsonTokenType.Null) continue;
                    if (TryRead(kind, ref reader) is { } entry) _entries[key] = entry;
                    else damage ??= $"\"{key}\" has a value of the wrong type";
                    reader.Skip();
                }
            }
        }
        catch (JsonException e)
        {
            damage ??= e.Message;
        }
        // A key given twice has no value to trust.
        foreach (var (kind, name) in twice)
        {
            if (_entries.TryGetValue(name, out var e) && e.Kind == kind) _entries.Remove(name);
            damage ??= $"\"{name}\" given twice";
        }
        return damage is null;
    }

    private static Entry? TryRead(Kind kind, ref Utf8JsonReader reader) => kind switch
    {
        Kind.String when reader.TokenType == JsonTokenType.String => new Entry(kind, reader.GetString(), 0),
        Kind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) => new Entry(kind, null, i),
        Kind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d) && double.IsFinite(d) => new Entry(kind, null, d),
        _ => null,
    };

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

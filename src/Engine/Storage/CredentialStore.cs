namespace Engine;

/// <summary>
/// The device's store for credentials (identity tokens of sign-in providers), apart from the preferences. A desktop
/// has no keystore every machine provides, so the values live in their own file beside the preferences: readable by
/// its owner only (0600, folder 0700), written atomically at every change. Values are never logged.
/// </summary>
public sealed class CredentialStore
{
    public const string DefaultFileName = "credentials.json";

    private readonly PreferenceStore _store;

    /// <summary>With no folder the values are kept in memory only.</summary>
    public CredentialStore(string? folder, IEngineLog? log = null, string fileName = DefaultFileName)
        => _store = new PreferenceStore(folder, log, fileName);

    public string? FilePath => _store.FilePath;

    /// <summary>The value kept under <paramref name="key"/>, or null.</summary>
    public string? Get(string key) => _store.HasKey(key) ? _store.GetString(key) : null;

    public bool Has(string key) => _store.HasKey(key);

    /// <summary>Keeps <paramref name="value"/> and writes the file now; false (logged) when the write failed.</summary>
    public bool Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _store.SetString(key, value);
        return _store.Save();
    }

    /// <summary>Forgets the value and writes the file now.</summary>
    public bool Delete(string key)
    {
        if (!_store.HasKey(key)) return true;
        _store.DeleteKey(key);
        return _store.Save();
    }
}

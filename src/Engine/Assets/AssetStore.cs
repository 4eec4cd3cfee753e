using Engine.Audio;
using Engine.Graphics;

namespace Engine;

/// <summary>
/// Named assets: objects registered by code (art drawn at start-up) and files under the assets folder, looked up
/// by name without extension ("Modes/Classic" finds assets/Modes/Classic.json). Text files (.json, .txt, .csv,
/// .xml, .md) load as <see cref="TextAsset"/>, ".colors" as <see cref="ColorList"/>, ".png" as a
/// <see cref="Sprite"/> with decoded pixels, ".jpg" as a file-texture sprite (the back end decodes it), ".wav" and
/// ".ogg" as <see cref="AudioClip"/>; <see cref="RegisterLoader"/> adds or replaces loaders. A sprite also loads as
/// its <see cref="Texture"/> or <see cref="PixelImage"/>. A missing asset, one of another type or one that fails to
/// load gives null, never an exception. Names cannot leave the assets folder.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".xml", ".md", ".bytes"];

    private readonly GameHost _host;
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, object?>> _loaders = new(StringComparer.OrdinalIgnoreCase);

    internal AssetStore(GameHost host, string folder)
    {
        _host = host;
        Folder = Path.GetFullPath(folder);
        foreach (var ext in TextExtensions) _loaders[ext] = static (name, path) => new TextAsset(name, File.ReadAllBytes(path));
        _loaders[".colors"] = static (name, path) => ColorList.Parse(name, File.ReadAllText(path));
        _loaders[".png"] = static (name, path) => PngDecoder.Decode(File.ReadAllBytes(path)) is { } img
            ? Sprite.Create(new PixelImage(img.Width, img.Height, img.Rgba), name: name)
            : throw new InvalidDataException("not a readable PNG");
        _loaders[".jpg"] = _loaders[".jpeg"] = static (name, path) => Sprite.Create(Texture.FromFile(path, name), name: name);
        _loaders[".wav"] = _loaders[".ogg"] = static (name, path) => AudioClip.FromFile(path, name);
    }

    public string Folder { get; private set; }

    /// <summary>Points the store at another folder (tests, tools). Cached file assets are forgotten.</summary>
    public void SetFolder(string folder)
    {
        Folder = Path.GetFullPath(folder);
        foreach (var key in _assets.Where(p => p.Value is FileAsset).Select(p => p.Key).ToArray()) _assets.Remove(key);
    }

    /// <summary>Registers (or replaces) an asset made by code.</summary>
    public void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[name] = asset;
    }

    public bool Unregister(string name) => _assets.Remove(name);

    /// <summary>Loads files with this extension (".png") through <paramref name="loader"/>(name, full path).</summary>
    public void RegisterLoader(string extension, Func<string, string, object?> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        _loaders[extension.StartsWith('.') ? extension : "." + extension] = loader;
    }

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The asset of type T named <paramref name="name"/>, or null.</summary>
    public T? Load<T>(string name) where T : class
    {
        var asset = Find(name);
        if (asset is FileAsset file) asset = file.Value;
        if (asset is null) return null;
        if (asset is T typed) return typed;
        if (asset is Sprite sprite)
        {
            if (sprite.Texture is T texture) return texture;
            if (sprite.Image is T image) return image;
        }
        _host.Log.Warning($"Asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Like <see cref="Load{T}"/>, completing on the frame loop (at the next frame's task phase).</summary>
    public Task<T?> LoadAsync<T>(string name, CancellationToken ct = default) where T : class
    {
        var tcs = new TaskCompletionSource<T?>();
        if (ct.IsCancellationRequested)
        {
            tcs.SetCanceled(ct);
            return tcs.Task;
        }
        _host.Post(() =>
        {
            if (ct.IsCancellationRequested) tcs.TrySetCanceled(ct);
            else tcs.TrySetResult(Load<T>(name));
        });
        return tcs.Task;
    }

    private object? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_assets.TryGetValue(name, out var asset)) return asset;
        var loaded = LoadFile(name);
        if (loaded is null) return null;
        var wrapped = new FileAsset(loaded);
        _assets[name] = wrapped;
        return wrapped;
    }

    private object? LoadFile(string name)
    {
        if (!IsSafeName(name))
        {
            _host.Log.Warning($"Refused asset name '{name}'.");
            return null;
        }
        if (!Directory.Exists(Folder)) return null;
        var basePath = Path.GetFullPath(Path.Combine(Folder, name));
        if (!basePath.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var dir = Path.GetDirectoryName(basePath)!;
        if (!Directory.Exists(dir)) return null;

        // An exact file name with its extension wins; otherwise the first known extension present.
        var candidates = File.Exists(basePath) ? new[] { basePath } : Directory.EnumerateFiles(dir, Path.GetFileName(basePath) + ".*").Order(StringComparer.Ordinal).ToArray();
        foreach (var path in candidates)
        {
            var ext = Path.GetExtension(path);
            if (!_loaders.TryGetValue(ext, out var loader)) continue;
            try
            {
                return loader(name, path);
            }
            catch (Exception e)
            {
                _host.Log.Error($"Loading asset '{name}' from {path} failed", e);
                return null;
            }
        }
        return null;
    }

    private static bool IsSafeName(string name)
    {
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0')) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    /// <summary>Marks cache entries that came from files (so a folder change forgets them).</summary>
    private sealed record FileAsset(object Value);
}

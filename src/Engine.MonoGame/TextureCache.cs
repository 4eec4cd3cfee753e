using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Graphics.Texture;

namespace Engine.MonoGame;

/// <summary>
/// GPU copies of the engine's textures: a picture made in code is uploaded once per version (premultiplied), and a
/// deferred one lets its pixels go once uploaded; a file or downloaded picture is decoded once. Textures unused for
/// a while are released.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D? Gpu;
        public int Version;
        public long LastUsed;
        public bool Failed;
    }

    /// <summary>Frames a texture may go unused before its GPU copy is released.</summary>
    public const int IdleFrames = 600;

    private readonly GraphicsDevice _device;
    private readonly IEngineLog? _log;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _scratch = Array.Empty<byte>();
    private long _frame;

    public TextureCache(GraphicsDevice device, IEngineLog? log = null)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A white pixel: plain quads and images without a sprite.</summary>
    public Texture2D White { get; }

    public int Count => _entries.Count;

    /// <summary>Uploads so far (tests and the frame report).</summary>
    public int Uploads { get; private set; }

    /// <summary>Called once per frame: ages entries, releasing the long unused ones every few seconds.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        List<EngineTexture>? stale = null;
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > IdleFrames) (stale ??= new()).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            _entries[key].Gpu?.Dispose();
            _entries.Remove(key);
        }
    }

    /// <summary>The GPU texture for <paramref name="texture"/>; null when it cannot be decoded (drawn as nothing).</summary>
    public Texture2D? Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Failed) return null;
        if (entry.Gpu != null && entry.Version == texture.Version) return entry.Gpu;
        try
        {
            if (texture.Image is { } image) UploadImage(entry, image);
            else Decode(entry, texture);
            entry.Version = texture.Version;
            Uploads++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a broken file or download must not stop the frame
            entry.Failed = true;
            _log?.Warning($"Texture '{texture.Name}' could not be loaded: {e.Message}");
            return null;
        }
        return entry.Gpu;
    }

    private void UploadImage(Entry entry, Engine.Graphics.PixelImage image)
    {
        int n = image.Width * image.Height * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        var src = image.Pixels;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            if (a == 255)
            {
                _scratch[i] = src[i]; _scratch[i + 1] = src[i + 1]; _scratch[i + 2] = src[i + 2]; _scratch[i + 3] = 255;
            }
            else
            {
                _scratch[i] = (byte)((src[i] * a + 127) / 255);
                _scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                _scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
                _scratch[i + 3] = (byte)a;
            }
        }
        if (entry.Gpu == null || entry.Gpu.Width != image.Width || entry.Gpu.Height != image.Height)
        {
            entry.Gpu?.Dispose();
            entry.Gpu = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        }
        entry.Gpu.SetData(_scratch, 0, n);
        // Software GL keeps the copy in ordinary memory: a picture that can be painted again need not be kept twice.
        if (image.CanRepaint) image.Release();
    }

    private void Decode(Entry entry, EngineTexture texture)
    {
        Stream stream;
        if (texture.EncodedData is { } data) stream = new MemoryStream(data, writable: false);
        else if (texture.FilePath is { } path) stream = File.OpenRead(path);
        else throw new InvalidDataException("the texture has neither pixels nor a file");
        using (stream)
        {
            var decoded = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            entry.Gpu?.Dispose();
            entry.Gpu = decoded;
        }
        if (texture.Width != entry.Gpu.Width || texture.Height != entry.Gpu.Height)
            texture.SetDecodedSize(entry.Gpu.Width, entry.Gpu.Height);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu?.Dispose();
        _entries.Clear();
        White.Dispose();
    }
}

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

    // Pictures painted ahead on a worker, one after another, while the frames go on without them.
    private readonly System.Collections.Concurrent.ConcurrentQueue<Engine.Graphics.PixelImage> _toPaint = new();
    private readonly HashSet<Engine.Graphics.PixelImage> _queued = new(ReferenceEqualityComparer.Instance);
    private Task _painter = Task.CompletedTask;

    /// <summary>
    /// True in a window: a code-drawn picture not painted yet is painted on a worker and left out of the frames until
    /// it is (a screen of many pictures, a table's first, would otherwise hold one frame for all their painting).
    /// False for a frame whose picture is kept (a screenshot): every picture is painted there and then.
    /// </summary>
    public bool PaintAhead { get; set; }

    /// <summary>Some picture was left out of the last frame drawn, waiting for its paint: draw the next one whole.</summary>
    public bool PicturesPending { get; private set; }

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

    // True while the picture waits for the worker; false once it was painted (or its paint failed: the read here
    // then fails again and is reported as any broken picture is).
    private bool PaintLater(Engine.Graphics.PixelImage image)
    {
        if (_queued.Contains(image))
        {
            if (!_painter.IsCompleted) return true;
            _queued.Remove(image);
            return false;
        }
        _queued.Add(image);
        _toPaint.Enqueue(image);
        if (_painter.IsCompleted) _painter = Task.Run(PaintQueued);
        return true;
    }

    private void PaintQueued()
    {
        while (_toPaint.TryDequeue(out var image))
        {
            try
            {
                _ = image.Pixels;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // read again on the main thread, where the failure is reported
            }
        }
    }

    /// <summary>Called once per frame: ages entries, releasing the long unused ones every few seconds.</summary>
    public void NextFrame()
    {
        _frame++;
        PicturesPending = false;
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
        if (PaintAhead && texture.Image is { CanRepaint: true, IsPainted: false } unpainted && PaintLater(unpainted))
        {
            PicturesPending = true;
            return null;
        }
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
        _queued.Remove(image);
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

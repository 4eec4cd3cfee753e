namespace Engine.Graphics;

/// <summary>
/// A named set of sprites looked up by sprite name (flags by country code, badges), registered in the asset store
/// as one asset. A missing name gives null.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites != null)
            foreach (var s in sprites) Add(s);
    }

    public string Name { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>Adds or replaces the sprite under its own name.</summary>
    public SpriteAtlas Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
        return this;
    }

    public Sprite? GetSprite(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => $"SpriteAtlas({Name}, {_sprites.Count})";
}

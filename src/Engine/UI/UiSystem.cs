using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// The UI of one host: its canvases, text measurer, draw list, event system and layout. Created on first use and
/// plugged into the host's frame: events in the input phase, layout in the layout phase, the draw list in the
/// draw phase (the back end's renderer reads <see cref="DrawList"/> in the render phase).
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameHost, UiSystem> s_systems = new();

    private readonly List<Canvas> _canvases = [];
    private ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;

    private UiSystem(GameHost host)
    {
        Host = host;
        Events = new EventSystem(this);
        Layout = new LayoutSystem(this);
        Builder = new UiDrawListBuilder(this);
        host.AddSystem(Events);
        host.AddSystem(Layout);
        host.AddSystem(Builder);
    }

    public static UiSystem For(GameHost host) => s_systems.GetValue(host, static h => new UiSystem(h));

    public static UiSystem Current => For(GameHost.Current ?? throw new InvalidOperationException("No GameHost is running."));

    public GameHost Host { get; }
    public EventSystem Events { get; }
    public LayoutSystem Layout { get; }
    public UiDrawListBuilder Builder { get; }

    /// <summary>The last built frame of drawing.</summary>
    public DrawList DrawList => Builder.DrawList;

    /// <summary>Measures text for layout; the back end sets its font measurer, headless uses a fixed-width one.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? HeadlessTextMeasurer.Instance;
            MeasurerVersion++;
        }
    }

    internal int MeasurerVersion { get; private set; }

    /// <summary>Finds inline sprites for label sprite tags: (asset name or null, index) to a sprite.</summary>
    public Func<string?, int, Sprite?>? TextSpriteResolver { get; set; }

    /// <summary>The sprite asset used by &lt;sprite=N&gt; tags without a name.</summary>
    public string DefaultTextSpriteAsset { get; set; } = "default";

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal List<Canvas> CanvasList => _canvases;

    internal int CanvasVersion { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        CanvasVersion++;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) CanvasVersion++;
    }

    internal Sprite? ResolveTextSprite(string? name, int index)
    {
        if (TextSpriteResolver is { } r) return r(name, index);
        var assetName = name ?? DefaultTextSpriteAsset;
        var assets = Host.Assets;
        if (assets.Load<TextSpriteAsset>(assetName) is { } sheet)
            return (uint)index < (uint)sheet.Sprites.Count ? sheet.Sprites[index] : null;
        return index == 0 ? assets.Load<Sprite>(assetName) : null;
    }
}

/// <summary>A named list of sprites for label sprite tags (&lt;sprite="chip", index=0&gt;).</summary>
public sealed class TextSpriteAsset(string name, IReadOnlyList<Sprite> sprites)
{
    public string Name { get; } = name;
    public IReadOnlyList<Sprite> Sprites { get; } = sprites;
}

namespace Engine.Graphics;

/// <summary>
/// Named float values a graphic carries for the renderer (for example "_Distortion" on a blurred panel).
/// The renderer may honour known names (a blur) or ignore them; the values are always kept.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; }

    /// <summary>Bumped on every change, for renderers that cache.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Name);
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }

    public override string ToString() => $"Material({Name})";
}

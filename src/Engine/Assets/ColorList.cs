namespace Engine;

/// <summary>
/// A named list of colours. File form (".colors"): one "#RRGGBB" or "#RRGGBBAA" per line; blank lines and lines
/// starting with "//" are skipped.
/// </summary>
public sealed class ColorList
{
    public ColorList(string name, IEnumerable<Color> colors)
    {
        Name = name;
        Colors = colors.ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<Color> Colors { get; }

    public int Count => Colors.Count;

    public Color this[int index] => Colors[index];

    public static ColorList Parse(string name, string text)
    {
        var colors = new List<Color>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (!Color.TryParseHex(line, out var c)) throw new FormatException($"{name}: line {lineNumber} is not a colour: '{line}'");
            colors.Add(c);
        }
        return new ColorList(name, colors);
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>
/// One installed font that may stand in for glyphs the main font lacks: its file, the code points it has and, in a
/// collection (.ttc), which face it is.
/// </summary>
public sealed record FallbackFont(string File, CodepointSet Coverage, int Index = 0);

/// <summary>
/// Where glyphs the main font lacks come from: the installed fonts in fontconfig's order of preference for the
/// main font (what <c>fc-match -s</c> lists), colour-bitmap fonts left out (the rasteriser draws outlines only).
/// The list is read once, when first needed; without fontconfig there are no stand-ins and a missing glyph shows
/// as the replacement box.
/// </summary>
public sealed class FontFallback
{
    /// <summary>Drawn for a character no installed font has: a white square, which the main font has.</summary>
    public const int ReplacementBox = 0x25A1;

    private readonly Lazy<(CodepointSet? Main, IReadOnlyList<FallbackFont> Fonts)> _list;

    /// <param name="mainCoverage">The main font's code points (none: unknown, then nothing is looked up).</param>
    /// <param name="fonts">The stand-ins in order of preference.</param>
    public FontFallback(Func<CodepointSet?> mainCoverage, Func<IReadOnlyList<FallbackFont>> fonts) =>
        _list = new Lazy<(CodepointSet?, IReadOnlyList<FallbackFont>)>(() => (mainCoverage(), fonts()), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>No stand-ins at all: every glyph the main font lacks is the replacement box.</summary>
    public static FontFallback None { get; } = new(() => null, () => []);

    /// <summary>The stand-ins fontconfig offers for the main font file.</summary>
    public static FontFallback FromFontconfig(string mainFile) => new(
        () => Query(mainFile),
        () => Sorted(mainFile));

    /// <summary>Reads the list now (start-up does it off the main thread).</summary>
    public void Prepare() => _ = _list.Value;

    /// <summary>Whether the main font has the code point; true when that is not known.</summary>
    public bool MainHas(int codepoint) => _list.Value.Main?.Contains(codepoint) ?? true;

    /// <summary>The first stand-in that has the code point, if any.</summary>
    public FallbackFont? For(int codepoint) => Candidates(codepoint).FirstOrDefault();

    /// <summary>Every stand-in that has the code point, in order of preference (the next is tried when one cannot be loaded).</summary>
    public IEnumerable<FallbackFont> Candidates(int codepoint)
    {
        foreach (var font in _list.Value.Fonts)
            if (font.Coverage.Contains(codepoint)) yield return font;
    }

    private static CodepointSet? Query(string file)
    {
        var text = Run("fc-query", "--format=%{charset}", file);
        return text == null ? null : CodepointSet.Parse(text);
    }

    private static IReadOnlyList<FallbackFont> Sorted(string mainFile)
    {
        var family = Run("fc-query", "--format=%{family[0]}", mainFile);
        var output = Run("fc-match", "-s", "--format=%{file}\t%{color}\t%{index}\t%{charset}\n", string.IsNullOrWhiteSpace(family) ? "sans-serif" : family);
        return output == null ? [] : ParseSorted(output, mainFile, File.Exists);
    }

    /// <summary>The stand-ins of <c>fc-match -s</c>'s lines (file, colour, face index, character set, tab-separated).</summary>
    internal static IReadOnlyList<FallbackFont> ParseSorted(string output, string mainFile, Func<string, bool> exists)
    {
        var fonts = new List<FallbackFont>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Split('\t');
            if (parts.Length < 4 || parts[0] == mainFile || !exists(parts[0])) continue;
            if (parts[1].Contains("True", StringComparison.OrdinalIgnoreCase)) continue;
            var ext = Path.GetExtension(parts[0]).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
            // a face index above 0xffff carries a variable font's instance, which is the same face's outlines
            var index = int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i > 0 ? i & 0xffff : 0;
            fonts.Add(new FallbackFont(parts[0], CodepointSet.Parse(parts[3]), index));
        }
        return fonts;
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig not installed
        }
    }
}

/// <summary>Code points as fontconfig writes a character set: hexadecimal values and ranges ("20-7e a0 b0-ff").</summary>
public sealed class CodepointSet
{
    private readonly (int From, int To)[] _ranges;

    private CodepointSet((int, int)[] ranges) => _ranges = ranges;

    public static CodepointSet Parse(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var item in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = item.IndexOf('-');
            var fromText = dash < 0 ? item : item[..dash];
            var toText = dash < 0 ? item : item[(dash + 1)..];
            if (int.TryParse(fromText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                && int.TryParse(toText, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to) && to >= from)
                ranges.Add((from, to));
        }
        ranges.Sort();
        return new CodepointSet(ranges.ToArray());
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (from, to) = _ranges[mid];
            if (codepoint < from) hi = mid - 1;
            else if (codepoint > to) lo = mid + 1;
            else return true;
        }
        return false;
    }
}

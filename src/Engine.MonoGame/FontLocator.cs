using System.Diagnostics;

namespace Engine.MonoGame;

/// <summary>No usable font file was found; the message names the setting that fixes it.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>The regular face and, when present, its bold, oblique and bold-oblique siblings.</summary>
public sealed record FontFiles(string Regular, string? Bold = null, string? Italic = null, string? BoldItalic = null);

/// <summary>
/// Finds DejaVu Sans (Latin, Greek, Cyrillic, currency signs, card suits): an explicit setting first,
/// then the HOLDEM_FONT environment variable, the usual distribution paths, and fontconfig last
/// (a child process costs start-up time).
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "HOLDEM_FONT";
    public const string OptionName = "--font";

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",   // Debian, Ubuntu (fonts-dejavu-core)
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", // Fedora
        "/usr/share/fonts/TTF/DejaVuSans.ttf",               // Arch
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    };

    /// <param name="setting">The font path given by the program's option or settings, if any.</param>
    /// <param name="environment">Reads an environment variable (injectable for tests).</param>
    /// <param name="fcMatch">Asks fontconfig for a family's file (injectable for tests); null skips it.</param>
    public static FontFiles Locate(string? setting,
        Func<string, string?>? environment = null,
        Func<string, string?>? fcMatch = null,
        IEnumerable<string>? knownPaths = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (!File.Exists(setting))
                throw new FontNotFoundException($"The font file given by {OptionName} was not found: {setting}");
            return WithBold(setting);
        }
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            if (!File.Exists(fromEnv))
                throw new FontNotFoundException($"The font file named by {EnvironmentVariable} was not found: {fromEnv}");
            return WithBold(fromEnv);
        }
        foreach (var path in knownPaths ?? KnownPaths)
            if (File.Exists(path)) return WithBold(path);

        fcMatch ??= FcMatch;
        var matched = fcMatch("DejaVu Sans");
        if (!string.IsNullOrWhiteSpace(matched) && File.Exists(matched) && IsFontFile(matched))
        {
            string? Face(string style)
            {
                var f = fcMatch("DejaVu Sans:" + style);
                return f != null && f != matched && File.Exists(f) ? f : null;
            }
            return new FontFiles(matched, Face("bold"), Face("oblique"), Face("bold:oblique"));
        }
        throw new FontNotFoundException(
            "No font found. Install DejaVu Sans (Debian: apt-get install fonts-dejavu-core), " +
            $"or set {EnvironmentVariable} to a .ttf file, or pass {OptionName} PATH.");
    }

    /// <summary>The regular face with the siblings that follow the usual "-Bold", "-Oblique" naming.</summary>
    private static FontFiles WithBold(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? ".";
        var name = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        string? Sibling(params string[] suffixes)
        {
            foreach (var suffix in suffixes)
            {
                var path = Path.Combine(dir, name + suffix + ext);
                if (File.Exists(path)) return path;
            }
            return null;
        }
        return new FontFiles(regular, Sibling("-Bold"), Sibling("-Oblique", "-Italic"), Sibling("-BoldOblique", "-BoldItalic"));
    }

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc";
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig not installed
        }
    }
}

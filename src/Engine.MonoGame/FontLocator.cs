using System.Diagnostics;

namespace Engine.MonoGame;

/// <summary>No usable font file was found; the message names the setting that fixes it.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>The regular face and, when present, its bold sibling.</summary>
public sealed record FontFiles(string Regular, string? Bold);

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
            var bold = fcMatch("DejaVu Sans:bold");
            return new FontFiles(matched, bold != null && bold != matched && File.Exists(bold) ? bold : null);
        }
        throw new FontNotFoundException(
            "No font found. Install DejaVu Sans (Debian: apt-get install fonts-dejavu-core), " +
            $"or set {EnvironmentVariable} to a .ttf file, or pass {OptionName} PATH.");
    }

    private static FontFiles WithBold(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? ".";
        var name = Path.GetFileNameWithoutExtension(regular);
        var bold = Path.Combine(dir, name + "-Bold" + Path.GetExtension(regular));
        return new FontFiles(regular, File.Exists(bold) ? bold : null);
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

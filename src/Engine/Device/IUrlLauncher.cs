using System.Diagnostics;

namespace Engine;

/// <summary>Starts a URL that <see cref="DeviceServices.OpenUrl"/> has already checked.</summary>
public interface IUrlLauncher
{
    bool Launch(Uri uri);
}

/// <summary>Hands the URL to xdg-open as one argument; no shell is involved.</summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public bool Launch(Uri uri)
    {
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(info);
        if (process is null) return false;
        // Drain output so the child never blocks on a full pipe; we do not wait for it to exit.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return true;
    }
}

/// <summary>Records URLs instead of starting anything (headless runs, tests).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public bool Launch(Uri uri)
    {
        lock (_opened) _opened.Add(uri);
        return true;
    }
}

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
        // Output is inherited rather than redirected: nobody reads it, and we do not wait for the child.
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(info);
        return process is not null;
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

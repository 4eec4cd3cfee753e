namespace E2E.Tests;

/// <summary>A theory that needs a real X server: reported as skipped, not passed, where xvfb-run is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!DesktopRunner.XvfbAvailable) Skip = "xvfb-run is not installed";
    }
}

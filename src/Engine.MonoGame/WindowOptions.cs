namespace Engine.MonoGame;

/// <summary>How the window back end runs; filled from the desktop program's options.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 1600;
    public const int DefaultHeight = 900;
    /// <summary><see cref="FpsCap"/>'s default: the display's refresh rate with vertical sync, else <see cref="FallbackFpsCap"/>.</summary>
    public const int FitDisplay = -1;

    /// <summary>The cap without vertical sync, or where the display does not say its refresh rate.</summary>
    public const int FallbackFpsCap = 60;

    public string Title { get; init; } = "Holdem";

    /// <summary>Render with no visible window (SDL's offscreen driver); without it a missing display is an error.</summary>
    public bool Offscreen { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Most frames per second; 0 leaves pacing to vertical sync alone (none without it).</summary>
    public int FpsCap { get; init; } = FitDisplay;

    public bool VSync { get; init; } = true;
    public bool NoAudio { get; init; }

    /// <summary>Where to save a PNG of the frame given by <see cref="Frames"/> (or of the last frame).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run this many frames and quit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Timed input events fed into the input queue.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The program's log, where the script's waits look for their lines.</summary>
    public ScriptLog? ScriptLog { get; init; }

    /// <summary>Print start-up and frame-time figures on exit.</summary>
    public bool FrameReport { get; init; }

    /// <summary>Draw again only the part of the picture a frame changes (off: every frame is drawn whole).</summary>
    public bool RedrawChangesOnly { get; init; } = true;

    /// <summary>A font file to use instead of the one found on the system.</summary>
    public string? FontPath { get; init; }
}

using Engine;

namespace TexasHoldem.Utils;

/// <summary>Puts a text on the system clipboard.</summary>
public static class CopyToClipboard
{
    public static void CopyText(string textToBeCopied)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");
        host.Device.Clipboard.SetText(textToBeCopied ?? string.Empty);
    }
}

using System.Globalization;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The banner that announces a friend's new private or scheduled table: it slides down, stays five seconds and
/// slides back up. One runs at a time; a new one cancels the running one and takes the panel over.
/// </summary>
public sealed class FriendTableBanner
{
    /// <summary>The banner panel: anchored y <see cref="UIManager.BannerShownY"/> shown, <see cref="UIManager.BannerHiddenY"/> hidden.</summary>
    public RectTransform? Holder { get; set; }

    public Label? Content { get; set; }

    /// <summary>Cancels the banner that is running.</summary>
    public CancellationTokenSource? Cancellation { get; set; }

    public void OnPrivateTableCreated(Metagame.NotificationPrivateTableCreate notification) =>
        Show("<color=#F9D354>" + RichTextParser.Escape(notification.DisplayName) + "</color> started a private table!").Forget();

    /// <summary>The scheduled table's start is written in the device's time zone.</summary>
    public void OnScheduledTableCreated(Metagame.NotificationScheduledTableCreate notification) =>
        Show("<color=#F9D354>" + RichTextParser.Escape(notification.DisplayName) + "</color> scheduled a private table at <color=#F9D354>"
            + FormatScheduledStart(notification.StartTime, TimeZoneInfo.Local) + "</color>").Forget();

    /// <summary>
    /// Unix seconds as local time, "MMMM dd, hh:mm tt" in the invariant culture (January 05, 03:30 PM); a time no
    /// date can hold is read as the nearest one that can.
    /// </summary>
    public static string FormatScheduledStart(long unixSeconds, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(Constants.FromUnixSeconds(unixSeconds), zone);
        return local.ToString("MMMM dd, hh:mm tt", CultureInfo.InvariantCulture);
    }

    public async Task Show(string text)
    {
        Cancellation?.Cancel();
        var source = new CancellationTokenSource();
        Cancellation = source;
        try
        {
            if (Content != null)
            {
                Content.Text = text;
            }

            if (Holder is not { } holder)
            {
                return;
            }

            await ScreenSlide.Y(holder, UIManager.BannerShownY).AwaitCompletion(source.Token);
            await FrameTask.Delay(UIManager.BannerMilliseconds, source.Token);
            await ScreenSlide.Y(holder, UIManager.BannerHiddenY).AwaitCompletion(source.Token);
        }
        catch (OperationCanceledException e)
        {
            PlatformLog.Warning("Show notification canceled " + e.Message);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.Info, false);
        }
    }

    /// <summary>Stops the running banner where it is (the lobby is going away).</summary>
    public void Cancel() => Cancellation?.Cancel();
}

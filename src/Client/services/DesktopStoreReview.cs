using Engine;

namespace Orbis.Services;

/// <summary>
/// The store review on a desktop: there is no in-app review, so the launch opens the game's store page with the
/// desktop's URL opener (http and https only, never through a shell); a page that cannot be opened is a failed
/// launch.
/// </summary>
public sealed class DesktopStoreReview : IStoreReview
{
    private readonly Func<DeviceServices?> _device;
    private readonly string? _storePage;

    /// <param name="packageId">The application's store id, e.g. "com.orbis.texasholdem".</param>
    public DesktopStoreReview(Func<DeviceServices?> device, string? packageId)
    {
        _device = device;
        _storePage = string.IsNullOrWhiteSpace(packageId) ? null : StorePage(packageId);
    }

    /// <summary>The store page of an application id, the id escaped as a query value.</summary>
    public static string StorePage(string packageId) => "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(packageId.Trim());

    public Task<(object? Request, string? Error)> RequestReviewFlowAsync() =>
        Task.FromResult<(object?, string?)>(_storePage != null && DeviceServices.TryParseOpenableUrl(_storePage, out _)
            ? (_storePage, null)
            : (null, "PlayStoreNotFound"));

    public Task<string?> LaunchReviewFlowAsync(object request) =>
        Task.FromResult(request is string page && _device() is { } device && device.OpenUrl(page) ? null : "LaunchFailed");
}

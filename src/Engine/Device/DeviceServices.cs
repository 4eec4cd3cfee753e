using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Graphics;

namespace Engine;

/// <summary>An image fetched by <see cref="DeviceServices.DownloadImageDataAsync"/>: the raw bytes and their content type.</summary>
public sealed record DownloadedImage(byte[] Bytes, string ContentType, Uri Source);

/// <summary>Device and operating-system services.</summary>
public sealed class DeviceServices
{
    /// <summary>Largest image <see cref="DownloadImageDataAsync"/> accepts.</summary>
    public const int MaxImageBytes = 5 * 1024 * 1024;

    internal const string DeviceIdKey = "engine.device_id";

    private static readonly HttpClient SharedHttp = CreateHttpClient();
    private static readonly string[] ImageTypes = ["image/png", "image/jpeg", "image/jpg", "image/gif", "image/webp", "image/bmp"];

    private readonly GameHost _host;
    private readonly GameHostOptions _options;
    private readonly HttpClient _http;
    private string? _deviceId;
    private volatile bool _reachable = true;
    private long _lastReachabilityCheck = long.MinValue / 2;   // long ago, yet now minus it cannot overflow
    private int _checking;
    private CredentialStore? _credentials;

    internal DeviceServices(GameHost host, GameHostOptions options)
    {
        _host = host;
        _options = options;
        _http = options.HttpClient ?? SharedHttp;
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        UrlLauncher = options.UrlLauncher ?? new XdgOpenLauncher();
        AppVersion = options.AppVersion ?? ReadAppVersion();
        GameServerHost = options.GameServerHost;
    }

    /// <summary>
    /// This user's identifier of the installation: 128 random bits made at the first run and kept in the user's own
    /// device id file and preferences (both owner-only), so that no other local user can compute it, each user has
    /// his own, and a damaged preference file does not lose it.
    /// </summary>
    public string DeviceId => _deviceId ??= ComputeDeviceId();

    /// <summary>
    /// The identifier earlier versions used: SHA-256 of the application name and the machine id, which any local
    /// user can read. Only for moving an account from it to <see cref="DeviceId"/>; null without a machine id.
    /// </summary>
    public string? LegacyDeviceId
    {
        get
        {
            var machineId = ReadFirstLine(_options.MachineIdPath);
            if (string.IsNullOrWhiteSpace(machineId)) return null;
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_options.AppName + ":device:" + machineId.Trim())));
        }
    }

    public string Model => ReadFirstLine("/sys/class/dmi/id/product_name") is { Length: > 0 } product ? product : "Desktop PC";

    /// <summary>The operating system and version, e.g. "Linux 6.1.0 (Debian GNU/Linux 12 (bookworm))".</summary>
    public string OperatingSystem
    {
        get
        {
            var kernel = Environment.OSVersion.Version.ToString();
            var pretty = ReadOsReleaseName();
            var family = RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : RuntimeInformation.OSDescription;
            return pretty is null ? $"{family} {kernel}" : $"{family} {kernel} ({pretty})";
        }
    }

    public string OperatingSystemFamily => RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : "Other";

    /// <summary>False: a desktop reads a mouse, whose primary button is the one touch (<see cref="InputState.Touches"/>).</summary>
    public bool TouchSupported => false;

    /// <summary>False: this is a desktop program (the phone-only paths of the game stay off).</summary>
    public bool IsMobilePlatform => false;

    /// <summary>
    /// Credentials (sign-in identity tokens) in their own owner-only file beside the preferences; in memory when
    /// the preferences are.
    /// </summary>
    public CredentialStore Credentials => _credentials ??= CreateCredentials();

    /// <summary>The user's language as an English name without spaces, e.g. "English", "ChineseSimplified".</summary>
    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public string AppVersion { get; }

    public IClipboard Clipboard { get; set; }

    public IUrlLauncher UrlLauncher { get; set; }

    /// <summary>No effect on a desktop; kept so callers can state their wish (the back end may honour it).</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Host name the reachability check resolves.</summary>
    public string? GameServerHost { get; set; }

    /// <summary>Forces <see cref="IsNetworkReachable"/> (tests, offline simulation); null for the real check.</summary>
    public bool? SimulatedReachability { get; set; }

    /// <summary>What <see cref="Share"/> was last asked to share.</summary>
    public string? LastShared { get; private set; }

    /// <summary>Raised on <see cref="Share"/> (a desktop has no share sheet: the text goes to the clipboard).</summary>
    public event Action<string>? Shared;

    public void Quit() => _host.Quit();

    private CredentialStore CreateCredentials()
    {
        var o = _options;
        if (!o.PersistPreferences && o.ConfigFolder is null) return new CredentialStore(null, _host.Log);
        return new CredentialStore(ConfigPaths.Resolve(o.AppName, o.ConfigFolder, o.ConfigFolderEnvironmentVariable), _host.Log);
    }

    /// <summary>
    /// Opens http, https and mailto URLs with the desktop's handler (xdg-open, started with an argument list, never
    /// through a shell). Anything else is refused with a warning. Returns whether the URL was handed over.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseOpenableUrl(url, out var uri))
        {
            _host.Log.Warning($"Refused to open URL '{Sanitize(url)}': only http, https and mailto are allowed.");
            return false;
        }
        try
        {
            if (UrlLauncher.Launch(uri)) return true;
            _host.Log.Warning($"Could not open URL '{uri}': the desktop's handler did not start.");
            return false;
        }
        catch (System.ComponentModel.Win32Exception e) when (e.NativeErrorCode == 2)
        {
            // The usual case on a bare desktop: one plain line, not the process start's long text.
            _host.Log.Warning($"Could not open URL '{uri}': xdg-open is not installed.");
            return false;
        }
        catch (Exception e)
        {
            _host.Log.Warning($"Could not open URL '{uri}': {e.Message.ReplaceLineEndings(" ")}");
            return false;
        }
    }

    public static bool TryParseOpenableUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        foreach (var ch in url)
            if (char.IsControl(ch)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto) return false;
        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Stand-in for a share sheet: copies the text to the clipboard and raises <see cref="Shared"/>.</summary>
    public void Share(string text)
    {
        LastShared = text;
        Clipboard.SetText(text);
        try
        {
            Shared?.Invoke(text);
        }
        catch (Exception e)
        {
            _host.Log.Error("Share handler failed", e);
        }
    }

    /// <summary>
    /// Whether the network looks usable: an interface other than loopback is up and the game-server host (if set)
    /// resolves; loopback hosts count as reachable. Never blocks: returns the last result and refreshes it in the
    /// background at most every two seconds.
    /// </summary>
    public bool IsNetworkReachable()
    {
        if (SimulatedReachability is { } forced) return forced;
        var now = _host.Time.RealTicksNow;
        if (now - _lastReachabilityCheck >= TimeSpan.TicksPerSecond * 2 && Interlocked.Exchange(ref _checking, 1) == 0)
        {
            _lastReachabilityCheck = now;
            // One work item kept for the life of the device: queueing it allocates nothing on the main thread.
            _reachabilityCheck ??= new ReachabilityCheck(this);
            _reachabilityCheck.ServerHost = GameServerHost;
            ThreadPool.UnsafeQueueUserWorkItem(_reachabilityCheck, preferLocal: false);
        }
        return _reachable;
    }

    private ReachabilityCheck? _reachabilityCheck;

    private sealed class ReachabilityCheck(DeviceServices owner) : IThreadPoolWorkItem
    {
        public volatile string? ServerHost;

        public void Execute() => _ = RunAsync();

        private async Task RunAsync()
        {
            try
            {
                owner._reachable = await CheckReachableAsync(ServerHost).ConfigureAwait(false);
            }
            catch
            {
                owner._reachable = false;
            }
            finally
            {
                Volatile.Write(ref owner._checking, 0);
            }
        }
    }

    private static async Task<bool> CheckReachableAsync(string? serverHost)
    {
        var loopbackServer = serverHost is null or "localhost" || (IPAddress.TryParse(serverHost, out var ip) && IPAddress.IsLoopback(ip));
        if (loopbackServer && serverHost is not null) return true;
        var up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        if (!up) return false;
        if (serverHost is null) return true;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        var addresses = await Dns.GetHostAddressesAsync(serverHost, cts.Token).ConfigureAwait(false);
        return addresses.Length > 0;
    }

    /// <summary>
    /// Downloads an image: http or https only, at most <see cref="MaxImageBytes"/>, image content types only.
    /// Any failure (refused URL, HTTP error, wrong type, too large, timeout) gives null with a warning; cancellation
    /// throws as usual.
    /// </summary>
    public async Task<DownloadedImage?> DownloadImageDataAsync(string url, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _host.Log.Warning($"Refused image URL '{Sanitize(url)}': only http and https are allowed.");
            return null;
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _host.Log.Warning($"Image download {uri} failed: HTTP {(int)response.StatusCode}.");
                return null;
            }
            if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttp && final.Scheme != Uri.UriSchemeHttps)
                return null;
            var type = response.Content.Headers.ContentType?.MediaType?.ToLowerInvariant();
            if (type is null || Array.IndexOf(ImageTypes, type) < 0)
            {
                _host.Log.Warning($"Image download {uri} refused: content type '{type}'.");
                return null;
            }
            if (response.Content.Headers.ContentLength is > MaxImageBytes)
            {
                _host.Log.Warning($"Image download {uri} refused: {response.Content.Headers.ContentLength} bytes.");
                return null;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            var bytes = await ReadCappedAsync(stream, MaxImageBytes, ct).ConfigureAwait(false);
            if (bytes is null)
            {
                _host.Log.Warning($"Image download {uri} refused: larger than {MaxImageBytes} bytes.");
                return null;
            }
            return new DownloadedImage(bytes, type, uri);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            _host.Log.Warning($"Image download {uri} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Downloads an image (see <see cref="DownloadImageDataAsync"/>) and makes a sprite of it. PNG is decoded here
    /// (pixels available headless); JPEG and the other accepted types become an encoded texture that the window back
    /// end decodes. Null on any failure, on an image over <see cref="PngDecoder.MaxPixels"/> or one whose header
    /// cannot be read.
    /// </summary>
    public async Task<Sprite?> DownloadImageAsync(string url, CancellationToken ct = default)
    {
        var data = await DownloadImageDataAsync(url, ct).ConfigureAwait(false);
        return data is null ? null : ToSprite(data, _host.Log);
    }

    internal static Sprite? ToSprite(DownloadedImage data, IEngineLog log)
    {
        var name = data.Source.AbsolutePath;
        if (PngDecoder.IsPng(data.Bytes))
        {
            if (PngDecoder.Decode(data.Bytes) is { } img) return Sprite.Create(new PixelImage(img.Width, img.Height, img.Rgba), name: name);
        }
        else if (Texture.TryReadSize(data.Bytes, out var w, out var h) && (long)w * h <= PngDecoder.MaxPixels
                 && Texture.FromEncoded(data.Bytes, name) is { } texture)
        {
            return Sprite.Create(texture, name: name);
        }
        log.Warning($"Image from {data.Source} could not be decoded ({data.ContentType}, {data.Bytes.Length} bytes).");
        return null;
    }

    private static async Task<byte[]?> ReadCappedAsync(Stream stream, int cap, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------------------------

    // The id file first, then the preferences (where installs before the file kept it); either copy restores the
    // other, so damage to one never makes the player a new one.
    private string ComputeDeviceId()
    {
        var prefs = _host.Preferences;
        var file = CreateDeviceIdFile();
        var stored = prefs.GetString(DeviceIdKey);
        var kept = file?.Read();
        var id = kept ?? (DeviceIdFile.IsValid(stored) ? stored : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
        if (kept is null) file?.Write(id);
        if (stored != id)
        {
            prefs.SetString(DeviceIdKey, id);
            prefs.Save();
        }
        return id;
    }

    private DeviceIdFile? CreateDeviceIdFile()
    {
        var o = _options;
        if (!o.PersistPreferences && o.ConfigFolder is null) return null;
        return new DeviceIdFile(ConfigPaths.Resolve(o.AppName, o.ConfigFolder, o.ConfigFolderEnvironmentVariable), _host.Log);
    }

    /// <summary>English language name without spaces or qualifiers ("English", "Portuguese", "ChineseTraditional").</summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return "English";
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        while (!neutral.IsNeutralCulture && !neutral.Equals(CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        if (neutral.Equals(CultureInfo.InvariantCulture)) return "English";
        if (neutral.TwoLetterISOLanguageName == "zh")
            return culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO"
                ? "ChineseTraditional"
                : "ChineseSimplified";
        if (neutral.TwoLetterISOLanguageName is "nb" or "nn" or "no") return "Norwegian";
        if (neutral.TwoLetterISOLanguageName is "sr" or "hr" or "bs") return "SerboCroatian";
        var name = neutral.EnglishName;
        var paren = name.IndexOf('(');
        if (paren > 0) name = name[..paren];
        return name.Replace(" ", string.Empty, StringComparison.Ordinal).Trim();
    }

    private static string ReadAppVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DeviceServices).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path);
            return reader.ReadLine()?.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? ReadOsReleaseName()
    {
        try
        {
            if (!File.Exists("/etc/os-release")) return null;
            foreach (var line in File.ReadLines("/etc/os-release"))
                if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                    return line["PRETTY_NAME=".Length..].Trim('"');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string Sanitize(string? s)
    {
        if (s is null) return "(null)";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());
        return s.Length > 200 ? clean + "..." : clean;
    }

    private static HttpClient CreateHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) };
    }
}

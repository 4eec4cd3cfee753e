/*
 * Runs image downloads through the host's Device with a stub in place of the network. The host
 * gets an HttpClient built on StubHandler, and a test sets the handler's fields before it asks for
 * an image, so the next answer has the chosen status, type and body. A good PNG must arrive as a
 * sprite with its pixels; any of the listed failures must give null and leave a warning.
 */
using System.Net;
using System.Net.Http.Headers;
using Engine;
using Engine.Graphics;

namespace Engine.Tests.Device;

public sealed class ImageDownloadTests : IDisposable
{
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Created before the constructor body runs, as field initialisers are, so the client can be
    /// built on it. Its fields are read at each request, which lets a test change them while the
    /// host is running.
    /// </summary>
    private readonly StubHandler _handler = new();
    private readonly HeadlessHost _host;

    public ImageDownloadTests() =>
        _host = new HeadlessHost(new GameHostOptions { Log = _log, HttpClient = new HttpClient(_handler) });

    public void Dispose() => _host.Dispose();

    /// <summary>Answers every request with the configured content.</summary>
    private sealed class StubHandler : HttpMessageHandler
    {
        public HttpStatusCode Status = HttpStatusCode.OK;
        public byte[] Body = [];
        public string? ContentType = "image/png";
        public bool HideLength;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // ByteArrayContent announces its length in the header. The stream variant cannot, so
            // the receiver learns the size only by reading.
            HttpContent content = HideLength ? new StreamContent(new UnknownLengthStream(Body)) : new ByteArrayContent(Body);
            if (ContentType is not null) content.Headers.ContentType = new MediaTypeHeaderValue(ContentType);
            return Task.FromResult(new HttpResponseMessage(Status) { Content = content, RequestMessage = request });
        }
    }

    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only for a stream that can seek; saying no here leaves
        /// Content-Length unset.
        /// </summary>
        public override bool CanSeek => false;
    }

    // 1x1 RGBA PNG, pixel (1, 2, 3, 4).
    private static byte[] OnePixelPng()
    {
        var image = new PixelImage(1, 1, [1, 2, 3, 4]);
        return image.ToPng();
    }

    [Fact]
    public async Task A_png_becomes_a_sprite_with_its_pixels()
    {
        _handler.Body = OnePixelPng();
        var sprite = await _host.Device.DownloadImageAsync("https://cdn.example.com/pic.png");
        Assert.NotNull(sprite);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, sprite.Image!.Pixels);
    }

    [Theory]
    [InlineData("wrong-type")]
    [InlineData("http-error")]
    [InlineData("too-big-declared")]
    [InlineData("too-big-streamed")]
    [InlineData("undecodable")]
    public async Task Failures_give_null(string kind)
    {
        // Starting from a valid image means that the wrong type and the HTTP error are refused for
        // the header or the status, not for the bytes.
        _handler.Body = OnePixelPng();
        switch (kind)
        {
            case "wrong-type": _handler.ContentType = "text/html"; break;
            case "http-error": _handler.Status = HttpStatusCode.NotFound; break;
            // One byte over the limit, with the length declared, so it can be refused before the
            // body is read.
            case "too-big-declared": _handler.Body = new byte[DeviceServices.MaxImageBytes + 1]; break;
            case "too-big-streamed":
                _handler.Body = new byte[DeviceServices.MaxImageBytes + 1];
                // The same size without a declared length: the limit has to hold while the bytes
                // come in.
                _handler.HideLength = true;
                break;
            // As UTF-8 the first character becomes two bytes, C2 89, so the body does not even
            // begin with the PNG signature.
            default: _handler.Body = "\u0089PNG garbage"u8.ToArray(); break;
        }
        Assert.Null(await _host.Device.DownloadImageAsync("https://cdn.example.com/pic"));
        Assert.NotEmpty(_log.Warnings);
    }
}

/*
 * Runs the remote texture download against a canned HTTP answer instead of the network. Answer is
 * the message handler behind the host's HttpClient, so Constants.GetRemoteTexture takes its normal
 * path and receives the status, type and body given by the test row. A usable answer is then
 * turned into a sprite and measured.
 */
using System.Net;
using Engine;
using TexasHoldem.Data;

namespace Client.Tests.Core;

public class RemoteImageTests
{
    private sealed class Answer(HttpStatusCode status, string type, byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
            return Task.FromResult(new HttpResponseMessage(status) { Content = content, RequestMessage = request });
        }
    }

    // The 24-byte PNG header with a 3x2 image size is enough to size the texture.
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 3, 0, 0, 0, 2,
        8, 6, 0, 0, 0, 0, 0, 0, 0,
    ];

    [Theory]
    [InlineData(HttpStatusCode.NotFound, "image/png", false)]
    [InlineData(HttpStatusCode.OK, "text/html", false)]
    [InlineData(HttpStatusCode.OK, "image/png", true)]
    public void A_download_gives_an_image_or_none_never_an_error(HttpStatusCode status, string type, bool image)
    {
        using var host = new HeadlessHost(new GameHostOptions
        {
            HttpClient = new HttpClient(new Answer(status, type, Png)),
            Log = Engine.NullLog.Instance,
        });

        Task<Engine.Graphics.Texture?> download;
        // Started in the main context so that its awaits resume on the frames which
        // RunUntilComplete steps.
        using (host.EnterMainContext())
        {
            download = Constants.GetRemoteTexture("https://pictures.example/p.png");
        }

        var texture = host.RunUntilComplete(download);

        // The body is the same image in all rows, so a refusal rests on the status or the content
        // type alone, and it gives null rather than an exception.
        Assert.Equal(image, texture != null);
        if (texture != null)
        {
            var sprite = Constants.ConvertTextureToSprite(texture);
            // Width 3 and height 2 come from the image header; 100 pixels per unit and the centred
            // pivot are set by the conversion.
            Assert.Equal((3f, 2f, 100f), (sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit));
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        }
    }
}

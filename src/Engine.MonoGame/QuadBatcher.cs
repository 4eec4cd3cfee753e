using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.MonoGame;

/// <summary>
/// Collects textured quads with arbitrary corners and draws them in as few calls as possible: a draw call
/// is issued only when the texture or the scissor rectangle changes (or the buffer is full), which is what
/// keeps software GL fast. Colours and textures are premultiplied by alpha. Also the text sink of FontStashSharp.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private int _quads;
    private Rectangle _scissor;
    private Rectangle _viewport;
    private bool _begun;

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            // corners are stored top-left, top-right, bottom-left, bottom-right
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 3); _indices[i++] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads drawn since <see cref="Begin"/>.</summary>
    public int QuadCount { get; private set; }

    public Rectangle Viewport => _viewport;

    public void Begin(int width, int height)
    {
        _viewport = new Rectangle(0, 0, width, height);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _scissor = _viewport;
        _device.ScissorRectangle = _scissor;
        DrawCalls = 0;
        QuadCount = 0;
        _begun = true;
    }

    public void SetScissor(Rectangle rect)
    {
        var clipped = Rectangle.Intersect(rect, _viewport);
        if (clipped == _scissor) return;
        Flush();
        _scissor = clipped;
    }

    public void ResetScissor() => SetScissor(_viewport);

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (!_begun) throw new InvalidOperationException("Begin must be called before drawing.");
        if (_scissor.Width <= 0 || _scissor.Height <= 0) return;
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        int v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        _quads++;
        QuadCount++;
    }

    /// <summary>A quad from four corners (screen pixels) with its texture coordinates and a straight-alpha colour.</summary>
    public void Quad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br,
        Vector2 uvTl, Vector2 uvBr, Color premultiplied)
    {
        var a = new VertexPositionColorTexture(new Vector3(tl, 0), premultiplied, uvTl);
        var b = new VertexPositionColorTexture(new Vector3(tr, 0), premultiplied, new Vector2(uvBr.X, uvTl.Y));
        var c = new VertexPositionColorTexture(new Vector3(bl, 0), premultiplied, new Vector2(uvTl.X, uvBr.Y));
        var d = new VertexPositionColorTexture(new Vector3(br, 0), premultiplied, uvBr);
        DrawQuad(texture, ref a, ref b, ref c, ref d);
    }

    public void Flush()
    {
        if (_quads == 0 || _texture == null) { _quads = 0; return; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = _scissor;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        _quads = 0;
    }

    public void End()
    {
        Flush();
        _texture = null;
        _begun = false;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}

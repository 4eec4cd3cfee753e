using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.MonoGame;

using Color = Microsoft.Xna.Framework.Color;

/// <summary>
/// Collects textured quads with arbitrary corners and draws them in as few calls as possible. A quad may join
/// an earlier batch of the same texture when nothing drawn in between overlaps it (so a row of buttons with
/// labels costs two draw calls, not one per button), which keeps software GL fast while painter's order stays
/// exactly as given. Colours and textures are premultiplied by alpha. Also the text sink of FontStashSharp.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuadsPerCall = 4096;
    /// <summary>How many batches back a quad may look for one of its texture.</summary>
    private const int LookBack = 24;

    private struct PlannedQuad
    {
        public VertexPositionColorTexture A, B, C, D;
        public int Next;
    }

    private struct Batch
    {
        public Texture2D Texture;
        public SamplerState Sampler;
        public float MinX, MinY, MaxX, MaxY;
        public int First, Last;
    }

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuadsPerCall * 4];
    private readonly short[] _indices = new short[MaxQuadsPerCall * 6];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private PlannedQuad[] _quads = new PlannedQuad[1024];
    private Batch[] _batches = new Batch[128];
    private int _quadCount;
    private int _batchCount;
    private Rectangle _scissor;
    private Rectangle _viewport;
    private Rectangle _clip;
    private Point _origin;
    private bool _begun;
    private float _slant;
    private float _slantPivotY;

    public QuadBatcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuadsPerCall; q++, v += 4)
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

    /// <summary>Sampler for quads added through <see cref="DrawQuad"/> (text); others pass their own.</summary>
    public SamplerState DefaultSampler { get; set; } = SamplerState.LinearClamp;

    public void Begin(int width, int height) => Begin(new Rectangle(0, 0, width, height));

    /// <summary>Starts a frame drawn into <paramref name="area"/> of the target; coordinates are relative to it.</summary>
    public void Begin(Rectangle area) => Begin(area, null);

    /// <summary>
    /// Starts a frame in <paramref name="area"/> of the target; with <paramref name="clip"/> (in the area's pixels)
    /// nothing outside it is drawn, whatever scissor the drawing sets: redrawing only the part that changed.
    /// </summary>
    public void Begin(Rectangle area, Rectangle? clip)
    {
        int width = area.Width, height = area.Height;
        _origin = area.Location;
        _viewport = new Rectangle(0, 0, width, height);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _clip = clip is { } c ? Rectangle.Intersect(c, _viewport) : _viewport;
        _scissor = _clip;
        DrawCalls = 0;
        QuadCount = 0;
        _quadCount = 0;
        _batchCount = 0;
        _slant = 0;
        _begun = true;
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (screen pixels), within the viewport.</summary>
    public void SetScissor(Rectangle rect)
    {
        var clipped = Rectangle.Intersect(rect, _clip);
        if (clipped == _scissor) return;
        Flush();
        _scissor = clipped;
    }

    public void ResetScissor() => SetScissor(_viewport);

    /// <summary>Slants following quads: x moves by <paramref name="slant"/> per pixel above <paramref name="pivotY"/>.</summary>
    public void SetSlant(float slant, float pivotY)
    {
        _slant = slant;
        _slantPivotY = pivotY;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        Add(texture, DefaultSampler, topLeft, topRight, bottomLeft, bottomRight);

    /// <summary>A quad from corners in screen pixels, each with its texture coordinate; colour premultiplied.</summary>
    public void Quad(Texture2D texture, SamplerState sampler, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color premultiplied) =>
        Add(texture, sampler,
            new VertexPositionColorTexture(new Vector3(tl, 0), premultiplied, uvTl),
            new VertexPositionColorTexture(new Vector3(tr, 0), premultiplied, uvTr),
            new VertexPositionColorTexture(new Vector3(bl, 0), premultiplied, uvBl),
            new VertexPositionColorTexture(new Vector3(br, 0), premultiplied, uvBr));

    /// <summary>An axis-aligned quad with a uv rectangle.</summary>
    public void Quad(Texture2D texture, Vector2 tl, Vector2 br, Vector2 uvTl, Vector2 uvBr, Color premultiplied) =>
        Quad(texture, DefaultSampler, tl, new Vector2(br.X, tl.Y), br, new Vector2(tl.X, br.Y),
            uvTl, new Vector2(uvBr.X, uvTl.Y), uvBr, new Vector2(uvTl.X, uvBr.Y), premultiplied);

    private void Add(Texture2D texture, SamplerState sampler, VertexPositionColorTexture a, VertexPositionColorTexture b,
        VertexPositionColorTexture c, VertexPositionColorTexture d)
    {
        if (!_begun) throw new InvalidOperationException("Begin must be called before drawing.");
        if (_scissor.Width <= 0 || _scissor.Height <= 0) return;
        if (_slant != 0)
        {
            a.Position.X += _slant * (_slantPivotY - a.Position.Y);
            b.Position.X += _slant * (_slantPivotY - b.Position.Y);
            c.Position.X += _slant * (_slantPivotY - c.Position.Y);
            d.Position.X += _slant * (_slantPivotY - d.Position.Y);
        }
        float minX = Math.Min(Math.Min(a.Position.X, b.Position.X), Math.Min(c.Position.X, d.Position.X)) - 1;
        float maxX = Math.Max(Math.Max(a.Position.X, b.Position.X), Math.Max(c.Position.X, d.Position.X)) + 1;
        float minY = Math.Min(Math.Min(a.Position.Y, b.Position.Y), Math.Min(c.Position.Y, d.Position.Y)) - 1;
        float maxY = Math.Max(Math.Max(a.Position.Y, b.Position.Y), Math.Max(c.Position.Y, d.Position.Y)) + 1;
        // wholly outside the clip: nothing to draw
        if (maxX < _scissor.Left || minX > _scissor.Right || maxY < _scissor.Top || minY > _scissor.Bottom) return;

        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        int qi = _quadCount++;
        ref var q = ref _quads[qi];
        q.A = a; q.B = b; q.C = c; q.D = d; q.Next = -1;
        QuadCount++;

        int stop = Math.Max(0, _batchCount - LookBack);
        for (int i = _batchCount - 1; i >= stop; i--)
        {
            ref var batch = ref _batches[i];
            if (ReferenceEquals(batch.Texture, texture) && ReferenceEquals(batch.Sampler, sampler))
            {
                _quads[batch.Last].Next = qi;
                batch.Last = qi;
                batch.MinX = Math.Min(batch.MinX, minX); batch.MinY = Math.Min(batch.MinY, minY);
                batch.MaxX = Math.Max(batch.MaxX, maxX); batch.MaxY = Math.Max(batch.MaxY, maxY);
                return;
            }
            if (minX < batch.MaxX && batch.MinX < maxX && minY < batch.MaxY && batch.MinY < maxY) break;
        }
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch
        {
            Texture = texture, Sampler = sampler, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, First = qi, Last = qi,
        };
    }

    /// <summary>Draws everything planned so far.</summary>
    public void Flush()
    {
        if (_batchCount == 0) { _quadCount = 0; return; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        // the device's scissor is in target pixels, the batch's in the drawing area's
        _device.ScissorRectangle = new Rectangle(_scissor.X + _origin.X, _scissor.Y + _origin.Y, _scissor.Width, _scissor.Height);
        int filled = 0;
        Texture2D? texture = null;
        SamplerState? sampler = null;
        for (int bi = 0; bi < _batchCount; bi++)
        {
            ref var batch = ref _batches[bi];
            if (!ReferenceEquals(batch.Texture, texture) || !ReferenceEquals(batch.Sampler, sampler))
            {
                Submit(texture, sampler, filled);
                filled = 0;
                texture = batch.Texture;
                sampler = batch.Sampler;
            }
            for (int qi = batch.First; qi >= 0; qi = _quads[qi].Next)
            {
                if (filled == MaxQuadsPerCall) { Submit(texture, sampler, filled); filled = 0; }
                ref var q = ref _quads[qi];
                int v = filled * 4;
                _vertices[v] = q.A; _vertices[v + 1] = q.B; _vertices[v + 2] = q.C; _vertices[v + 3] = q.D;
                filled++;
            }
        }
        Submit(texture, sampler, filled);
        Array.Clear(_batches, 0, _batchCount); // drop texture references
        _batchCount = 0;
        _quadCount = 0;
    }

    private void Submit(Texture2D? texture, SamplerState? sampler, int quads)
    {
        if (quads == 0 || texture == null) return;
        _device.SamplerStates[0] = sampler ?? SamplerState.LinearClamp;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, quads * 4, _indices, 0, quads * 2);
        }
        DrawCalls++;
    }

    public void End()
    {
        Flush();
        _begun = false;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}

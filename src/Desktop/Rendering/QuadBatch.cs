using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>How the quads of a batch meet the stencil buffer.</summary>
internal enum StencilMode : byte
{
    /// <summary>Drawn everywhere.</summary>
    None,

    /// <summary>Drawn only where a mask was written.</summary>
    Inside,

    /// <summary>Drawn only where no mask was written.</summary>
    Outside,

    /// <summary>Writes the mask's shape into the stencil and no colour; transparent pixels write nothing.</summary>
    WriteMask,
}

/// <summary>How a quad's pixels are filled; a software renderer does both cheaper kinds in far less time per pixel.</summary>
[Flags]
internal enum QuadLook : byte
{
    /// <summary>Blended over what is there, the texture filtered.</summary>
    Blended = 0,

    /// <summary>Replaces what is there: every pixel of it is opaque.</summary>
    Opaque = 1,

    /// <summary>Its texels meet the screen's pixels one to one, so each pixel takes its texel unfiltered.</summary>
    OneToOne = 2,
}

/// <summary>
/// Collects textured quads whose corners are already placed (any affine transform, so shear and nine-slice
/// pieces need no special case) and draws runs of the same texture, stencil mode and look in one call.
/// Colours are premultiplied, as the rasterised pictures are.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 2048;

    private static readonly DepthStencilState WriteState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState InsideState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState OutsideState = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly BasicEffect basic;
    private readonly AlphaTestEffect alphaTest;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private Texture2D? texture;
    private QuadLook look;
    private StencilMode mode;
    private float maskCutoff;
    private Matrix transform = Matrix.Identity;
    private bool scissor;
    private int quads;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Color.White });
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A single white pixel, for solid rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>Draw calls made since the counter was last cleared (read by benchmarks).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Positions given from now on are mapped to the screen by <paramref name="toClip"/>.</summary>
    public void SetTransform(in Matrix toClip)
    {
        if (transform == toClip) return;
        Flush();
        transform = toClip;
    }

    /// <summary>Limits drawing to a rectangle of the back buffer (top-left origin), or lifts the limit.</summary>
    public void SetScissor(Rectangle? rect)
    {
        Flush();
        scissor = rect is not null;
        if (rect is { } r) device.ScissorRectangle = r;
    }

    public void SetStencil(StencilMode m, float cutoff = 0)
    {
        if (m == mode && (m != StencilMode.WriteMask || cutoff == maskCutoff)) return;
        Flush();
        mode = m;
        maskCutoff = cutoff;
    }

    /// <summary>Adds a quad: top-left, top-right, bottom-left and bottom-right corners.</summary>
    public void Quad(Texture2D tex, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br, QuadLook look = QuadLook.Blended)
    {
        if (!ReferenceEquals(tex, texture) || look != this.look || quads == MaxQuads)
        {
            Flush();
            texture = tex;
            this.look = look;
        }
        int v = quads * 4;
        vertices[v] = tl;
        vertices[v + 1] = tr;
        vertices[v + 2] = bl;
        vertices[v + 3] = br;
        quads++;
    }

    /// <summary>Adds a quad from corner positions, texture coordinates of its top-left and bottom-right, and one colour.</summary>
    public void Quad(Texture2D tex, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, Vector2 uv0, Vector2 uv1, Color colour,
        QuadLook look = QuadLook.Blended)
    {
        Quad(tex,
            new VertexPositionColorTexture(new Vector3(tl, 0), colour, uv0),
            new VertexPositionColorTexture(new Vector3(tr, 0), colour, new Vector2(uv1.X, uv0.Y)),
            new VertexPositionColorTexture(new Vector3(bl, 0), colour, new Vector2(uv0.X, uv1.Y)),
            new VertexPositionColorTexture(new Vector3(br, 0), colour, uv1), look);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        Quad(tex, topLeft, topRight, bottomLeft, bottomRight);

    public void Flush()
    {
        if (quads == 0 || texture is null)
        {
            quads = 0;
            return;
        }
        device.RasterizerState = scissor ? Scissored : RasterizerState.CullNone;
        device.SamplerStates[0] = (look & QuadLook.OneToOne) != 0 ? SamplerState.PointClamp : SamplerState.LinearClamp;
        Effect effect;
        switch (mode)
        {
            case StencilMode.WriteMask:
                device.BlendState = NoColour;
                device.DepthStencilState = WriteState;
                alphaTest.Projection = transform;
                alphaTest.Texture = texture;
                alphaTest.ReferenceAlpha = (int)(maskCutoff * 255);
                effect = alphaTest;
                break;
            default:
                device.BlendState = (look & QuadLook.Opaque) != 0 ? BlendState.Opaque : BlendState.AlphaBlend;
                device.DepthStencilState = mode switch
                {
                    StencilMode.Inside => InsideState,
                    StencilMode.Outside => OutsideState,
                    _ => DepthStencilState.None,
                };
                basic.Projection = transform;
                basic.Texture = texture;
                effect = basic;
                break;
        }
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        DrawCalls++;
        quads = 0;
    }

    public void Dispose()
    {
        basic.Dispose();
        alphaTest.Dispose();
        White.Dispose();
    }
}

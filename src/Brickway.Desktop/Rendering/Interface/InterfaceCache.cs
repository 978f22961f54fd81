using System.Numerics;
using Brickway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// The interface as last drawn, kept in a texture of the window's size while it stays the same: a menu over a
/// living scene (the lobby's runners idle under it) is then one copy a frame instead of every panel, shadow and
/// outlined letter painted again. It is drawn into the texture with its colours premultiplied by their alpha (the
/// alpha channel gathering coverage), so that laying the texture over the scene gives what drawing it there gives.
/// Only the squares of it that hold something are laid over: a full-window copy would cost a software renderer half
/// of what drawing the interface did.
/// </summary>
internal sealed unsafe class InterfaceCache : IDisposable
{
    /// <summary>Side of the squares the texture is laid over in, in pixels.</summary>
    private const int Square = 32;

    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly List<Rectangle> filled = new();

    // The read-back of a fill, kept for the next: a screen's worth of pixels asked for and handed back at every
    // change of the interface would only fragment the heap.
    private byte[] readBack = [];

    // The fill before the last one's read-back, to find what the last one changed.
    private byte[] previous = [];
    private bool previousKept;
    private RenderTexture2D target;
    private bool hasTarget;
    private ulong lastSignature;

    /// <summary>
    /// The window pixels (top down) where the last fill differs from the one before it, empty when it does not; null
    /// when that is not known (the first fill, a new size, pixels that could not be read).
    /// </summary>
    public Rectangle? Changed { get; private set; }

    /// <summary>Whether the texture holds the interface of the signature last given.</summary>
    public bool Holds { get; private set; }

    // Whether drawing goes into the texture now (the blending that keeps alpha for laying it over).
    private bool filling;

    /// <summary>
    /// Takes the frame's signature; true when it is the last frame's too, so the interface has stood still for a
    /// frame: worth keeping (one that changes every frame is drawn straight to the window, as before).
    /// </summary>
    public bool StillAs(ulong signature)
    {
        bool still = signature == lastSignature;
        lastSignature = signature;
        if (!still)
        {
            Holds = false;
        }

        return still;
    }

    /// <summary>
    /// Starts drawing the interface into the texture (made or remade at the window's size); false, drawing nothing,
    /// when the driver would not make it (the interface is then drawn straight).
    /// </summary>
    public bool BeginFill(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            hasTarget = Make(width, height, out target);
        }

        if (!hasTarget)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        ClearBackground(new RayColor(0, 0, 0, 0));
        filling = true;
        Blend();
        return true;
    }

    /// <summary>The blending of a plain draw: over the scene, or into the texture keeping what covers the pixel.</summary>
    public void Blend()
    {
        if (!filling)
        {
            EndBlendMode();
            return;
        }

        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndFill()
    {
        if (!filling)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        FindFilled();
        EndTextureMode();
        filling = false;
        Holds = true;
    }

    /// <summary>A target of colour alone (the interface tests no depth): the library's own comes with a depth buffer as large.</summary>
    private static bool Make(int width, int height, out RenderTexture2D made)
    {
        made = default;
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        made = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            UnloadRenderTexture(made);
            made = default;
        }

        return complete;
    }

    /// <summary>
    /// Which squares of the texture hold any coverage, as runs along each row of squares in window pixels (read back
    /// once a fill, while the target is drawn into: the interface's own shapes, shadows and letters decide, not their
    /// boxes).
    /// </summary>
    private void FindFilled()
    {
        filled.Clear();
        int width = target.Texture.Width;
        int height = target.Texture.Height;
        if (readBack.Length != width * height * 4)
        {
            readBack = new byte[width * height * 4];
        }

        Changed = null;
        if (!GraphicsDriver.ReadPixels(width, height, readBack))
        {
            filled.Add(new Rectangle(0, 0, width, height));
            previousKept = false;
            return;
        }

        if (previousKept && previous.Length == readBack.Length)
        {
            Changed = Difference(width, height);
        }

        FindSquares(width, height);
        (previous, readBack) = (readBack, previous);
        if (readBack.Length != previous.Length)
        {
            readBack = new byte[previous.Length];
        }

        previousKept = true;
    }

    /// <summary>The rows and columns where this read-back differs from the one before, as window pixels (top down).</summary>
    private Rectangle Difference(int width, int height)
    {
        int stride = width * 4;
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int r = 0; r < height; r++)
        {
            ReadOnlySpan<byte> now = readBack.AsSpan(r * stride, stride);
            ReadOnlySpan<byte> before = previous.AsSpan(r * stride, stride);
            int first = now.CommonPrefixLength(before);
            if (first == stride)
            {
                continue;
            }

            int last = stride - 1;
            while (now[last] == before[last])
            {
                last--;
            }

            // The texture is upside down: read-back row r is window row height - 1 - r.
            int y = height - 1 - r;
            left = Math.Min(left, first / 4);
            right = Math.Max(right, last / 4);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }

        return right < 0 ? default : new Rectangle(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Which squares of the last read-back hold anything.</summary>
    private void FindSquares(int width, int height)
    {
        fixed (byte* pixels = readBack)
        {
            int columns = (width + Square - 1) / Square;
            var used = new bool[columns];
            for (int top = 0; top < height; top += Square)
            {
                int rows = Math.Min(Square, height - top);
                Array.Clear(used);

                // The texture is upside down: window row y is row height - 1 - y of what is read back.
                for (int y = top; y < top + rows; y++)
                {
                    byte* row = pixels + ((long)(height - 1 - y) * width * 4);
                    for (int x = 0; x < width; x++)
                    {
                        if (row[(x * 4) + 3] != 0)
                        {
                            used[x / Square] = true;
                            x = (((x / Square) + 1) * Square) - 1;
                        }
                    }
                }

                for (int c = 0; c < columns; c++)
                {
                    if (!used[c])
                    {
                        continue;
                    }

                    int from = c;
                    while (c + 1 < columns && used[c + 1])
                    {
                        c++;
                    }

                    int left = from * Square;
                    int right = Math.Min(width, (c + 1) * Square);
                    filled.Add(new Rectangle(left, top, right - left, rows));
                }
            }
        }
    }

    /// <summary>
    /// Lays the kept interface over the window, or only its squares that meet <paramref name="only"/> (window pixels,
    /// top down). Render textures come out upside down; the source turns it back.
    /// </summary>
    public void Draw(Rectangle? only = null)
    {
        if (!hasTarget)
        {
            return;
        }

        // A square at window rows y to y + h is, in the upside-down texture, rows height - y - h up; the negative
        // height turns it back.
        int height = target.Texture.Height;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (Rectangle r in filled)
        {
            if (only is { } part && (r.X >= part.X + part.Width || part.X >= r.X + r.Width || r.Y >= part.Y + part.Height || part.Y >= r.Y + r.Height))
            {
                continue;
            }

            DrawTexturePro(target.Texture, new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0f, RayColor.White);
        }

        EndBlendMode();
    }

    /// <summary>
    /// Lets the texture go. A change of the interface only marks it stale: the texture stays for the next still
    /// moment, rather than two megabytes a screen being handed back and asked for again.
    /// </summary>
    public void Release()
    {
        Holds = false;
        readBack = [];
        previous = [];
        previousKept = false;
        if (hasTarget)
        {
            UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    public void Dispose() => Release();
}

/// <summary>
/// A 64-bit fingerprint of what the interface would draw this frame, built as the pass walks it without drawing:
/// two frames alike in it draw alike.
/// </summary>
internal struct InterfaceSignature
{
    private const ulong Prime = 1099511628211UL;

    private ulong value;

    public InterfaceSignature() => value = 14695981039346656037UL;

    public readonly ulong Value => value;

    public void Add(int v) => value = (value ^ (uint)v) * Prime;

    public void Add(ulong v)
    {
        Add((int)v);
        Add((int)(v >> 32));
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(Brickway.Engine.Rendering.Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(string s)
    {
        Add(s.Length);
        Add(string.GetHashCode(s, StringComparison.Ordinal));
    }

    public void Add(object? o) => Add(o is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
}

using System.Numerics;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// A rectangle of whole pixels in OpenGL's window coordinates (x from the left, y from the bottom), the way the
/// scissor takes it. Empty when either side is zero.
/// </summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Area => IsEmpty ? 0 : Width * Height;

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int x = Math.Min(X, other.X);
        int y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(X + Width, other.X + other.Width) - x, Math.Max(Y + Height, other.Y + other.Height) - y);
    }

    /// <summary>The same pixels counted the window's other way, rows from the top down (as the interface counts them), in a target <paramref name="height"/> high.</summary>
    public Raylib_cs.Rectangle TopDown(int height) => new(X, height - Y - Height, Width, Height);

    /// <summary>Pixels counted from the top down (the interface's way) in a target <paramref name="height"/> high.</summary>
    public static PixelRect FromTopDown(Raylib_cs.Rectangle r, int height) =>
        new((int)r.X, height - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);

    public bool Overlaps(PixelRect other) =>
        !IsEmpty && !other.IsEmpty &&
        X < other.X + other.Width && other.X < X + Width &&
        Y < other.Y + other.Height && other.Y < Y + Height;
}

/// <summary>
/// Where a sphere of the world can land on a camera's target: the pixels the eight corners of the cube round it
/// project into, a pixel wider on every side for the rasteriser's rounding. A sphere reaching behind the camera may
/// land anywhere: the whole target.
/// </summary>
internal readonly struct ScreenArea
{
    /// <summary>Pixels added round what the corners reach.</summary>
    private const int Margin = 2;

    private readonly Matrix4x4 viewProjection;
    private readonly int width;
    private readonly int height;

    /// <param name="view">The camera's view (row vectors, as <see cref="SceneMatrices"/> builds them).</param>
    public ScreenArea(Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        viewProjection = view * projection;
        this.width = width;
        this.height = height;
    }

    public PixelRect Whole => new(0, 0, width, height);

    public PixelRect Of(Vector3 centre, float radius)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3(
                centre.X + ((corner & 1) == 0 ? -radius : radius),
                centre.Y + ((corner & 2) == 0 ? -radius : radius),
                centre.Z + ((corner & 4) == 0 ? -radius : radius));
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W <= 1e-4f)
            {
                return Whole;
            }

            float x = clip.X / clip.W;
            float y = clip.Y / clip.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        int left = Math.Max(0, (int)MathF.Floor(((minX * 0.5f) + 0.5f) * width) - Margin);
        int right = Math.Min(width, (int)MathF.Ceiling(((maxX * 0.5f) + 0.5f) * width) + Margin);
        int bottom = Math.Max(0, (int)MathF.Floor(((minY * 0.5f) + 0.5f) * height) - Margin);
        int top = Math.Min(height, (int)MathF.Ceiling(((maxY * 0.5f) + 0.5f) * height) + Margin);
        return right > left && top > bottom ? new PixelRect(left, bottom, right - left, top - bottom) : PixelRect.Empty;
    }
}

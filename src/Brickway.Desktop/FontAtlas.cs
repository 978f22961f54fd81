using Brickway.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

/// <summary>
/// The game's one font, loaded large (96 px) with mipmaps and trilinear filtering so it stays crisp from small labels
/// to big titles, with the accented Latin letters and the typographic marks the interface uses.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 96;

    private readonly bool owned;

    public FontAtlas(string? path, Log log)
    {
        if (path is not null && File.Exists(path))
        {
            int[] codepoints = Codepoints();
            Font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Font.GlyphCount > 0 && Font.Texture.Id != 0)
            {
                GenTextureMipmaps(ref Font.Texture);
                SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
                owned = true;
                return;
            }

            log.Warning($"The font '{path}' could not be loaded; text is drawn with raylib's small built-in font.");
        }
        else
        {
            log.Warning($"The font file '{path}' is missing; text is drawn with raylib's small built-in font.");
        }

        Font = GetFontDefault();
    }

    public Font Font;

    public void Dispose()
    {
        if (owned)
        {
            UnloadFont(Font);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, dashes, quotes, bullet, ellipsis, euro and trade mark.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }
}

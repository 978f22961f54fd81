using System.Globalization;
using System.Text;

namespace Brickway.Engine.Storage;

/// <summary>Reading a JSON string token the strict reader refuses: one with a lone surrogate escape.</summary>
public static class JsonText
{
    /// <summary>
    /// The text of the JSON string token <paramref name="token"/> (quotes included), its escapes read, every lone
    /// surrogate (escaped or not) as U+FFFD. A token that is not a string comes back as it is, without its quotes.
    /// </summary>
    public static string UnescapeLenient(string token)
    {
        string body = token.Length >= 2 && token[0] == '"' && token[^1] == '"' ? token[1..^1] : token;
        var text = new StringBuilder(body.Length);
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (c != '\\' || i + 1 >= body.Length)
            {
                text.Append(c);
                continue;
            }

            char e = body[++i];
            switch (e)
            {
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u' when i + 4 < body.Length && TryHex(body, i + 1, out char unit):
                    text.Append(unit);
                    i += 4;
                    break;
                default: text.Append(e); break;
            }
        }

        return WithoutLoneSurrogates(text);
    }

    private static bool TryHex(string s, int at, out char unit)
    {
        bool ok = ushort.TryParse(s.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort v);
        unit = (char)v;
        return ok;
    }

    private static string WithoutLoneSurrogates(StringBuilder text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                text[i] = '\uFFFD';
            }
        }

        return text.ToString();
    }
}

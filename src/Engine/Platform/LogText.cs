using System.Text;

namespace Engine;

/// <summary>Text fit for one line of a terminal: control characters escaped, long text cut.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> as one line of printable text: line breaks, escape bytes and other control
    /// characters become \n, \r, \t or \xNN, and anything beyond <paramref name="max"/> characters is cut with "…".
    /// </summary>
    public static string Plain(string? text, int max = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = text.Length <= max;
        foreach (var c in text)
            if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c)) { clean = false; break; }
        if (clean) return text;

        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        int i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        sb.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    else sb.Append(c);
                    break;
            }
        }
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }
}

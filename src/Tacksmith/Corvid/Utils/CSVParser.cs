using System.Text.RegularExpressions;

namespace Corvid.Utils;

public static class CSVParser
{
    // A comma followed by an even number of quotes up to the end lies outside every quoted section.
    static readonly Regex Separator = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))", RegexOptions.Compiled);

    /// <summary>Splits at commas outside double quotes; quotes stay in the pieces and nothing is trimmed.</summary>
    public static string[] Parse(string text) => Separator.Split(text);
}

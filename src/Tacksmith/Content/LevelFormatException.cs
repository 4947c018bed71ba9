namespace Tacksmith.Content;

/// <summary>
/// A level file that cannot be turned into a level: malformed JSON, a missing or wrong field, or data that does
/// not fit together. The message names the file and the field, so the program can print it as it is.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public string File { get; }
    public string Field { get; }

    public LevelFormatException(string file, string field, string problem, Exception? inner = null)
        : base(Engine.LogText.Plain(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", 400), inner)
    {
        File = file;
        Field = field;
    }
}

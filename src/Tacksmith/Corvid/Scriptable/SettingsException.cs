namespace Corvid.Scriptable;

/// <summary>
/// A settings file that cannot be used. The message alone says what is wrong (file, field and rule), so the
/// program shows it as it is and exits without a stack trace.
/// </summary>
public sealed class SettingsException : Exception
{
    public string File { get; }
    public string? Field { get; }

    public SettingsException(string file, string? field, string problem, Exception? inner = null)
        : base(Engine.LogText.Plain(field == null ? $"{file}: {problem}" : $"{file}: field '{field}' {problem}", 400), inner)
    {
        File = file;
        Field = field;
    }
}

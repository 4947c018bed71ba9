using System.Diagnostics;
using Tacksmith.Content;
using Tacksmith.Editor;

namespace Tacksmith.Desktop;

/// <summary>What --edit needs from the program: the file opened, the game started on it, and the checks run in a process of their own.</summary>
internal static class EditorLaunch
{
    /// <summary>The file to edit, read and checked as a level; a new level when there is no file yet. Null with one line when it cannot be used.</summary>
    public static EditorDocument? Open(string path, out string? error)
    {
        error = null;
        if (Directory.Exists(path)) { error = $"--edit: '{path}' is a folder, not a level file"; return null; }
        if (!File.Exists(path))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder == null || !Directory.Exists(folder)) { error = $"--edit: the folder of '{path}' does not exist"; return null; }
            return new EditorDocument(EditorDocument.NewLevel(path), null);
        }
        try
        {
            var text = File.ReadAllText(path);
            return new EditorDocument(LevelFile.Parse(path, text), text);
        }
        catch (LevelFormatException e) { error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"{path}: cannot be read: {e.Message}"; }
        return null;
    }

    /// <summary>The level checks, run by this same program (--check --level) on a copy of the text in the temporary folder.</summary>
    public static LevelChecker Checker()
    {
        var program = Environment.ProcessPath ?? "dotnet";
        // Run as a dll (dotnet Tacksmith.Desktop.dll): the host program needs the dll named first.
        return Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? Checker(program, Path.Combine(AppContext.BaseDirectory, "Tacksmith.Desktop.dll"))
            : Checker(program);
    }

    /// <summary>The level checks run by <paramref name="program"/>, with <paramref name="first"/> before its options.</summary>
    public static LevelChecker Checker(string program, params string[] first) => async text =>
    {
        var file = Path.Combine(Path.GetTempPath(), $"tacksmith-edit-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        await File.WriteAllTextAsync(file, text).ConfigureAwait(false);
        try
        {
            var start = new ProcessStartInfo { FileName = program, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in first) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--check");
            start.ArgumentList.Add("--level");
            start.ArgumentList.Add(file);
            using var process = Process.Start(start) ?? throw new IOException("the check could not be started");
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            return Problems(await output.ConfigureAwait(false), file);
        }
        finally
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    };

    /// <summary>The problems of the check's lines: "FAIL  file: subject: text [rule]".</summary>
    internal static List<LevelProblem> Problems(string output, string file)
    {
        var problems = new List<LevelProblem>();
        foreach (var raw in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith("FAIL  ", StringComparison.Ordinal)) continue;
            var rest = line[6..];
            if (rest.StartsWith(file + ": ", StringComparison.Ordinal)) rest = rest[(file.Length + 2)..];
            rest = rest.Replace(file, "the level", StringComparison.Ordinal);
            int ruleAt = rest.LastIndexOf(" [", StringComparison.Ordinal);
            int subjectEnd = rest.IndexOf(": ", StringComparison.Ordinal);
            if (ruleAt < 0 || !rest.EndsWith(']') || subjectEnd < 0 || subjectEnd > ruleAt)
            {
                problems.Add(new LevelProblem("checks", "level", rest));
                continue;
            }
            string subject = rest[..subjectEnd], text = rest[(subjectEnd + 2)..ruleAt], rule = rest[(ruleAt + 2)..^1];
            var problem = new LevelProblem(rule, subject, text);
            var parts = subject.Split(' ', 2);
            if (parts[0] == "nail" && parts.Length == 2 && parts[1].Split('.') is [var g, var n]
                && int.TryParse(g, out int group) && int.TryParse(n, out int nail))
                problem = problem with { group = group, nail = nail };
            else if (parts[0] == "part" && parts.Length == 2 && parts[1].Length >= 2)
                problem = problem with { part = parts[1].Trim('"') };
            problems.Add(problem);
        }
        return problems;
    }
}

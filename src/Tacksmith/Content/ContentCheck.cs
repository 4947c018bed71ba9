using Corvid.Scriptable;
using Engine;

namespace Tacksmith.Content;

/// <summary>
/// Checks the game's content without a person: every settings and level file is read and checked as start-up
/// checks it, and every level that passes is played once by the built-in player with perfect strikes, each in a
/// world of its own with nothing stored. One line per file: "ok" or "FAIL", the file, and what was found.
/// </summary>
public static class ContentCheck
{
    sealed record LevelEntry(string path, string shown, LevelFile? level, string? problem);

    /// <summary>Checks the assets folder; true when every file passed.</summary>
    public static bool Run(string assetsFolder, Action<string> report)
    {
        string parent = Path.GetDirectoryName(Path.GetFullPath(assetsFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? "";
        string Shown(string path) => Path.GetRelativePath(parent, path).Replace('\\', '/');
        bool allPassed = true;
        void Fail(string message)
        {
            allPassed = false;
            report("FAIL  " + message);
        }

        // Level files first, as data only: the settings check below needs to know which of them exist.
        var levels = new List<LevelEntry>();
        var levelsFolder = Path.Combine(assetsFolder, "levels");
        if (Directory.Exists(levelsFolder))
        {
            var files = Directory.GetFiles(levelsFolder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                var shown = Shown(path);
                try
                {
                    levels.Add(new LevelEntry(path, shown, LevelFile.Parse(shown, LevelFile.ReadText(path, shown)), null));
                }
                catch (LevelFormatException e) { levels.Add(new LevelEntry(path, shown, null, e.Message)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    levels.Add(new LevelEntry(path, shown, null, new LevelFormatException(shown, "", "cannot be read: " + e.Message).Message));
                }
            }
        }
        else Fail($"{Shown(levelsFolder)}: is not a folder: the levels folder is missing");

        var listed = CheckSettings(Path.Combine(assetsFolder, "settings"), Shown, levels, report, Fail);

        foreach (var entry in levels)
        {
            if (entry.problem != null) { Fail(entry.problem); continue; }
            if (listed == null)
            {
                Fail($"{entry.shown}: the file passes its checks but was not played: the settings above do not load");
                continue;
            }
            var note = listed.Contains(entry.level!.id) ? "" : " (not in levelSettings.levels: the game never plays it)";
            if (!PlayAndCheck(entry.path, entry.shown, entry.level, assetsFolder, note, report)) allPassed = false;
        }
        return allPassed;
    }

    /// <summary>Checks one level file anywhere against the settings of <paramref name="assetsFolder"/>; true when it passed.</summary>
    public static bool RunOne(string levelFile, string assetsFolder, Action<string> report)
    {
        var shown = levelFile.Replace('\\', '/');
        LevelFile level;
        try { level = LevelFile.Load(levelFile); }
        catch (LevelFormatException e)
        {
            report("FAIL  " + e.Message);
            return false;
        }
        return PlayAndCheck(levelFile, shown, level, assetsFolder, "", report);
    }

    /// <summary>Plays the level to its win, then runs the level checks on it: one line when it passes, one per problem when not.</summary>
    static bool PlayAndCheck(string path, string shown, LevelFile level, string assetsFolder, string note, Action<string> report)
    {
        AutoPlayResult result;
        try { result = PlayOnce(path, assetsFolder); }
        catch (Exception e)
        {
            report($"FAIL  {shown}: the built-in player could not win it with perfect strikes: {FirstLine(e.Message)}");
            return false;
        }
        List<LevelProblem> problems;
        try { problems = LevelChecks.Check(level, assetsFolder); }
        catch (Exception e)
        {
            report($"FAIL  {shown}: the level checks could not play it: {FirstLine(e.Message)}");
            return false;
        }
        foreach (var p in problems) report($"FAIL  {shown}: {p}");
        if (problems.Count > 0) return false;
        report(FormattableString.Invariant(
            $"ok    {shown}: \"{level.name}\", {level.FasteningCount} nails, won in {result.hits} perfect strikes, sturdiness {result.sturdiness:0.000}, {result.coins} coins{note}"));
        return true;
    }

    /// <summary>
    /// Checks each settings file on its own and reports it; returns the level list when every one passed, else null.
    /// A level name is taken as found when its file exists, even a faulty one: that file has its own line.
    /// </summary>
    static HashSet<string>? CheckSettings(string folder, Func<string, string> shown, List<LevelEntry> levels,
        Action<string> report, Action<string> fail)
    {
        if (!Directory.Exists(folder))
        {
            fail($"{shown(folder)}: is not a folder: the settings folder is missing");
            return null;
        }
        var names = new List<string>(SettingsLoader.FileNames);
        var extra = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Where(n => !names.Contains(n!)).ToList();
        extra.Sort(StringComparer.Ordinal);
        names.AddRange(extra!);

        var existing = new HashSet<string>(levels.Select(l => Path.GetFileNameWithoutExtension(l.path)), StringComparer.Ordinal);
        HashSet<string>? listed = null;
        bool passed = true;
        // The level names resolve to stand-ins; a world holds them for the length of the check.
        using var host = new HeadlessHost(preferences: new PreferencesStore());
        foreach (var name in names)
        {
            try
            {
                var asset = SettingsLoader.LoadFile(folder, name, id => existing.Contains(id) ? GameObject.CreateTemplate(id) : null);
                if (asset is GameSettings game) listed = new HashSet<string>(game.levelSettings.levelNames, StringComparer.Ordinal);
                report($"ok    {shown(Path.Combine(folder, name))}");
            }
            catch (SettingsException e)
            {
                passed = false;
                fail($"{shown(folder)}/{e.Message}");
            }
        }
        return passed ? listed ?? new HashSet<string>() : null;
    }

    /// <summary>Plays the level file once from a fresh start, in a world of its own.</summary>
    static AutoPlayResult PlayOnce(string levelFile, string assetsFolder)
    {
        using var host = new HeadlessHost(preferences: new PreferencesStore());
        host.Boot(() => GameContent.StartupWithOnly(levelFile, assetsFolder), GameScene.Name);
        using var player = new AutoPlayer(host, AutoPlayPower.Perfect);
        return player.PlayLevel();
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }
}

/*
 * Checks that SettingsLoader turns a folder of JSON files into settings objects, and that it
 * refuses a damaged folder with a SettingsException whose message names the file and, where there
 * is one, the field. Most tests work on a SettingsFolder, a private copy of the shipped files:
 * they damage it with Edit or Write, call Load on its path, and compare the message or the loaded
 * values. The rest cover what is tolerated instead of refused, such as absent optional sections
 * and an out-of-range loop start, and how a strike's power picks its rating. Several expectations
 * quote numbers from the shipped GameSettings.json, so changing that file can require changes
 * here.
 */
using System.Text.Json.Nodes;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;
using Engine.Tweening;

namespace Tacksmith.Tests.SettingsFiles;

/// <summary>A temporary copy of the shipped settings folder that a test may damage.</summary>
sealed class SettingsFolder : IDisposable
{
    /// <summary>
    /// The random suffix gives each instance its own folder, so tests running side by side cannot
    /// damage each other's files. Because this property is called Path, the framework class has to
    /// be written as System.IO.Path inside this type.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tacksmith-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFolder()
    {
        Directory.CreateDirectory(Path);
        // Copies just the *.json files at the top of the default folder; subfolders are not
        // followed. The shipped files themselves are only read, so damage stays in the copy.
        foreach (var file in Directory.GetFiles(SettingsLoader.DefaultFolder, "*.json"))
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
    }

    public string FileOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Replaces the whole file, or creates it if the name is new, which is how a test adds a stray
    /// file. The text is not checked, so it may be broken JSON.
    /// </summary>
    public void Write(string name, string text) => File.WriteAllText(FileOf(name), text);

    /// <summary>
    /// Parses the current copy, lets the caller change the tree in place and writes it back, so
    /// successive edits add up. It needs a file that still holds a JSON object, and it can only
    /// produce well-formed JSON; tests that need malformed text or a repeated field use raw text
    /// instead.
    /// </summary>
    public void Edit(string name, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(FileOf(name)))!.AsObject();
        change(root);
        Write(name, root.ToJsonString());
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind in the temp
        // directory instead of failing a test that has already passed. Other exception types still
        // surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit creates a new instance for every test case, including each row of a theory, so each case
/// starts with an undamaged copy of the folder and its own world.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    readonly SettingsFolder folder = new();
    // Level templates are objects of a world, so every test here has one.
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Returns the live node of the tree, not a copy, so removing or setting a field on it changes
    /// the file that Edit writes back. Ratings works the same way for the array of hit ratings.
    /// </summary>
    static JsonObject Hammer(JsonObject root) => root["hammerSettings"]!.AsObject();
    static JsonArray Ratings(JsonObject root) => Hammer(root)["hammerHitInfos"]!.AsArray();

    [Fact]
    public void Shipped_settings_load_and_are_found_by_class_after_start_up()
    {
        // This local host hides the field of the same name. Settings are registered before Boot,
        // so they are in place when the auto-loader runs and ScriptableManager can then find them
        // by class.
        using var host = new HeadlessHost();
        SettingsLoader.Register(SettingsLoader.DefaultFolder);
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);

        var game = ScriptableManager.GetScriptable<GameSettings>();
        var camera = ScriptableManager.GetScriptable<MainCameraSettings>();
        Assert.Equal("GameSettings", game.name);
        Assert.Equal(36, game.levelSettings.levelNames.Length);
        Assert.Equal("stool", game.levelSettings.levelNames[0]);
        Assert.Equal(7, game.levelSettings.loopLevelsFromLevel);
        Assert.InRange(game.hammerSettings.perfectHammerPower, 0.01f, 0.99f);
        // The index from the end picks the last rating, whose bound must reach 1 so that a
        // full-power strike still finds a rating.
        Assert.True(game.hammerSettings.hammerHitInfos[^1].power >= 1f);
        Assert.Equal(Ease.InQuad, game.hammerSettings.hammerEase);
        Assert.False(camera.stateGame.saveState);
        Assert.Contains(CorvidLogType.Events, CorvidLogManager.GetInstance()!.settings!.logTypes);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the file to damage, the damage, and the exact
    /// message expected. A row breaks one thing only, so the message cannot come from another
    /// fault. Some messages quote shipped values: the first two rating bounds are 0.28 and 0.42, so
    /// setting rating 2 to 0.3 gives "0.3 follows 0.42", and setting rating 1 to 0.28 gives a tie,
    /// which is refused too. Order matters because a strike takes the first rating that covers it:
    /// a bound of 0.3 after 0.42 could never be reached.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, string> BadFiles() => new()
    {
        { "missing field", "GameSettings.json", r => Hammer(r).Remove("powerTime"),
            "GameSettings.json: field 'hammerSettings.powerTime' is missing" },
        { "missing record", "MainCameraSettings.json", r => r.Remove("stateAttachParts"),
            "MainCameraSettings.json: field 'stateAttachParts' is missing" },
        { "text for a number", "GameSettings.json", r => Hammer(r)["powerTime"] = "fast",
            "GameSettings.json: field 'hammerSettings.powerTime' must be a number, not a text" },
        { "negative pay", "GameSettings.json", r => r["balanceSettings"]!["maxCoinsPerLevel"] = -5,
            "GameSettings.json: field 'balanceSettings.maxCoinsPerLevel' must not be negative (found -5)" },
        { "stars out of order", "GameSettings.json", r => r["balanceSettings"]!["starSturdiness"] = new JsonArray(0.95, 0.85),
            "GameSettings.json: field 'balanceSettings.starSturdiness' must be [two stars, three stars] with 0 < two < three <= 1 (found [0.95, 0.85])" },
        { "three stars past full", "GameSettings.json", r => r["balanceSettings"]!["starSturdiness"] = new JsonArray(0.8, 1.2),
            "GameSettings.json: field 'balanceSettings.starSturdiness' must be [two stars, three stars] with 0 < two < three <= 1 (found [0.8, 1.2])" },
        { "negative gift interval", "GameSettings.json", r => r["shopSettings"]!["giftEveryLevels"] = -1,
            "GameSettings.json: field 'shopSettings.giftEveryLevels' must not be negative (found -1)" },
        { "unknown shop field", "GameSettings.json", r => r["shopSettings"]!["giftEvery"] = 3,
            "GameSettings.json: field 'shopSettings.giftEvery' is not a known setting" },
        { "fraction for a whole number", "GameSettings.json", r => r["balanceSettings"]!["maxCoinsPerLevel"] = 1.5,
            "GameSettings.json: field 'balanceSettings.maxCoinsPerLevel' must be a whole number, not 1.5" },
        { "number for a flag", "MainCameraSettings.json", r => r["hammerShake"]!["fadeOut"] = 1,
            "MainCameraSettings.json: field 'hammerShake.fadeOut' must be true or false, not a number" },
        { "short vector", "GameSettings.json", r => Hammer(r)["finishPos"] = new JsonArray(1, 2),
            "GameSettings.json: field 'hammerSettings.finishPos' must be an array [x, y, z] of 3 numbers, not 2" },
        { "text inside a vector", "MainCameraSettings.json", r => r["stateGame"]!["localPosition"] = new JsonArray(0, "up", 0),
            "MainCameraSettings.json: field 'stateGame.localPosition' must be an array [x, y, z] of numbers (element 1 is a text)" },
        { "colour channel above 1", "GameSettings.json", r => Ratings(r)[0]!["color"] = new JsonArray(1, 2, 0, 1),
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[0].color' must have every channel between 0 and 1 (channel 1 is 2)" },
        { "unknown ease", "GameSettings.json", r => r["nailSettings"]!["maxPowerMoveEase"] = 36,
            "GameSettings.json: field 'nailSettings.maxPowerMoveEase' must be one of the Ease numbers, not 36" },
        { "power time 0", "GameSettings.json", r => Hammer(r)["powerTime"] = 0,
            "GameSettings.json: field 'hammerSettings.powerTime' must be greater than 0 (found 0)" },
        { "perfect power 1", "GameSettings.json", r => Hammer(r)["perfectHammerPower"] = 1,
            "GameSettings.json: field 'hammerSettings.perfectHammerPower' must be strictly between 0 and 1 (found 1)" },
        { "perfect power 0", "GameSettings.json", r => Hammer(r)["perfectHammerPower"] = 0,
            "GameSettings.json: field 'hammerSettings.perfectHammerPower' must be strictly between 0 and 1 (found 0)" },
        { "ratings out of order", "GameSettings.json", r => Ratings(r)[2]!["power"] = 0.3,
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[2].power' must be greater than the power of the rating before it (0.3 follows 0.42): ratings go in ascending order" },
        { "two ratings with one bound", "GameSettings.json", r => Ratings(r)[1]!["power"] = 0.28,
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[1].power' must be greater than the power of the rating before it (0.28 follows 0.28): ratings go in ascending order" },
        { "last rating below 1", "GameSettings.json", r => Ratings(r)[4]!["power"] = 0.95,
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[4].power' must be at least 1, the strongest strike (found 0.95): the last rating covers every power" },
        { "no ratings", "GameSettings.json", r => Hammer(r)["hammerHitInfos"] = new JsonArray(),
            "GameSettings.json: field 'hammerSettings.hammerHitInfos' must hold at least one hit rating" },
        { "rating without phrases", "GameSettings.json", r => Ratings(r)[1]!["infoTexts"] = new JsonArray(),
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[1].infoTexts' must hold at least one phrase" },
        { "phrase that is no text", "GameSettings.json", r => Ratings(r)[1]!["infoTexts"] = new JsonArray("ok", 3),
            "GameSettings.json: field 'hammerSettings.hammerHitInfos[1].infoTexts[1]' must be a text, not a number" },
        { "no levels", "GameSettings.json", r => r["levelSettings"]!["levels"] = new JsonArray(),
            "GameSettings.json: field 'levelSettings.levels' must name at least one level" },
        { "level given as a path", "GameSettings.json", r => r["levelSettings"]!["levels"] = new JsonArray("stool", "../secret"),
            "GameSettings.json: field 'levelSettings.levels[1]' must be the plain name of a level file under assets/levels, not \"../secret\"" },
        { "negative time", "GameSettings.json", r => r["furnitureSettings"]!["attachTime"] = -0.5,
            "GameSettings.json: field 'furnitureSettings.attachTime' must not be negative: it is a time in seconds (found -0.5)" },
        { "misspelt field", "GameSettings.json", r => r["fogSettings"]!["tiem"] = 1,
            "GameSettings.json: field 'fogSettings.tiem' is not a known setting" },
        { "unknown log type", "CorvidLogTypeScriptable.json", r => r["logTypes"] = new JsonArray("Events", "Verbose"),
            "CorvidLogTypeScriptable.json: field 'logTypes[1]' must name a CorvidLogType (Singleton, Analytics, Monetization, Events, IAP), not \"Verbose\"" },
        { "time beyond an hour", "GameSettings.json", r => r["fogSettings"]!["time"] = 1.8e19,
            "GameSettings.json: field 'fogSettings.time' must be a number from -10000 to 10000, not 1.8E+19" },
        { "power time beyond an hour", "GameSettings.json", r => Hammer(r)["powerTime"] = 3601,
            "GameSettings.json: field 'hammerSettings.powerTime' must be at most 3600 seconds, an hour (found 3601)" },
        { "coordinate beyond the bound", "MainCameraSettings.json", r => r["stateGame"]!["localPosition"] = new JsonArray(0, 10001, 0),
            "MainCameraSettings.json: field 'stateGame.localPosition[1]' must be a number from -10000 to 10000, not 10001" },
        { "coordinate beyond a float", "GameSettings.json", r => Hammer(r)["finishPos"] = new JsonArray(0, 0, -3.5e38),
            "GameSettings.json: field 'hammerSettings.finishPos[2]' must be a number from -10000 to 10000, not -3.5E+38" },
        { "log type given as an array", "CorvidLogTypeScriptable.json", r => r["logTypes"] = new JsonArray("Events", new JsonArray("a", new JsonObject { ["b"] = 1 })),
            "CorvidLogTypeScriptable.json: field 'logTypes[1]' must name a CorvidLogType (Singleton, Analytics, Monetization, Events, IAP), not an array" },
        { "control bytes in a name", "GameSettings.json", r => r["levelSettings"]!["levels"] = new JsonArray("stool", "a\u001b[2J\n/b"),
            "GameSettings.json: field 'levelSettings.levels[1]' must be the plain name of a level file under assets/levels, not \"a\\x1B[2J\\n/b\"" },
        { "field of view out of range", "MainCameraSettings.json", r => r["stateStart"]!["fov"] = 200,
            "MainCameraSettings.json: field 'stateStart.fov' must be 0 (keep the camera's) or a field of view between 0 and 180 degrees (found 200)" },
        { "perfect ring too loud", "GameSettings.json", r => r["perfectHitSettings"]!["ringVolume"] = 1.5,
            "GameSettings.json: field 'perfectHitSettings.ringVolume' must be from 0 to 1 (found 1.5)" },
        { "streak pitch below the ring's own", "GameSettings.json", r => r["perfectHitSettings"]!["maxStreakPitch"] = 0.5,
            "GameSettings.json: field 'perfectHitSettings.maxStreakPitch' must be from 1 (the ring's own pitch) to 4 (found 0.5)" },
        { "hit-stop too long", "GameSettings.json", r => r["perfectHitSettings"]!["hitStopFrames"] = 30,
            "GameSettings.json: field 'perfectHitSettings.hitStopFrames' must be at most 10 frames (found 30)" },
        { "perfect feedback without its squash", "GameSettings.json", r => r["perfectHitSettings"]!.AsObject().Remove("squashHold"),
            "GameSettings.json: field 'perfectHitSettings.squashHold' is missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_field_is_refused_with_one_message(string what, string file, Action<JsonObject> damage, string message)
    {
        folder.Edit(file, damage);
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        // Compares the whole message but uses Assert.True, so that a failure prints the row's
        // label beside the message that was actually thrown.
        Assert.True(message == e.Message, $"{what}: {e.Message}");
        // File carries the bare file name, without the folder, just as the row gives it.
        Assert.Equal(file, e.File);
    }

    /// <summary>
    /// The reported position counts from 1 and points just past the text when it ends too early:
    /// the first sample is 20 characters long, so the error is at 21, and an empty file fails at 1.
    /// The second sample is valid JSON, but its top level is an array, so it gets a different
    /// message.
    /// </summary>
    [Theory]
    [InlineData("{ \"hammerSettings\": ", "GameSettings.json: is not valid JSON (line 1, position 21)")]
    [InlineData("[1, 2]", "GameSettings.json: must hold a JSON object at the top level, not an array")]
    [InlineData("", "GameSettings.json: is not valid JSON (line 1, position 1)")]
    public void File_that_is_no_json_object_is_refused(string text, string message)
    {
        folder.Write("GameSettings.json", text);
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("\"stool\"", "\"\\ud800\"")]
    [InlineData("\"levels\"", "\"lev\\udc00els\"")]
    public void Text_that_is_no_valid_unicode_is_refused_with_one_message(string original, string broken)
    {
        var path = System.IO.Path.Combine(folder.Path, "GameSettings.json");
        // Replaces raw text so that the escape reaches the file exactly as written. The quotes in
        // the search text keep it from matching inside a longer word.
        File.WriteAllText(path, File.ReadAllText(path).Replace(original, broken));
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.StartsWith("GameSettings.json: ", e.Message);
        // A line break is a control character too, so this also holds the message to a single
        // line.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
    }

    [Fact]
    public void Field_given_twice_is_refused()
    {
        // Written as raw text because a JsonObject cannot hold the same name twice. The loader has
        // to report the repetition instead of quietly keeping one of the two values.
        folder.Write("CorvidLogTypeScriptable.json", "{ \"logTypes\": [], \"logTypes\": [3] }");
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.Equal("CorvidLogTypeScriptable.json: field 'logTypes' is given twice", e.Message);
    }

    [Fact]
    public void Missing_or_unknown_files_are_refused()
    {
        File.Delete(folder.FileOf("MainCameraSettings.json"));
        var missing = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.Equal($"MainCameraSettings.json: is missing from {folder.Path}", missing.Message);

        // Puts the missing file back from the shipped folder, so that the stray file is the only
        // fault left for the next Load.
        folder.Write("MainCameraSettings.json", File.ReadAllText(System.IO.Path.Combine(SettingsLoader.DefaultFolder, "MainCameraSettings.json")));
        // The name lacks the final "s" of GameSettings.json. The real file is still present, so
        // the refusal is about the extra name and not about a missing file.
        folder.Write("GameSetting.json", "{}");
        var stray = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.StartsWith("GameSetting.json: is no settings class of the game (expected GameSettings.json, ", stray.Message);

        // With no folder there is no file to name, so the message starts with the folder's path
        // instead.
        var noFolder = System.IO.Path.Combine(folder.Path, "nothing-here");
        Assert.Equal($"{noFolder}: is not a folder: the settings folder is missing",
            Assert.Throws<SettingsException>(() => SettingsLoader.Load(noFolder)).Message);
    }

    [Fact]
    public void The_shop_is_optional_and_absent_without_its_settings()
    {
        // Loading the undamaged copy first shows that the section ships, so the null below comes
        // from its removal. Only the section as a whole may be absent: a negative or unknown field
        // inside it is still refused, as BadFiles shows.
        Assert.NotNull(SettingsLoader.Load(folder.Path).OfType<GameSettings>().Single().shopSettings);
        folder.Edit("GameSettings.json", r => r.AsObject().Remove("shopSettings"));
        Assert.Null(SettingsLoader.Load(folder.Path).OfType<GameSettings>().Single().shopSettings);
    }

    [Fact]
    public void A_pay_for_each_nail_is_no_longer_a_setting()
    {
        // Adds a field the loader does not know to a section it does. Only the field's name is
        // looked for in the message, so the wording around it is free to change.
        folder.Edit("GameSettings.json", r => r["balanceSettings"]!["coinsPerFastening"] = 5);
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path));
        Assert.Contains("coinsPerFastening", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Perfect_hit_feedback_is_optional_and_absent_without_its_section()
    {
        var shipped = SettingsLoader.Load(folder.Path).OfType<GameSettings>().Single().perfectHitSettings;
        Assert.NotNull(shipped);
        // The ring climbs by its step for each perfect hit in a row and stops at its ceiling.
        Assert.Equal(1f, shipped!.RingPitch(1));
        // Holds only while one shipped step stays below the ceiling; a larger step would be capped
        // and this line would fail. The last argument compares to five decimals, because the
        // pitches are floats.
        Assert.Equal(1f + shipped.streakPitchStep, shipped.RingPitch(2), 5);
        // The 1000th hit lies 999 steps above pitch 1, far enough to reach any ceiling the loader
        // accepts (at most 4) unless the step is tiny.
        Assert.Equal(shipped.maxStreakPitch, shipped.RingPitch(1000), 5);
        // Removing the whole section gives null, whereas removing a single field from it is an
        // error in BadFiles.
        folder.Edit("GameSettings.json", r => r.Remove("perfectHitSettings"));
        Assert.Null(SettingsLoader.Load(folder.Path).OfType<GameSettings>().Single().perfectHitSettings);
    }

    /// <summary>
    /// The loop start is a level number counted from 1 and is clamped to the number of levels. The
    /// shipped list has 36, so 0 and -3 become 1, 50 becomes 36, and 36 itself is kept as the upper
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(36, 36)]
    [InlineData(50, 36)]
    public void Loop_start_is_kept_in_range_rather_than_refused(int authored, int kept)
    {
        folder.Edit("GameSettings.json", r => r["levelSettings"]!["loopLevelsFromLevel"] = authored);
        var game = SettingsLoader.Load(folder.Path).OfType<GameSettings>().Single();
        Assert.Equal(kept, game.levelSettings.loopLevelsFromLevel);
    }

    /// <summary>
    /// The same clamp without any file: the upper limit is the length of the levels array, here 3,
    /// so 5 becomes 3, 0 becomes 1 and 2 is left alone.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 5, 3)]
    [InlineData(3, 2, 2)]
    public void Level_settings_validation(int levels, int loopFrom, int kept)
    {
        var settings = new LevelSettings
        {
            levels = Enumerable.Range(0, levels).Select(i => GameObject.CreateTemplate($"l{i}")).ToArray(),
            loopLevelsFromLevel = loopFrom,
        };
        settings.OnValidate();
        Assert.Equal(kept, settings.loopLevelsFromLevel);
    }

    [Fact]
    public void Level_names_resolve_to_templates_and_a_missing_template_is_named()
    {
        var templates = new[] { "stool", "chair", "table" }.ToDictionary(n => n, n => GameObject.CreateTemplate(n));
        // The file lists table before chair, unlike the dictionary, so the assertion below proves
        // that the levels follow the order in the file.
        folder.Edit("GameSettings.json", r => r["levelSettings"]!["levels"] = new JsonArray("stool", "table", "chair"));

        // The second argument turns a level name into its template. GetValueOrDefault returns null
        // for an unknown name, and the loader reports that null as a missing template.
        var game = SettingsLoader.Load(folder.Path, templates.GetValueOrDefault).OfType<GameSettings>().Single();
        Assert.Equal(new[] { templates["stool"], templates["table"], templates["chair"] }, game.levelSettings.levels);

        // "throne" is an acceptable plain name, so it passes the name check and fails only when
        // its template is looked up. The index in the message is 1 because "stool" at 0 resolves.
        folder.Edit("GameSettings.json", r => r["levelSettings"]!["levels"] = new JsonArray("stool", "throne"));
        var e = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, templates.GetValueOrDefault));
        Assert.Equal("GameSettings.json: field 'levelSettings.levels[1]' names the level \"throne\", which has no template", e.Message);
    }

    [Fact]
    public void Log_types_may_be_names_or_numbers()
    {
        // Mixes both forms in one list: the name gives IAP and the number 1 gives Analytics. The
        // result keeps the order of the file, not that of the enum.
        folder.Write("CorvidLogTypeScriptable.json", "{ \"logTypes\": [\"IAP\", 1] }");
        var asset = SettingsLoader.Load(folder.Path).OfType<CorvidLogTypeScriptable>().Single();
        Assert.Equal(new[] { CorvidLogType.IAP, CorvidLogType.Analytics }, asset.logTypes);
    }

    /// <summary>
    /// A bound belongs to its own rating: with shipped bounds of 0.28 and 0.42 for the first two,
    /// 0.28 still gets rating 0, 0.29 gets rating 1, and 0.5 passes both and gets rating 2. Power 1
    /// lands on the last rating, index 4, which the loader requires to reach at least 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.28f, 0)]
    [InlineData(0.29f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.76f, 4)]
    [InlineData(1f, 4)]
    public void Strike_gets_the_first_rating_whose_bound_is_not_below_it(float power, int rating)
    {
        // Reads the shipped folder directly, as nothing is damaged here. Assert.Same then checks
        // that the lookup returns the very entry of the array, not an equal one.
        var hammer = SettingsLoader.Load(SettingsLoader.DefaultFolder).OfType<GameSettings>().Single().hammerSettings;
        Assert.Same(hammer.hammerHitInfos[rating], hammer.GetHammerHitInfo(power));
    }
}

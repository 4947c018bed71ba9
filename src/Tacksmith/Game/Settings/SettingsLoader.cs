/*
 * Turns each settings file into a checked asset through one table, Readers, which pairs a file
 * name with the method that builds its object. Load first refuses JSON files the table doesn't
 * list, then passes each table entry to LoadFile, which reads the text under a size cap, parses it
 * and calls the paired reader. Each reader fills its object field by field, lets Closed reject
 * leftover fields, and only then applies the range rules. Failures while reading or parsing
 * surface as SettingsException, so a caller has one type to catch. Register adds assets to the
 * resources only once the whole folder has loaded.
 */
using System.Globalization;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// Builds the settings assets from assets/settings/*.json, one file per asset class named after it, and
/// registers them with the resources before start-up. A file that is missing, is not JSON, lacks a field,
/// holds a value of the wrong kind or breaks a rule of the game is refused with a
/// <see cref="SettingsException"/> naming the file, the field and the rule.
/// </summary>
public static class SettingsLoader
{
    /// <summary>The settings folder shipped beside the program.</summary>
    public static string DefaultFolder => System.IO.Path.Combine(Content.GameContent.DefaultAssetsFolder, "settings");

    /// <summary>
    /// A row here makes its file required as well as allowed: Load asks LoadFile for each row, and
    /// LoadFile throws when the file is missing. Row order is also the order of the list Load
    /// returns.
    /// </summary>
    static readonly (string file, Func<SettingsObject, ScriptableObject> read)[] Readers =
    {
        ("GameSettings.json", ReadGameSettings),
        ("MainCameraSettings.json", ReadMainCameraSettings),
        ("CorvidLogTypeScriptable.json", ReadLogTypes),
    };

    /// <summary>Reads and checks every settings file of <paramref name="folder"/>.</summary>
    /// <param name="folder">The settings folder.</param>
    /// <param name="findLevelTemplate">When given, each level name is resolved to its template now.</param>
    public static List<ScriptableObject> Load(string folder, Func<string, GameObject?>? findLevelTemplate = null)
    {
        // Checked first because enumerating a missing folder would throw a plain directory
        // exception instead of a SettingsException.
        if (!Directory.Exists(folder))
            throw new SettingsException(folder, null, "is not a folder: the settings folder is missing");

        // Stray files are refused before any file is read, so a misnamed one is reported by its
        // own name rather than only as a missing expected file.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = System.IO.Path.GetFileName(path);
            // The comparison is exact, case included: "gamesettings.json" is refused even where
            // the file system would treat it as the same name.
            if (Array.FindIndex(Readers, r => r.file == name) < 0)
                throw new SettingsException(name, null,
                    $"is no settings class of the game (expected {string.Join(", ", Readers.Select(r => r.file))})");
        }

        var assets = new List<ScriptableObject>();
        // The first bad file throws out of the loop, so a caller gets the complete list or
        // nothing.
        foreach (var (file, _) in Readers) assets.Add(LoadFile(folder, file, findLevelTemplate));
        return assets;
    }

    /// <summary>The names of the settings files, one per settings class.</summary>
    public static string[] FileNames => Readers.Select(r => r.file).ToArray();

    /// <summary>The largest settings file read: the game's own are a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads and checks one settings file of <paramref name="folder"/>, named as in <see cref="FileNames"/>.</summary>
    public static ScriptableObject LoadFile(string folder, string file, Func<string, GameObject?>? findLevelTemplate = null)
    {
        // The name must match a row before it is joined to the folder, so only listed names ever
        // become paths. The index found also selects the reader below.
        int reader = Array.FindIndex(Readers, r => r.file == file);
        if (reader < 0) throw new SettingsException(file, null, $"is no settings class of the game (expected {string.Join(", ", FileNames)})");
        var path = System.IO.Path.Combine(folder, file);
        if (!File.Exists(path)) throw new SettingsException(file, null, $"is missing from {folder}");
        string text;
        // The size cap is applied by the read itself. Both kinds of failure are rewrapped with the
        // file's name, keeping the first exception as the inner one.
        try { text = Engine.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Engine.FileRefusedException e) { throw new SettingsException(file, null, e.Message, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(file, null, $"cannot be read ({e.Message})", e);
        }
        ScriptableObject asset;
        // Parsing and reading share one try. The filter lets a SettingsException through
        // untouched, because it already names the field at fault; wrapping it again would bury
        // that.
        try { asset = Readers[reader].read(SettingsObject.Parse(file, text)); }
        catch (Exception e) when (e is not SettingsException)
        {
            // Whatever else the reader trips on (a text with a lone surrogate escape, say) is still one message.
            throw new SettingsException(file, null, $"cannot be read: {e.Message}", e);
        }
        // The asset takes the file name without its extension, so "GameSettings.json" gives
        // "GameSettings".
        asset.name = System.IO.Path.GetFileNameWithoutExtension(file);
        // Only the game settings hold level names. Without a finder the template array stays empty
        // and LevelsManager.CountOf counts the names instead. An unknown level throws a
        // SettingsException carrying this file's name and the index of the level.
        if (asset is GameSettings game && findLevelTemplate != null)
            game.levelSettings.ResolveLevels(findLevelTemplate, file);
        return asset;
    }

    /// <summary>Loads the folder and adds every asset to the current world's resources.</summary>
    public static List<ScriptableObject> Register(string folder, Func<string, GameObject?>? findLevelTemplate = null)
    {
        // Everything is loaded before the first Add, so a refused file leaves the resources
        // without a partial set.
        var assets = Load(folder, findLevelTemplate);
        foreach (var asset in assets) Resources.Add(asset);
        return assets;
    }

    // ---- GameSettings ----

    public static GameSettings ReadGameSettings(SettingsObject o)
    {
        // The two optional sections are asked for with Has first and become null when absent; the
        // other sections are read unconditionally, so leaving one out is an error.
        var s = Closed(o, new GameSettings
        {
            hammerSettings = ReadHammer(o.Object("hammerSettings")),
            nailSettings = ReadNail(o.Object("nailSettings")),
            furnitureSettings = ReadFurniture(o.Object("furnitureSettings")),
            fogSettings = ReadFog(o.Object("fogSettings")),
            balanceSettings = ReadBalance(o.Object("balanceSettings")),
            levelSettings = ReadLevels(o.Object("levelSettings")),
            perfectHitSettings = o.Has("perfectHitSettings") ? ReadPerfectHit(o.Object("perfectHitSettings")) : null,
            shopSettings = o.Has("shopSettings") ? ReadShop(o.Object("shopSettings")) : null,
        });
        // Clamps the loop start, which must happen after the level names are read. With 5 levels,
        // a start of 9 becomes 5 and a start of 0 becomes 1. Left at 9, LevelsManager would build
        // an empty looped run and divide by its zero length at level 6.
        s.OnValidate();
        return s;
    }

    static HammerSettings ReadHammer(SettingsObject o)
    {
        var h = Closed(o, new HammerSettings
        {
            startPosition = o.Vec3("startPosition"),
            gamePosition = o.Vec3("gamePosition"),
            moveGamePositionTime = Duration(o, "moveGamePositionTime"),
            moveGamePositionEase = o.Enum<Ease>("moveGamePositionEase"),
            powerTime = Duration(o, "powerTime"),
            powerRotation = o.Float("powerRotation"),
            maxPowerShakeSettings = ReadGameShake(o.Object("maxPowerShakeSettings")),
            perfectHammerPower = o.Float("perfectHammerPower"),
            hammerHitInfos = o.Array("hammerHitInfos", ReadHitInfo),
            hammerRotation = o.Vec2("hammerRotation"),
            hammerTime = Duration(o, "hammerTime"),
            hammerEase = o.Enum<Ease>("hammerEase"),
            hammerMoveBackTime = Duration(o, "hammerMoveBackTime"),
            hammerMoveBackEase = o.Enum<Ease>("hammerMoveBackEase"),
            finishPos = o.Vec3("finishPos"),
            finishPosTime = Duration(o, "finishPosTime"),
        });

        // Duration already accepts 0 to 3600, but the power needs some time to rise over, so 0 is
        // refused here. The test is negated so that a NaN would fail it too.
        if (!(h.powerTime > 0f))
            throw o.Fail("powerTime", $"must be greater than 0 (found {SettingsObject.Text(h.powerTime)})");
        if (!(h.perfectHammerPower > 0f && h.perfectHammerPower < 1f))
            throw o.Fail("perfectHammerPower", $"must be strictly between 0 and 1 (found {SettingsObject.Text(h.perfectHammerPower)})");
        var infos = h.hammerHitInfos;
        // Must come before the checks below, since infos[^1] throws on an empty list.
        if (infos.Count == 0) throw o.Fail("hammerHitInfos", "must hold at least one hit rating");
        // GetHammerHitInfo returns the first rating whose bound is not below the power, so a bound
        // equal to or under the previous one could never be picked. With bounds 0.4, 0.8 and 1, a
        // strike of 0.6 gets the second; with 0.5, 0.5 and 1, the second is unreachable.
        for (int i = 1; i < infos.Count; i++)
            if (!(infos[i].power > infos[i - 1].power))
                throw o.Fail($"hammerHitInfos[{i}].power",
                    $"must be greater than the power of the rating before it ({SettingsObject.Text(infos[i].power)} follows {SettingsObject.Text(infos[i - 1].power)}): ratings go in ascending order");
        // Testing the last bound is enough, because the loop above has proved it the highest.
        if (!(infos[^1].power >= 1f))
            throw o.Fail($"hammerHitInfos[{infos.Count - 1}].power",
                $"must be at least 1, the strongest strike (found {SettingsObject.Text(infos[^1].power)}): the last rating covers every power");
        return h;
    }

    /// <summary>
    /// Called once per element of hammerHitInfos. It checks a rating on its own; the order between
    /// ratings is checked by ReadHammer, which sees the whole list.
    /// </summary>
    static HammerHitInfo ReadHitInfo(SettingsValue v)
    {
        var o = v.Object();
        var info = Closed(o, new HammerHitInfo
        {
            power = o.Float("power"),
            color = o.Color("color"),
            infoTexts = o.Array("infoTexts", e => e.String()),
        });
        // A strike shows a random phrase of its rating, so an empty list would leave nothing to
        // pick.
        if (info.infoTexts.Count == 0) throw o.Fail("infoTexts", "must hold at least one phrase");
        return info;
    }

    /// <summary>
    /// ReadShake has already rejected unknown fields and checked the ranges, so this only copies
    /// the values into the game's own shake class.
    /// </summary>
    static GameSettings.ShakeSettings ReadGameShake(SettingsObject o)
    {
        var (duration, strength, vibrato, fadeOut) = ReadShake(o);
        return new GameSettings.ShakeSettings { duration = duration, strength = strength, vibrato = vibrato, fadeOut = fadeOut };
    }

    static PerfectHitSettings ReadPerfectHit(SettingsObject o)
    {
        var p = Closed(o, new PerfectHitSettings
        {
            ringVolume = o.Float("ringVolume"),
            streakPitchStep = o.Float("streakPitchStep"),
            maxStreakPitch = o.Float("maxStreakPitch"),
            hitStopFrames = Count(o, "hitStopFrames"),
            punchFov = o.Float("punchFov"),
            punchTime = Duration(o, "punchTime"),
            squashHold = Duration(o, "squashHold"),
            streakShowTime = Duration(o, "streakShowTime"),
        });
        if (!(p.ringVolume >= 0f && p.ringVolume <= 1f))
            throw o.Fail("ringVolume", $"must be from 0 to 1 (found {SettingsObject.Text(p.ringVolume)})");
        // The step feeds RingPitch: with a step of 0.1 and a maximum of 1.5, the third perfect hit
        // in a row plays at 1.2 and the sixth and later ones at 1.5. A step of 0 keeps the pitch
        // constant.
        if (!(p.streakPitchStep >= 0f && p.streakPitchStep <= 1f))
            throw o.Fail("streakPitchStep", $"must be from 0 to 1 (found {SettingsObject.Text(p.streakPitchStep)})");
        if (!(p.maxStreakPitch >= 1f && p.maxStreakPitch <= 4f))
            throw o.Fail("maxStreakPitch", $"must be from 1 (the ring's own pitch) to 4 (found {SettingsObject.Text(p.maxStreakPitch)})");
        // Count has already refused negatives, so only the upper bound is left to check; 0 gives
        // no hit-stop frames.
        if (p.hitStopFrames > 10)
            throw o.Fail("hitStopFrames", $"must be at most 10 frames (found {p.hitStopFrames})");
        if (!(p.punchFov >= 0f && p.punchFov <= 20f))
            throw o.Fail("punchFov", $"must be from 0 to 20 degrees (found {SettingsObject.Text(p.punchFov)})");
        return p;
    }

    static NailSettings ReadNail(SettingsObject o)
    {
        return Closed(o, new NailSettings
        {
            maxPowerMoveTime = Duration(o, "maxPowerMoveTime"),
            maxPowerMoveEase = o.Enum<Ease>("maxPowerMoveEase"),
        });
    }

    static FurnitureSettings ReadFurniture(SettingsObject o)
    {
        // Durations may be 0 here, and the two vectors take any sign, since an offset or a spin
        // can go either way.
        return Closed(o, new FurnitureSettings
        {
            startMoveTime = Duration(o, "startMoveTime"),
            startMoveEase = o.Enum<Ease>("startMoveEase"),
            delayAfterHammer = Duration(o, "delayAfterHammer"),
            fasteningMoveTime = Duration(o, "fasteningMoveTime"),
            newFasteningMoveTime = Duration(o, "newFasteningMoveTime"),
            fasteningMoveEase = o.Enum<Ease>("fasteningMoveEase"),
            moveToAttachPointTime = Duration(o, "moveToAttachPointTime"),
            attachTime = Duration(o, "attachTime"),
            attachMoveOffset = o.Vec3("attachMoveOffset"),
            rotationSpeed = o.Vec3("rotationSpeed"),
            moveToFinishTime = Duration(o, "moveToFinishTime"),
        });
    }

    static FogSettings ReadFog(SettingsObject o)
    {
        // The two z positions have no range rule; only the time is bounded.
        return Closed(o, new FogSettings
        {
            defaultPositionZ = o.Float("defaultPositionZ"),
            gamePositionZ = o.Float("gamePositionZ"),
            time = Duration(o, "time"),
        });
    }

    static GameBalance ReadBalance(SettingsObject o)
    {
        // An absent starSturdiness becomes zero, the value GameBalance treats as giving no stars.
        var b = Closed(o, new GameBalance
        {
            additionalProgress = o.Float("additionalProgress"),
            additionalProgressMultiplier = o.Float("additionalProgressMultiplier"),
            maxCoinsPerLevel = Count(o, "maxCoinsPerLevel"),
            starSturdiness = o.Has("starSturdiness") ? o.Vec2("starSturdiness") : Vec2.Zero,
        });
        // The rule applies only to an authored value, because the zero used for an absent one
        // would fail it. [0.6, 0.85] passes; [0.8, 0.8] and an explicit [0, 0] are refused. The
        // message is formatted with the invariant culture so decimals always show a point.
        if (o.Has("starSturdiness") && !(b.starSturdiness.X > 0f && b.starSturdiness.X < b.starSturdiness.Y && b.starSturdiness.Y <= 1f))
            throw o.Fail("starSturdiness", string.Create(CultureInfo.InvariantCulture,
                $"must be [two stars, three stars] with 0 < two < three <= 1 (found [{b.starSturdiness.X}, {b.starSturdiness.Y}])"));
        return b;
    }

    /// <summary>
    /// Zero passes Count and means no gifts; a negative interval is refused.
    /// </summary>
    static ShopSettings ReadShop(SettingsObject o) =>
        Closed(o, new ShopSettings { giftEveryLevels = Count(o, "giftEveryLevels") });

    static LevelSettings ReadLevels(SettingsObject o)
    {
        // The JSON field "levels" fills levelNames, not the template array, which ResolveLevels
        // fills later. The loop start is read as a plain integer because OnValidate corrects
        // values out of range. replayAsWritten is not read, so it stays false and a file that
        // contains it is refused as having an unknown field.
        var l = Closed(o, new LevelSettings
        {
            loopLevelsFromLevel = o.Int("loopLevelsFromLevel"),
            levelNames = o.Array("levels", ReadLevelName).ToArray(),
        });
        // OnValidate relies on this: with no levels it would clamp the loop start to 0, below the
        // first level number.
        if (l.levelNames.Length == 0) throw o.Fail("levels", "must name at least one level");
        return l;
    }

    /// <summary>
    /// Both slashes are listed so that a name is judged the same way on every platform.
    /// </summary>
    static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");

    static string ReadLevelName(SettingsValue v)
    {
        var name = v.String();
        // Refuses an empty name, surrounding white space, either slash and any "..". So "chair"
        // passes, while " chair", "sets/chair" and "a..b" do not.
        if (name.Length == 0 || name.Trim() != name || name.AsSpan().IndexOfAny(PathSeparators) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw v.Fail($"must be the plain name of a level file under assets/levels, not \"{LogText.Plain(name, 60)}\"");
        return name;
    }

    // ---- MainCameraSettings ----

    public static MainCameraSettings ReadMainCameraSettings(SettingsObject o)
    {
        return Closed(o, new MainCameraSettings
        {
            stateStart = ReadCameraState(o.Object("stateStart")),
            stateGame = ReadCameraState(o.Object("stateGame")),
            stateAttachParts = ReadCameraState(o.Object("stateAttachParts")),
            hammerShake = ReadCameraShake(o.Object("hammerShake")),
        });
    }

    static MainCameraState ReadCameraState(SettingsObject o)
    {
        var s = Closed(o, new MainCameraState
        {
            localPosition = o.Vec3("localPosition"),
            localRotation = o.Vec3("localRotation"),
            fov = o.Float("fov"),
            delay = Duration(o, "delay"),
            duration = Duration(o, "duration"),
            ease = o.Enum<Ease>("ease"),
            saveState = o.Bool("saveState"),
        });
        // Exactly 0 is let through as a special value; otherwise both ends are excluded, so 180 is
        // refused.
        if (s.fov != 0f && !(s.fov > 0f && s.fov < 180f))
            throw o.Fail("fov", $"must be 0 (keep the camera's) or a field of view between 0 and 180 degrees (found {SettingsObject.Text(s.fov)})");
        return s;
    }

    static MainCameraSettings.ShakeSettings ReadCameraShake(SettingsObject o)
    {
        var (duration, strength, vibrato, fadeOut) = ReadShake(o);
        return new MainCameraSettings.ShakeSettings { duration = duration, strength = strength, vibrato = vibrato, fadeOut = fadeOut };
    }

    // ---- log types ----

    static CorvidLogTypeScriptable ReadLogTypes(SettingsObject o)
    {
        // Each entry must be a value of the enum. No minimum count is checked here, unlike the
        // lists of levels and ratings.
        return Closed(o, new CorvidLogTypeScriptable { logTypes = o.Array("logTypes", v => v.Enum<CorvidLogType>()).ToArray() });
    }

    // ---- shared rules ----

    /// <summary>Refuses a field of <paramref name="o"/> that its class lacks, once every known field is read.</summary>
    static T Closed<T>(SettingsObject o, T value)
    {
        // The value argument is built before this method is entered, so by now the caller has read
        // every field it knows. A misspelt optional section such as "shopSetting" is therefore
        // refused instead of silently counting as absent.
        o.RejectUnknownFields();
        return value;
    }

    // The hammer's and the camera's shakes are separate classes with the same four fields and rules.
    static (float duration, Vec3 strength, int vibrato, bool fadeOut) ReadShake(SettingsObject o) =>
        Closed(o, (Duration(o, "duration"), o.Vec3("strength"), Count(o, "vibrato"), o.Bool("fadeOut")));

    /// <summary>The longest time a setting may give: an hour.</summary>
    public const float MaxSeconds = 3600f;

    static float Duration(SettingsObject o, string name)
    {
        // Both limits are inclusive, so 0 and 3600 pass. A caller that cannot accept 0, as with
        // powerTime, adds its own check.
        float f = o.Float(name);
        if (f < 0f) throw o.Fail(name, $"must not be negative: it is a time in seconds (found {SettingsObject.Text(f)})");
        if (f > MaxSeconds) throw o.Fail(name, $"must be at most {MaxSeconds} seconds, an hour (found {SettingsObject.Text(f)})");
        return f;
    }

    static int Count(SettingsObject o, string name)
    {
        // Sets no upper limit; a caller that needs one, as with hitStopFrames, checks it
        // afterwards.
        int n = o.Int(name);
        if (n < 0) throw o.Fail(name, $"must not be negative (found {n})");
        return n;
    }
}

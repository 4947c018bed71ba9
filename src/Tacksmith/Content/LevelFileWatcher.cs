using Corvid;
using Corvid.Scriptable;
using Engine;
using Engine.UI;

namespace Tacksmith.Content;

/// <summary>
/// Play-testing one level file in the window: R restarts the level, and the file is looked at a few times a
/// second. When its text has changed it is read and checked again: a file that passes replaces the level, which
/// restarts from its start screen; one that does not keeps the last good level in play and shows its one-line
/// message across the top of the screen until the file is mended.
/// </summary>
public sealed class LevelFileWatcher : Component
{
    /// <summary>Seconds of real time between two looks at the file.</summary>
    public const float LookInterval = 0.25f;

    string path = "";
    ContentAssets assets = null!;
    Text banner = null!;

    // What was last seen on disk (a save changes one or the other), and the text of the level in play.
    DateTime seenWrite;
    long seenLength;
    string? playedText;
    // The file's stamp is read on a timer's thread, so that frames neither ask the disk nor allocate: a frame
    // looks at the file only once the timer has seen its stamp move.
    Timer? timer;
    readonly object stampGate = new();
    (DateTime, long) timerSeen;
    volatile bool moved;

    /// <summary>The message of the file as it is now on disk, or null when the level in play is that file.</summary>
    public string? Problem { get; private set; }

    /// <summary>Adds the watcher to the running scene, taking the file as it is now as the level in play.</summary>
    public static LevelFileWatcher Attach(string path, ContentAssets assets)
    {
        var go = new GameObject("LevelFileWatcher");
        var watcher = go.AddComponent<LevelFileWatcher>();
        watcher.path = path;
        watcher.assets = assets;
        watcher.banner = BuildBanner();
        (watcher.seenWrite, watcher.seenLength) = Stamp(path);
        watcher.timerSeen = (watcher.seenWrite, watcher.seenLength);
        watcher.playedText = TryRead(path, out var text) ? text : null;
        var every = TimeSpan.FromSeconds(LookInterval);
        watcher.timer = new Timer(static w => ((LevelFileWatcher)w!).CheckStamp(), watcher, every, every);
        return watcher;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) Restart();
        if (!moved) return;
        moved = false;
        Look();
    }

    protected override void OnDestroy()
    {
        timer?.Dispose();
        base.OnDestroy();
    }

    // On the timer's thread; one call at a time, since a call that outlasts the interval would overlap the next.
    void CheckStamp()
    {
        if (!Monitor.TryEnter(stampGate)) return;
        try
        {
            var stamp = Stamp(path);
            if (stamp == timerSeen) return;
            timerSeen = stamp;
            moved = true;
        }
        finally { Monitor.Exit(stampGate); }
    }

    /// <summary>Reads the file again when it has changed on disk since the last look.</summary>
    public void Look()
    {
        var stamp = Stamp(path);
        if (stamp == (seenWrite, seenLength)) return;
        (seenWrite, seenLength) = stamp;

        if (!TryRead(path, out var text))
        {
            Refuse(new LevelFormatException(path, "", "cannot be read: " + text).Message);
            return;
        }
        // Saved again unchanged (or back to what is in play after a bad save): nothing to restart.
        if (text == playedText)
        {
            Accept();
            return;
        }
        GameObject template;
        try
        {
            template = LevelLibrary.ParseOne(path, text, assets);
        }
        catch (LevelFormatException e)
        {
            Refuse(e.Message);
            return;
        }
        playedText = text;
        LevelLibrary.PlayOnly(ScriptableManager.GetScriptable<GameSettings>().levelSettings, template);
        Accept();
        Debug.Log($"{path}: read again; the level restarts");
        Restart();
    }

    /// <summary>Back to the start screen of the level in play, through the splash.</summary>
    public static void Restart()
    {
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
    }

    void Accept()
    {
        Problem = null;
        banner.transform.parent!.gameObject.SetActive(false);
    }

    void Refuse(string message)
    {
        // Said once on the console per new message; on screen for as long as it holds.
        if (message != Problem) Debug.LogWarning(message);
        Problem = message;
        banner.text = message;
        banner.transform.parent!.gameObject.SetActive(true);
    }

    static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    /// <summary>The file's text, or false with the reason in <paramref name="text"/>.</summary>
    static bool TryRead(string path, out string text)
    {
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = e.Message;
            return false;
        }
    }

    /// <summary>A dark strip across the top of the screen, above every screen, that never takes a press.</summary>
    static Text BuildBanner()
    {
        var root = GameObject.CreateUI("LevelFileProblem");
        root.AddComponent<Canvas>().sortOrder = 2000;
        var strip = GameObject.CreateUI("Strip", root.transform);
        var rt = (RectTransform)strip.transform;
        rt.anchorMin = new Vec2(0f, 1f);
        rt.anchorMax = new Vec2(1f, 1f);
        rt.pivot = new Vec2(0.5f, 1f);
        rt.sizeDelta = new Vec2(0f, 300f);
        rt.anchoredPosition = Vec2.Zero;
        var back = strip.AddComponent<Image>();
        back.color = new Color(0.45f, 0.05f, 0.08f, 0.92f);
        back.raycastTarget = false;

        var label = GameObject.CreateUI("Message", strip.transform);
        var lrt = (RectTransform)label.transform;
        lrt.Stretch();
        lrt.sizeDelta = new Vec2(-60f, -40f);
        var text = label.AddComponent<Text>();
        text.fontSize = 46f;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        text.raycastTarget = false;
        strip.SetActive(false);
        return text;
    }
}

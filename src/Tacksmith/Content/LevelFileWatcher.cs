using Corvid;
using Corvid.Scriptable;
using Engine;
using Engine.UI;

namespace Tacksmith.Content;

/// <summary>
/// Play-testing one level file in the window: R restarts the level, and the file is looked at a few times a
/// second. When it has changed it is read and checked again, on the watcher's own thread, so a stuck, slow or huge
/// file never stalls a frame: a file that passes replaces the level, which restarts from its start screen; one
/// that does not keeps the last good level in play and shows its one-line message across the top of the screen
/// until the file is mended.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component ends in OnDestroy, which disposes the timer")]
public sealed class LevelFileWatcher : Component
{
    /// <summary>Seconds of real time between two looks at the file.</summary>
    public const float LookInterval = 0.25f;

    string path = "";
    ContentAssets assets = null!;
    Text banner = null!;

    // The text of the level in play (frame thread).
    string? playedText;
    // The watcher's thread: the file's stamp as last examined, one examination at a time (a read that outlasts the
    // interval must not overlap the next).
    Timer? timer;
    readonly object examineGate = new();
    (DateTime, long) seen;
    // What the last examination found, waiting for the frame thread; null when nothing new.
    Outcome? ready;

    /// <summary>A file as read and checked off the frame thread: its text and level, or the one-line problem.</summary>
    sealed record Outcome(string? Text, LevelFile? Level, string? Problem);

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
        watcher.seen = Stamp(path);
        try { watcher.playedText = LevelFile.ReadText(path, path); }
        catch (LevelFormatException) { watcher.playedText = null; }
        var every = TimeSpan.FromSeconds(LookInterval);
        watcher.timer = new Timer(static w => ((LevelFileWatcher)w!).Examine(), watcher, every, every);
        return watcher;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) Restart();
        if (Volatile.Read(ref ready) == null) return;
        if (Interlocked.Exchange(ref ready, null) is { } outcome) Apply(outcome);
    }

    protected override void OnDestroy()
    {
        timer?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Reads the file again when it has changed on disk since the last look, and applies what it found at once.</summary>
    public void Look()
    {
        Examine();
        if (Interlocked.Exchange(ref ready, null) is { } outcome) Apply(outcome);
    }

    // On the watcher's thread (or in Look): reads and checks a file whose stamp moved, and leaves the outcome for
    // the frame thread. A FIFO or a device in the file's place is refused without blocking, a huge file by its size.
    void Examine()
    {
        if (!Monitor.TryEnter(examineGate)) return;
        try
        {
            var stamp = Stamp(path);
            if (stamp == seen) return;
            seen = stamp;
            Outcome outcome;
            try
            {
                var text = LevelFile.ReadText(path, path);
                outcome = new Outcome(text, LevelFile.Parse(path, text), null);
            }
            catch (LevelFormatException e) { outcome = new Outcome(null, null, e.Message); }
            Volatile.Write(ref ready, outcome);
        }
        finally { Monitor.Exit(examineGate); }
    }

    // On the frame thread: the only part that touches the scene.
    void Apply(Outcome outcome)
    {
        if (outcome.Problem != null)
        {
            Refuse(outcome.Problem);
            return;
        }
        // Saved again unchanged (or back to what is in play after a bad save): nothing to restart.
        if (outcome.Text == playedText)
        {
            Accept();
            return;
        }
        GameObject template;
        try
        {
            template = LevelLibrary.Build(outcome.Level!, assets);
        }
        catch (LevelFormatException e)
        {
            Refuse(e.Message);
            return;
        }
        playedText = outcome.Text;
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

    // A folder or a special file in the file's place has a stamp of its own, so that its arrival is examined.
    static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists) return (info.LastWriteTimeUtc, info.Length);
            var folder = new DirectoryInfo(path);
            return folder.Exists ? (folder.LastWriteTimeUtc, -2) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (DateTime.MinValue, -1);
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

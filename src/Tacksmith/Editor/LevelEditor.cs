/*
 * Runs the in-game level editor: it builds the toolbar, problem list and inspector, and turns
 * clicks, keys and drags into calls on an EditorDocument. Startup yields the assets the game
 * starts with; Attach then builds the UI, collects the game's own components and enters editing.
 * While editing, Update reads input, places the camera, rebuilds preview and panels when the
 * document's revision differs from builtRevision, and polls the checker task. EnterEditing and
 * PlayTest switch cameras, canvases and game components between the two modes. EditorViewport
 * passes presses on the 3D view to the pointer methods, where the press decides what the following
 * drag does.
 */
using Corvid.DevPanel;
using Corvid.Scriptable;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Editor;

/// <summary>Finds the problems of a level's text; runs off the frame thread (the editor polls the task).</summary>
public delegate Task<List<LevelProblem>> LevelChecker(string levelText);

/// <summary>
/// The in-game level editor. It lives in the game scene beside the game: while editing, the game's camera,
/// canvases and keys rest and the editor shows the level far from the stage with a camera of its own; P plays
/// the level as it stands in the game itself, and P (or Esc) comes back to editing where it was.
/// </summary>
public sealed class LevelEditor : Component
{
    /// <summary>
    /// Attach sets this, the path, the assets and the preview right after AddComponent; Build,
    /// Frame and Update use them without a null test.
    /// </summary>
    public EditorDocument doc = null!;
    public string path = "";
    ContentAssets assets = null!;
    LevelChecker? checker;
    EditorPreview preview = null!;
    Camera editorCamera = null!;
    Canvas canvas = null!, playCanvas = null!;
    /// <summary>
    /// Collected once by FindGame: the game's root canvases, the dev panel and the play field
    /// input, which SetGame switches together.
    /// </summary>
    readonly List<Component> gameParts = new();
    Camera? gameCamera;

    /// <summary>
    /// True from EnterEditing until a PlayTest that the format accepts. Update reads it to decide
    /// whether the editor's keys act or just the two that come back from play.
    /// </summary>
    public bool Editing { get; private set; }
    public enum Tool { Select, Nail, NailNewGroup }
    public Tool tool { get; private set; }

    // Orbit camera about a target point; framing sets the target on the piece's middle at the default distance.
    public const float DefaultYaw = -30f, DefaultPitch = 25f, FieldOfView = 50f;
    /// <summary>
    /// Yaw and pitch are in degrees. Orbiting and the tilt buttons keep pitch within -10 to 85,
    /// Zoom keeps distance within 1.5 to 80, and yaw runs on without a limit.
    /// </summary>
    public float yaw = DefaultYaw, pitch = DefaultPitch, distance = 10f;
    public Vec3 target;

    /// <summary>
    /// The document revision that preview and panels show. Setting it to -1 makes the comparison in
    /// Update fail, which is how other methods ask for a rebuild on the next editing frame.
    /// </summary>
    int builtRevision = -1;
    /// <summary>
    /// The text as of the last rebuild; checks are started on it and their results are compared
    /// with it.
    /// </summary>
    string builtText = "";
    /// <summary>
    /// Null when the format accepts the text. While it is set it takes the place of the checker's
    /// list in Problems and keeps new checks from starting.
    /// </summary>
    string? formatProblem;
    /// <summary>
    /// The list from the last usable check. It stays on show while a newer text waits for its own
    /// check, so it can lag behind the document for a moment.
    /// </summary>
    List<LevelProblem> checkProblems = new();
    public IReadOnlyList<LevelProblem> Problems => formatProblem != null ? [new LevelProblem("format", "file", WithoutPath(formatProblem))] : checkProblems;

    /// <summary>A message of the level format without the file's path in front (the editor has one file).</summary>
    string WithoutPath(string message) => message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
    /// <summary>
    /// The check in flight, or null. RunChecks starts a new one only when this is null, so two
    /// never overlap.
    /// </summary>
    Task<List<LevelProblem>>? running;
    /// <summary>
    /// runningText is what the check in flight was given; checkedText is what the last finished
    /// check was given, whether it succeeded or failed.
    /// </summary>
    string runningText = "", checkedText = "";
    /// <summary>
    /// Unscaled time of the last change of the text, from which RunChecks measures its pause.
    /// </summary>
    float changedAt;
    /// <summary>
    /// The &amp;&amp; binds before the ||. With a format problem or without a checker nothing is
    /// pending, so the answer is true; otherwise no check may be running and the last checked text
    /// must be the built one.
    /// </summary>
    public bool ChecksCurrent => formatProblem != null || checker == null || running == null && checkedText == builtText;
    /// <summary>
    /// Set once Esc has warned of unsaved changes; a successful Save clears it.
    /// </summary>
    bool quitWarned;

    Text status = null!, title = null!, helpText = null!, checkState = null!;
    GameObject help = null!;
    readonly List<(EditorButton button, int index)> problemLines = new();
    /// <summary>
    /// One inspector panel for each selection kind, filled by the Panel method; Rebuild activates
    /// the one that matches the selection.
    /// </summary>
    readonly Dictionary<SelectionKind, GameObject> panels = new();
    /// <summary>
    /// Inspector texts with the functions that produce them. The functions read the document when
    /// called, so a panel is built once and serves whatever is selected later.
    /// </summary>
    readonly List<(Text text, Func<string> value)> values = new();
    EditorButton nailTool = null!, groupTool = null!;

    public const string HelpText = """
        MOUSE
        Click a part or a nail: select it.
        Drag a part: move it over the floor (Shift: up and down).
        Drag a nail: slide it over the wood.
        Drag empty space or right drag: orbit. Middle drag: pan.
        Wheel: zoom. + Nail, then click a face: a nail into it;
        + Group: the first nail of a new group.
        The panel below: values with - and +, colours, duplicate,
        delete, loose parts, groups, water lines, the poses.
        Click a problem: select the nail or part it names.

        KEYS
        Ctrl+Z undo   Ctrl+Y redo   Ctrl+S save   Ctrl+D duplicate
        Backspace delete   Arrows: move by the grid (Shift+Up/Down:
        up and down)   Q / E: turn (a nail about its normal)
        1-8: colour   N: nail tool   G: nail tool, new group
        Tab: next thing   F: frame the piece   H: this help
        P: play the level as it stands; P or Esc: back here
        Esc: stop the tool, deselect, then quit
        """;

    /// <summary>
    /// Starts the game on the document: its own level when the format takes it, else a stand-in with one nail (a
    /// new level has none yet). Play-testing always plays the document as it is then.
    /// </summary>
    public static ContentAssets Startup(EditorDocument doc, string? assetsFolder = null)
    {
        LevelFile level;
        try { level = LevelFile.Parse(doc.level.file, doc.Text); }
        catch (LevelFormatException)
        {
            level = EditorDocument.NewLevel(doc.level.file);
            var group = new FasteningGroupData();
            group.fasteningsPivots.Add(new PivotData { pose = new PoseData(new Vec3(0f, 1.1f, 0f), Vec3.Zero) });
            level.fasteningsGroups.Add(group);
        }
        return GameContent.StartupWithLevel(level, assetsFolder);
    }

    /// <summary>
    /// The order of the steps matters. Build creates the two canvases that FindGame must leave out,
    /// Frame needs the preview, and EnterEditing comes after FindGame because it switches off what
    /// FindGame collected.
    /// </summary>
    public static LevelEditor Attach(EditorDocument doc, string path, ContentAssets assets, LevelChecker? checker)
    {
        var go = new GameObject("LevelEditor");
        var editor = go.AddComponent<LevelEditor>();
        editor.doc = doc;
        editor.path = path;
        editor.assets = assets;
        editor.checker = checker;
        editor.preview = new EditorPreview(assets);
        doc.authored = HammerTuning.AuthoredOf(ScriptableManager.GetScriptable<GameSettings>().hammerSettings);
        editor.Build();
        editor.FindGame();
        editor.Frame();
        editor.EnterEditing();
        return editor;
    }

    void FindGame()
    {
        // Searched through MainCamera, a component the editor's own camera is not given, so the
        // editor does not take its own camera for the game's.
        gameCamera = GameObject.FindObjectOfType<MainCamera>()?.GetComponentInChildren<Camera>();
        // The editor's two canvases are left out; otherwise SetGame(false) would switch the editor
        // off along with the game.
        foreach (var c in GameObject.FindObjectsOfType<Canvas>())
            if (c.isRootCanvas && c != canvas && c != playCanvas) gameParts.Add(c);
        if (GameObject.FindObjectOfType<DevPanelManager>() is { } dev) gameParts.Add(dev);
        if (GameObject.FindObjectOfType<PlayFieldInput>() is { } field) gameParts.Add(field);
        // Esc belongs to the editor here: in play it comes back to editing instead of quitting.
        foreach (var esc in GameObject.FindObjectsOfType<EscapeKey>()) esc.enabled = false;
    }

    /// <summary>
    /// Called by EnterEditing with false and by PlayTest with true, each time with the editor's
    /// camera and canvases switched the other way, so one side shows at a time.
    /// </summary>
    void SetGame(bool on)
    {
        // Out of the scene's camera search while editing, not merely disabled.
        gameCamera?.gameObject.SetActive(on);
        foreach (var b in gameParts) if (b != null) b.enabled = on;
    }

    /// <summary>
    /// Reached from Attach, from P or Esc during play, and from the button on the play canvas. It
    /// leaves the document, the selection and the camera values alone, which is why editing resumes
    /// where it was.
    /// </summary>
    public void EnterEditing()
    {
        Editing = true;
        SetGame(false);
        editorCamera.enabled = true;
        canvas.enabled = true;
        playCanvas.enabled = false;
        preview.SetVisible(true);
        builtRevision = -1;
    }

    /// <summary>Plays the level as it stands in the game; refused (with the reason) while the format refuses it.</summary>
    public bool PlayTest()
    {
        LevelFile level;
        // Parsing comes before any switch, so a refused level returns with the editor still fully
        // in place.
        try { level = LevelFile.Parse(path, doc.Text); }
        catch (LevelFormatException e)
        {
            Say("It cannot be played yet: " + WithoutPath(e.Message), fault: true);
            return false;
        }
        var template = LevelLibrary.Build(level, assets);
        // The settings receive the new level before the game is switched on and Restart is called,
        // so the restart finds it there.
        LevelLibrary.PlayOnly(ScriptableManager.GetScriptable<GameSettings>().levelSettings, template);
        Editing = false;
        preview.SetVisible(false);
        editorCamera.enabled = false;
        canvas.enabled = false;
        playCanvas.enabled = true;
        SetGame(true);
        LevelFileWatcher.Restart();
        return true;
    }

    // ---- building ----

    void Build()
    {
        var camObject = new GameObject("EditorCamera");
        editorCamera = camObject.AddComponent<Camera>();
        editorCamera.backgroundColor = new Color(0.62f, 0.72f, 0.84f, 1f);
        editorCamera.backgroundColorBottom = new Color(0.9f, 0.9f, 0.93f, 1f);
        editorCamera.fieldOfView = FieldOfView;

        var root = GameObject.CreateUI("EditorCanvas");
        canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 500;
        var t = root.transform;

        // Created first so that the widgets added later lie over it and take their own presses.
        // Its image is fully transparent but still a raycast target; without it the 3D view would
        // get no pointer events.
        var view = EditorUi.Node("Viewport", t, Vec2.Zero, new Vec2(1080f, 1920f));
        EditorUi.Panel(view, new Color(1f, 1f, 1f, 0f), 0f);
        view.AddComponent<EditorViewport>().editor = this;

        // The bar: file and play; adding; the camera.
        var bar = EditorUi.Node("Bar", t, new Vec2(0f, 1650f), new Vec2(1080f, 270f));
        EditorUi.Panel(bar, EditorUi.Paper, 0f);
        // Five buttons, 200 wide at a step of 212, end at 15 + 4 × 212 + 200 = 1063 of the 1080
        // units, so a sixth would need narrower ones.
        float x = 15f;
        foreach (var (label, action) in new (string, Action)[]
                 { ("Undo", Undo), ("Redo", Redo), ("Save", Save), ("Play", () => PlayTest()), ("Help", ToggleHelp) })
        {
            EditorUi.Button(bar.transform, label, new Vec2(x, 184f), new Vec2(200f, 76f), action);
            x += 212f;
        }
        x = 15f;
        foreach (var (label, shape) in new (string, PrimitiveShape)[]
                 { ("+ Box", PrimitiveShape.Box), ("+ Cylinder", PrimitiveShape.Cylinder), ("+ Ball", PrimitiveShape.Sphere), ("+ Plank", PrimitiveShape.BentPlank) })
        {
            // Adding a part also drops a nail tool that was active, so the next click on the view
            // selects instead of driving a nail.
            EditorUi.Button(bar.transform, label, new Vec2(x, 98f), new Vec2(168f, 76f), () => { doc.AddPart(shape); SetTool(Tool.Select); });
            x += 176f;
        }
        // After the four shape buttons x is 15 + 4 × 176 = 719, and the group button ends at 719 +
        // 176 + 168 = 1063. Clicking the active tool again goes back to Select.
        nailTool = EditorUi.Button(bar.transform, "+ Nail", new Vec2(x, 98f), new Vec2(168f, 76f), () => SetTool(tool == Tool.Nail ? Tool.Select : Tool.Nail));
        groupTool = EditorUi.Button(bar.transform, "+ Group", new Vec2(x + 176f, 98f), new Vec2(168f, 76f), () => SetTool(tool == Tool.NailNewGroup ? Tool.Select : Tool.NailNewGroup));
        x = 15f;
        // These actions change camera fields, and Update places the camera from them. Zooming out
        // undoes zooming in, since 0.8 × 1.25 = 1, unless the distance hit its limit.
        foreach (var (label, action) in new (string, Action)[]
                 {
                     ("Orbit <", () => yaw += 15f), ("Orbit >", () => yaw -= 15f), ("Tilt up", () => pitch = Math.Clamp(pitch + 10f, -10f, 85f)),
                     ("Tilt down", () => pitch = Math.Clamp(pitch - 10f, -10f, 85f)), ("Zoom in", () => Zoom(0.8f)), ("Zoom out", () => Zoom(1.25f)), ("Frame", Frame),
                 })
        {
            EditorUi.Button(bar.transform, label, new Vec2(x, 12f), new Vec2(142f, 76f), action, 26f);
            x += 150f;
        }

        // The problems of the level as it stands, under the bar; a click selects what a line names.
        var list = EditorUi.Node("Problems", t, new Vec2(0f, 1400f), new Vec2(1080f, 246f));
        checkState = EditorUi.Label(list.transform, "", new Vec2(20f, 200f), new Vec2(1040f, 44f), 28f);
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds, so the closure needs a copy; with i
            // itself, each line would ask for problem 4 once the loop has ended.
            int index = i;
            var line = EditorUi.Button(list.transform, "", new Vec2(15f, 150f - i * 50f), new Vec2(1050f, 46f), () => ShowProblem(index), 22f);
            line.label.alignment = TextAnchor.MiddleLeft;
            line.label.color = EditorUi.Fault;
            problemLines.Add((line, index));
        }

        status = EditorUi.Label(t, "", new Vec2(20f, 700f), new Vec2(1040f, 90f), 28f);
        status.horizontalOverflow = HorizontalWrapMode.Wrap;

        var inspector = EditorUi.Node("Inspector", t, Vec2.Zero, new Vec2(1080f, 700f));
        EditorUi.Panel(inspector, EditorUi.Paper, 0f);
        title = EditorUi.Label(inspector.transform, "", new Vec2(20f, 630f), new Vec2(1040f, 60f), 36f);
        BuildPartPanel(inspector.transform);
        BuildNailPanel(inspector.transform);
        BuildLoosePanel(inspector.transform);
        BuildLevelPanel(inspector.transform);

        help = EditorUi.Node("Help", t, new Vec2(20f, 720f), new Vec2(1040f, 700f));
        EditorUi.Panel(help, new Color(1f, 1f, 1f, 0.97f));
        helpText = EditorUi.Label(help.transform, HelpText, new Vec2(30f, 20f), new Vec2(990f, 660f), 28f, TextAnchor.UpperLeft);
        help.SetActive(false);

        // The play hint needs a canvas of its own because the editor's canvas is disabled during
        // play.
        var playRoot = GameObject.CreateUI("EditorPlayCanvas");
        playCanvas = playRoot.AddComponent<Canvas>();
        playCanvas.sortOrder = 500;
        // Low on the screen, clear of the game's buttons; a click on it comes back as P does.
        var back = EditorUi.Button(playRoot.transform, "Play-testing: click here, P or Esc to edit again", new Vec2(190f, 20f), new Vec2(700f, 70f), EnterEditing, 26f);
        back.face.color = new Color(0.1f, 0.1f, 0.15f, 0.6f);
        back.face.cornerRadius = 35f;
        back.label.color = Color.white;
    }

    /// <summary>
    /// Registers the panel under its kind so that Rebuild can find it. Its height of 620 ends just
    /// below the title, which starts at 630.
    /// </summary>
    GameObject Panel(Transform parent, SelectionKind kind)
    {
        var go = EditorUi.Node(kind.ToString(), parent, Vec2.Zero, new Vec2(1080f, 620f));
        panels[kind] = go;
        return go;
    }

    /// <summary>One row of values, each with − and + buttons.</summary>
    void Row(Transform panel, int row, string label, params (Func<string> value, Action minus, Action plus)[] cells)
    {
        // Rows count down from the top in steps of 80: row 0 sits at 540, row 5 at 140 and row 6
        // at 60, the last one that fits above the bottom edge.
        float y = 540f - row * 80f;
        EditorUi.Label(panel, label, new Vec2(20f, y), new Vec2(200f, 70f), 30f);
        // Cells are 254 wide at a step of 285, so three of them start at 220, 505 and 790 and end
        // at 1044.
        float x = 220f;
        foreach (var (value, minus, plus) in cells)
        {
            Cell(panel, x, y, value, minus, plus);
            x += 285f;
        }
    }

    /// <summary>A value with − and + buttons, 254 wide, at <paramref name="x"/>, <paramref name="y"/> of its panel.</summary>
    void Cell(Transform panel, float x, float y, Func<string> value, Action minus, Action plus)
    {
        var text = EditorUi.Label(panel, "", new Vec2(x, y), new Vec2(130f, 70f), 28f, TextAnchor.MiddleRight);
        // The text stays empty here and is filled by Rebuild once its panel is active.
        // DifficultyRow counts on this being the last entry when Cell returns.
        values.Add((text, value));
        EditorUi.Button(panel, "-", new Vec2(x + 138f, y + 3f), new Vec2(56f, 64f), minus, 36f);
        EditorUi.Button(panel, "+", new Vec2(x + 198f, y + 3f), new Vec2(56f, 64f), plus, 36f);
    }

    void Buttons(Transform panel, int row, params (string label, Action action)[] buttons)
    {
        // Uses the same row grid as Row, with slots 262 apart: the third button starts at 20 + 2 ×
        // 262 = 544, and a fourth would end at 1056.
        float y = 540f - row * 80f, x = 20f;
        foreach (var (label, action) in buttons)
        {
            var b = EditorUi.Button(panel, label, new Vec2(x, y), new Vec2(250f, 70f), action, 28f);
            x += 262f;
        }
    }

    void Swatches(Transform panel, int row)
    {
        float y = 540f - row * 80f;
        EditorUi.Label(panel, "Colour", new Vec2(20f, y), new Vec2(200f, 70f), 30f);
        for (int i = 0; i < EditorDocument.Palette.Length; i++)
        {
            // Declared inside the loop so that each button's action keeps its own colour.
            var color = EditorDocument.Palette[i];
            var b = EditorUi.Button(panel, "", new Vec2(220f + i * 104f, y + 3f), new Vec2(92f, 64f), () => doc.SetColor(color));
            b.face.color = color;
        }
    }

    /// <summary>
    /// Rounds to hundredths before writing, so 1.2345 is written as 1.23. This affects the display
    /// alone; the document keeps its full value.
    /// </summary>
    static string F(float v) => LevelWriter.N(MathF.Round(v * 100f) / 100f);

    (Func<string>, Action, Action) MoveCell(int axis, string name) =>
        (() => name + " " + F(SelectedPosition()[axis]), () => doc.Move(Axis(axis, -EditorDocument.Grid)), () => doc.Move(Axis(axis, EditorDocument.Grid)));

    (Func<string>, Action, Action) TurnCell(int axis, string name) =>
        (() => name + " " + F(SelectedAngles()[axis]), () => doc.Rotate(axis, -EditorDocument.TurnStep), () => doc.Rotate(axis, EditorDocument.TurnStep));

    (Func<string>, Action, Action) SizeCell(int axis, string name) =>
        (() => name + " " + F(doc.SelectedPart?.size[axis] ?? 0f), () => doc.Resize(axis, -EditorDocument.Grid), () => doc.Resize(axis, EditorDocument.Grid));

    /// <summary>
    /// Puts v on one axis (0 is x, 1 is y, 2 is z) and leaves the others zero: Axis(1, 0.5f) is (0,
    /// 0.5, 0).
    /// </summary>
    static Vec3 Axis(int axis, float v)
    {
        var d = Vec3.Zero;
        d[axis] = v;
        return d;
    }

    /// <summary>
    /// Falls back to zero when nothing fitting is selected, so the cells' text functions need no
    /// null test. A loose part answers with its pivot, not with one of its primitives.
    /// </summary>
    Vec3 SelectedPosition() => doc.selection.kind switch
    {
        SelectionKind.Part => doc.SelectedPart?.pose.position ?? Vec3.Zero,
        SelectionKind.Nail => doc.SelectedNail?.pose.position ?? Vec3.Zero,
        SelectionKind.Loose => doc.SelectedLoose?.pivot.pose.position ?? Vec3.Zero,
        _ => Vec3.Zero,
    };

    /// <summary>
    /// Euler angles by the same rules as SelectedPosition, so the position and turn rows describe
    /// the same object.
    /// </summary>
    Vec3 SelectedAngles() => doc.selection.kind switch
    {
        SelectionKind.Part => doc.SelectedPart?.pose.eulerRotation ?? Vec3.Zero,
        SelectionKind.Nail => doc.SelectedNail?.pose.eulerRotation ?? Vec3.Zero,
        SelectionKind.Loose => doc.SelectedLoose?.pivot.pose.eulerRotation ?? Vec3.Zero,
        _ => Vec3.Zero,
    };

    /// <summary>
    /// The cells and buttons act on whatever part is selected when they run, so this is built once
    /// and never again for another part.
    /// </summary>
    void BuildPartPanel(Transform parent)
    {
        var p = Panel(parent, SelectionKind.Part).transform;
        Row(p, 0, "Position", MoveCell(0, "x"), MoveCell(1, "y"), MoveCell(2, "z"));
        Row(p, 1, "Turn", TurnCell(0, "x"), TurnCell(1, "y"), TurnCell(2, "z"));
        Row(p, 2, "Size", SizeCell(0, "x"), SizeCell(1, "y"), SizeCell(2, "z"));
        Row(p, 3, "Shape",
            (() => LevelWriter.ShapeName(doc.SelectedPart?.shape ?? PrimitiveShape.Box), () => CycleShape(-1), () => CycleShape(1)),
            (() => "bend " + F(doc.SelectedPart?.bend ?? 0f), () => doc.Bend(-EditorDocument.TurnStep), () => doc.Bend(EditorDocument.TurnStep)));
        Swatches(p, 4);
        Buttons(p, 5, ("Duplicate", doc.Duplicate), ("Delete", doc.Delete), ("Make loose", doc.ToggleLoose));
    }

    void CycleShape(int step)
    {
        if (doc.SelectedPart is not { } part) return;
        // Adding 4 keeps the remainder from going negative: one step back from shape 0 gives (0 -
        // 1 + 4) % 4 = 3. This relies on four shapes numbered 0 to 3, so a new shape needs both
        // numbers changed.
        doc.SetShape((PrimitiveShape)(((int)part.shape + step + 4) % 4));
    }

    void BuildNailPanel(Transform parent)
    {
        var p = Panel(parent, SelectionKind.Nail).transform;
        Row(p, 0, "Position", MoveCell(0, "x"), MoveCell(1, "y"), MoveCell(2, "z"));
        // The text is fixed and shows the size of a step rather than the nail's angle, so a change
        // of TurnStep has to be repeated here by hand.
        Row(p, 1, "Turn", (() => "15°", () => doc.Rotate(1, -EditorDocument.TurnStep), () => doc.Rotate(1, EditorDocument.TurnStep)));
        // For a nail, selection.a is the index of its group and selection.b its place in that
        // group. Both count from 0 and are shown from 1, so nail 0.2 reads group 1, order 3.
        Row(p, 2, "Group", (() => $"{doc.selection.a + 1} of {doc.level.fasteningsGroups.Count}", () => doc.MoveNailToGroup(-1), () => doc.MoveNailToGroup(1)));
        Row(p, 3, "Order", (() => $"{doc.selection.b + 1} of {GroupSize()}", () => doc.MoveNailInGroup(-1), () => doc.MoveNailInGroup(1)));
        Row(p, 4, "Group order", (() => $"{doc.selection.a + 1}", () => doc.MoveGroup(-1), () => doc.MoveGroup(1)));
        Buttons(p, 5, ("Water line", doc.ToggleWaterLine), ("Delete", doc.Delete));
        // Placed by hand into the third slot of button row 5 (x 544, y 140) because its longer
        // label needs a smaller font than Buttons gives.
        EditorUi.Button(p, "Clear group tuning", new Vec2(544f, 140f), new Vec2(250f, 70f), () => doc.ClearDifficulty(doc.selection.a), 23f);
        // The 0 is no group index: any number that is not negative makes DifficultyRow follow the
        // selected nail's group.
        DifficultyRow(p, 6, "Its group", 0, EditorDocument.DifficultyField.ChargeTime, EditorDocument.DifficultyField.PerfectPower, EditorDocument.DifficultyField.PerfectWidth);
    }

    /// <summary>
    /// Checks the index at both ends, so a selection without a valid group reads 0 instead of
    /// throwing while the panel refreshes.
    /// </summary>
    int GroupSize() => doc.selection.a >= 0 && doc.selection.a < doc.level.fasteningsGroups.Count ? doc.level.fasteningsGroups[doc.selection.a].fasteningsPivots.Count : 0;

    void BuildLoosePanel(Transform parent)
    {
        var p = Panel(parent, SelectionKind.Loose).transform;
        Row(p, 0, "Lands at", MoveCell(0, "x"), MoveCell(1, "y"), MoveCell(2, "z"));
        Row(p, 1, "Turn", TurnCell(0, "x"), TurnCell(1, "y"), TurnCell(2, "z"));
        Row(p, 2, "Size", SizeCell(0, "x"), SizeCell(1, "y"), SizeCell(2, "z"));
        // Both buttons of the flight cell call CycleFlight, so minus and plus go round the same
        // way. The group cell shows a stored index of 0 as 1; without a loose group the sum is
        // null and reads 0.
        Row(p, 3, "Flight", (() => "from " + (doc.Flight?.ToString().ToLowerInvariant() ?? "-"), doc.CycleFlight, doc.CycleFlight),
            (() => "after " + (LooseGroup()?.playAttachAnimationAfterGroupIndex + 1 ?? 0), () => doc.LooseAfterGroup(-1), () => doc.LooseAfterGroup(1)));
        Row(p, 4, "Seen at", PoseCell(EditorDocument.PoseField.Attach, 1, "y"), PoseCell(EditorDocument.PoseField.Attach, 2, "z"), PoseCell(EditorDocument.PoseField.Attach, 3, "turn"));
        Swatches(p, 5);
        Buttons(p, 6, ("Delete", doc.Delete), ("Into furniture", doc.ToggleLoose));
        // Size, shape and colour act on one primitive of the loose part: which one, beside the title.
        Cell(p, 790f, 630f, () => $"piece {doc.piece + 1}/{doc.SelectedLoose?.parts.Count ?? 0}", () => doc.NextPiece(-1), () => doc.NextPiece(1));
        // Shares the height of row 6 with the two buttons, which end at 20 + 262 + 250 = 532.
        Cell(p, 570f, 60f, () => LevelWriter.ShapeName(doc.SelectedPart?.shape ?? PrimitiveShape.Box), () => CycleShape(-1), () => CycleShape(1));
    }

    /// <summary>
    /// Null unless a loose part is selected and its group index lies below the count. The callers
    /// turn that null into a default value.
    /// </summary>
    AttachmentGroupData? LooseGroup() => doc.selection.kind == SelectionKind.Loose && doc.selection.a < doc.level.attachmentGroups.Count ? doc.level.attachmentGroups[doc.selection.a] : null;

    (Func<string>, Action, Action) PoseCell(EditorDocument.PoseField field, int component, string name)
    {
        // Components 0 to 2 are the position's axes and move by the grid; 3 is the turn about Y
        // and moves by the turn step. PoseValue reads them by the same numbering.
        float step = component == 3 ? EditorDocument.TurnStep : EditorDocument.Grid;
        return (() => name + " " + F(PoseValue(field, component)), () => doc.NudgePose(field, component, -step), () => doc.NudgePose(field, component, step));
    }

    float PoseValue(EditorDocument.PoseField field, int component)
    {
        // A field other than Start and Finish reads the attachment point of the selected loose
        // part, or a default pose when there is none.
        var pose = field switch
        {
            EditorDocument.PoseField.Start => doc.level.furniture,
            EditorDocument.PoseField.Finish => doc.level.finishPoint,
            _ => LooseGroup()?.attachmentPoint ?? default,
        };
        return component < 3 ? pose.position[component] : pose.eulerRotation.Y;
    }

    /// <summary>
    /// Registered under None, so it shows while nothing is selected.
    /// </summary>
    void BuildLevelPanel(Transform parent)
    {
        var p = Panel(parent, SelectionKind.None).transform;
        Row(p, 0, "Start", PoseCell(EditorDocument.PoseField.Start, 1, "y"), PoseCell(EditorDocument.PoseField.Start, 2, "z"), PoseCell(EditorDocument.PoseField.Start, 3, "turn"));
        Row(p, 1, "Finish", PoseCell(EditorDocument.PoseField.Finish, 1, "y"), PoseCell(EditorDocument.PoseField.Finish, 2, "z"), PoseCell(EditorDocument.PoseField.Finish, 3, "turn"));
        // Here and in ClearDifficulty, -1 addresses the level itself instead of one of its groups.
        DifficultyRow(p, 2, "Bar fills", -1, EditorDocument.DifficultyField.ChargeTime);
        DifficultyRow(p, 3, "Perfect", -1, EditorDocument.DifficultyField.PerfectPower, EditorDocument.DifficultyField.PerfectWidth);
        Row(p, 4, "Twist", (() => TwistLabel(doc.level.difficulty?.twist ?? Twist.None), () => doc.CycleTwist(-1), () => doc.CycleTwist(1)));
        Buttons(p, 5, ("Clear tuning", () => doc.ClearDifficulty(-1)));
    }

    /// <summary>
    /// Difficulty fields of the level (group -1) or of the selected nail's group (any other): each its value, or in
    /// grey what it plays by while it is not set; + or - sets it from there, and the panel's clear button unsets them.
    /// </summary>
    void DifficultyRow(Transform panel, int row, string label, int group, params EditorDocument.DifficultyField[] fields)
    {
        // Worked out at each call rather than when the row is built, because the selection changes
        // while the row stays.
        int Group() => group < 0 ? -1 : doc.selection.a;
        float y = 540f - row * 80f;
        EditorUi.Label(panel, label, new Vec2(20f, y), new Vec2(200f, 70f), 30f);
        for (int i = 0; i < fields.Length; i++)
        {
            // The closures below need this copy: they run after the loop, when i equals the
            // length, and fields[i] would then be out of range.
            var field = fields[i];
            // Three decimals: the shipped levels' values are written so.
            string Show(float v) => LevelWriter.N(MathF.Round(v * 1000f) / 1000f) + field switch
            {
                EditorDocument.DifficultyField.ChargeTime => " s",
                _ => "",
            };
            string prefix = field switch
            {
                EditorDocument.DifficultyField.PerfectPower => "at ",
                EditorDocument.DifficultyField.PerfectWidth => "w ",
                _ => "",
            };
            // DifficultyValue is null while the field is not set, and the inherited value then
            // fills the text.
            Cell(panel, 220f + i * 285f, y, () => prefix + Show(doc.DifficultyValue(Group(), field) ?? doc.InheritedValue(Group(), field)),
                () => doc.NudgeDifficulty(Group(), field, -1), () => doc.NudgeDifficulty(Group(), field, 1));
            // Cell has just appended its text to values, so the last entry belongs to this field.
            // If Cell appended nothing or more than one text, the wrong one would turn grey.
            unset.Add((values[^1].text, () => doc.DifficultyValue(Group(), field) == null));
        }
    }

    // Difficulty values shown in grey while they are not set and only say what the nail plays by.
    readonly List<(Text text, Func<bool> unset)> unset = new();

    static readonly Color Unset = new(0.55f, 0.55f, 0.6f, 1f);

    /// <summary>
    /// A twist without an arm here reads as none, so a new one needs its own arm to be told apart
    /// in the panel.
    /// </summary>
    static string TwistLabel(Twist t) => t switch
    {
        Twist.SwingingBar => "swinging",
        Twist.DriftingWindow => "drifting",
        Twist.Hardwood => "hardwood",
        Twist.SmallNails => "small",
        _ => "none",
    };

    // ---- each frame ----

    Vec2 lastMouse;

    /// <summary>
    /// Input runs first, then the camera, the rebuild and the checks, so a change made by a key is
    /// already in builtText when RunChecks compares texts.
    /// </summary>
    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var mouse = new Vec2(Input.mousePosition.X, Input.mousePosition.Y);
        var mouseDelta = mouse - lastMouse;
        // Tracked during play as well, so the first editing frame afterwards sees one frame's
        // movement and not the whole way the mouse went meanwhile.
        lastMouse = mouse;

        if (!Editing)
        {
            if (Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Escape)) EnterEditing();
            return;
        }
        Keys(ctrl, shift);
        // A key may have just started a play-test; the steps below would then work on a camera and
        // preview that are switched off.
        if (!Editing) return;

        if (Input.GetMouseButton(1)) Orbit(mouseDelta);
        if (Input.GetMouseButton(2)) Pan(mouseDelta);
        // One step for a frame, however far the wheel turned. The factors nearly cancel out: 0.88
        // × 1.14 is about 1.003.
        if (Input.mouseScrollDelta.Y != 0f) Zoom(Input.mouseScrollDelta.Y > 0f ? 0.88f : 1.14f);
        PlaceCamera();

        if (doc.revision != builtRevision) Rebuild();
        RunChecks();
    }

    void Keys(bool ctrl, bool shift)
    {
        // The return at the end of this block keeps a Ctrl combination from also firing a plain
        // key below.
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.Z)) { if (shift) Redo(); else Undo(); }
            if (Input.GetKeyDown(KeyCode.Y)) Redo();
            if (Input.GetKeyDown(KeyCode.S)) Save();
            if (Input.GetKeyDown(KeyCode.D)) doc.Duplicate();
            return;
        }
        // Returns at once, so no other key pressed in the same frame can edit the document that
        // was just handed to the game.
        if (Input.GetKeyDown(KeyCode.P)) { PlayTest(); return; }
        if (Input.GetKeyDown(KeyCode.H)) ToggleHelp();
        if (Input.GetKeyDown(KeyCode.Escape)) Escape();
        if (Input.GetKeyDown(KeyCode.Backspace)) doc.Delete();
        if (Input.GetKeyDown(KeyCode.N)) SetTool(tool == Tool.Nail ? Tool.Select : Tool.Nail);
        if (Input.GetKeyDown(KeyCode.G)) SetTool(tool == Tool.NailNewGroup ? Tool.Select : Tool.NailNewGroup);
        if (Input.GetKeyDown(KeyCode.F)) Frame();
        if (Input.GetKeyDown(KeyCode.Tab)) SelectNext();
        if (Input.GetKeyDown(KeyCode.Q)) doc.Rotate(1, -EditorDocument.TurnStep);
        if (Input.GetKeyDown(KeyCode.E)) doc.Rotate(1, EditorDocument.TurnStep);
        float g = EditorDocument.Grid;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) doc.Move(new Vec3(-g, 0f, 0f));
        if (Input.GetKeyDown(KeyCode.RightArrow)) doc.Move(new Vec3(g, 0f, 0f));
        if (Input.GetKeyDown(KeyCode.UpArrow)) doc.Move(shift ? new Vec3(0f, g, 0f) : new Vec3(0f, 0f, g));
        if (Input.GetKeyDown(KeyCode.DownArrow)) doc.Move(shift ? new Vec3(0f, -g, 0f) : new Vec3(0f, 0f, -g));
        // Palette entry 0 answers to the 1 key, entry 1 to the 2 key and so on, which relies on
        // the digit key codes following one another.
        for (int i = 0; i < EditorDocument.Palette.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) doc.SetColor(EditorDocument.Palette[i]);
    }

    /// <summary>
    /// One press takes back one layer, in this order: the help, the tool, the selection, and last
    /// the editor itself.
    /// </summary>
    void Escape()
    {
        if (help.activeSelf) ToggleHelp();
        else if (tool != Tool.Select) SetTool(Tool.Select);
        else if (doc.selection.kind != SelectionKind.None) doc.Select(Selection.None);
        else if (doc.Dirty && !quitWarned)
        {
            // The next Esc with nothing left to close finds this set and goes on to quit.
            quitWarned = true;
            Say("Unsaved changes: Ctrl+S saves them, Esc again quits without saving.", fault: true);
        }
        else Application.Quit();
    }

    public void Undo() => doc.Undo();
    public void Redo() => doc.Redo();

    public void Save()
    {
        // File and access errors end in the status line and leave the unsaved state and the
        // warning as they are; other exceptions pass through to the caller.
        try
        {
            doc.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"{path}: cannot be saved: {e.Message}", fault: true);
            return;
        }
        // Changes made after this save earn a warning of their own again.
        quitWarned = false;
        var name = Path.GetFileName(path);
        // Saving does not depend on the level being playable. The first case that applies is
        // reported: refused by the format, checks pending, problems found, or nothing to report.
        if (formatProblem != null) Say($"Saved {name}; it cannot be played yet: {WithoutPath(formatProblem)}", fault: true);
        else if (!ChecksCurrent) Say($"Saved {name}; the checks are still running.");
        else if (checkProblems.Count > 0) Say($"Saved {name} with {checkProblems.Count} problem{(checkProblems.Count == 1 ? "" : "s")} (listed above).", fault: true);
        else Say($"Saved {name}.");
    }

    void ToggleHelp() => help.SetActive(!help.activeSelf);

    /// <summary>
    /// The one place that sets the tool, so the highlighted button always matches it. Going back to
    /// Select leaves the last message standing.
    /// </summary>
    public void SetTool(Tool t)
    {
        tool = t;
        nailTool.face.color = t == Tool.Nail ? EditorUi.Accent : EditorUi.Key;
        groupTool.face.color = t == Tool.NailNewGroup ? EditorUi.Accent : EditorUi.Key;
        if (t != Tool.Select) Say(t == Tool.Nail ? "Click a face to drive a nail into it (N or Esc: stop)." : "Click a face: the first nail of a new group.");
    }

    /// <summary>
    /// Lists the parts, then the nails group by group, then the loose parts, and selects the entry
    /// after the current one.
    /// </summary>
    void SelectNext()
    {
        var all = new List<Selection>();
        for (int i = 0; i < doc.level.parts.Count; i++) all.Add(new Selection(SelectionKind.Part, i));
        for (int g = 0; g < doc.level.fasteningsGroups.Count; g++)
            for (int i = 0; i < doc.level.fasteningsGroups[g].fasteningsPivots.Count; i++) all.Add(new Selection(SelectionKind.Nail, g, i));
        for (int a = 0; a < doc.level.attachmentGroups.Count; a++)
            for (int i = 0; i < doc.level.attachmentGroups[a].attachments.Count; i++) all.Add(new Selection(SelectionKind.Loose, a, i));
        if (all.Count == 0) return;
        // IndexOf gives -1 when the selection is not listed, so -1 + 1 starts at the first entry;
        // the remainder wraps from the last back to it. The entries are made afresh, so Selection
        // has to compare by value.
        doc.Select(all[(all.IndexOf(doc.selection) + 1) % all.Count]);
    }

    void ShowProblem(int index)
    {
        var problems = Problems;
        // Problems is read anew and can be shorter than the lines still on show until the next
        // rebuild.
        if (index >= problems.Count) return;
        var p = problems[index];
        // A group index of 0 or more means the problem names a nail; otherwise the part's name is
        // looked up. If that finds nothing the selection stays, and the message is shown all the
        // same.
        if (p.group >= 0) doc.Select(new Selection(SelectionKind.Nail, p.group, p.nail));
        else if (p.part != null && FindPart(p.part) is { } sel) doc.Select(sel);
        Say(p.ToString(), fault: true);
    }

    Selection? FindPart(string name)
    {
        // An unnamed part goes by its shape and index, such as "Box 2", and that has to match how
        // a problem names it. Of several equal names the first wins, fixed parts before loose
        // ones.
        for (int i = 0; i < doc.level.parts.Count; i++)
            if ((doc.level.parts[i].name ?? $"{doc.level.parts[i].shape} {i}") == name) return new Selection(SelectionKind.Part, i);
        for (int a = 0; a < doc.level.attachmentGroups.Count; a++)
            for (int i = 0; i < doc.level.attachmentGroups[a].attachments.Count; i++)
                if (doc.level.attachmentGroups[a].attachments[i].name == name) return new Selection(SelectionKind.Loose, a, i);
        return null;
    }

    /// <summary>What the line above the panel says now.</summary>
    public string StatusText => status.text;

    /// <summary>
    /// A message stays until the next call replaces it; nothing clears it with time.
    /// </summary>
    void Say(string text, bool fault = false)
    {
        status.text = text;
        status.color = fault ? EditorUi.Fault : EditorUi.Ink;
    }

    /// <summary>
    /// Called when doc.revision and builtRevision differ: by Update, and by PointerDown and
    /// ScreenOf before they use the preview, which must not lag behind the document when something
    /// is picked or located.
    /// </summary>
    void Rebuild()
    {
        builtRevision = doc.revision;
        var text = doc.Text;
        // A rebuild can come with the same text, for example when a finished check forces one.
        // Only a changed text restarts the pause and asks the format again.
        if (text != builtText)
        {
            builtText = text;
            changedAt = Time.unscaledTime;
            formatProblem = doc.FormatProblem;
        }
        // Has to follow the update of formatProblem above, because Problems reads it.
        preview.Build(doc, Problems);
        // The panels are switched before the texts are filled: the loops below skip inactive
        // texts, so a panel shown later would keep its old values.
        foreach (var (kind, panel) in panels) panel.SetActive(kind == doc.selection.kind);
        foreach (var (t, value) in values)
            if (t.gameObject.activeInHierarchy) t.text = value();
        foreach (var (t, isUnset) in unset)
            if (t.gameObject.activeInHierarchy) t.color = isUnset() ? Unset : EditorUi.Ink;
        title.text = doc.selection.kind switch
        {
            SelectionKind.Part => $"Part \"{doc.SelectedPart?.name}\"",
            SelectionKind.Nail => $"Nail {doc.selection.a}.{doc.selection.b}",
            SelectionKind.Loose => $"Loose part \"{doc.SelectedLoose?.name}\"",
            _ => $"\"{doc.level.name}\": {doc.level.parts.Count} parts, {doc.level.FasteningCount} nails in {doc.level.fasteningsGroups.Count} groups",
        } + (doc.Dirty ? "  (unsaved)" : "");
        ShowProblems();
    }

    void ShowProblems()
    {
        var problems = Problems;
        // The format comes first because no check is started while it refuses the text. Without a
        // checker the line stays empty rather than claim that there are no problems.
        checkState.text = formatProblem != null ? "The level format refuses it:"
            : checker == null ? ""
            : !ChecksCurrent ? "Checking..."
            : problems.Count == 0 ? "No problems found." : $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")}:";
        // The colour goes by the list on show, so "Checking..." appears in the fault colour while
        // the previous result still holds problems.
        checkState.color = problems.Count == 0 ? EditorUi.Ink : EditorUi.Fault;
        foreach (var (line, index) in problemLines)
        {
            bool shown = index < problems.Count;
            line.gameObject.SetActive(shown);
            if (!shown) continue;
            var s = problems[index].ToString();
            // When the problems outnumber the lines, the last line counts those it stands for, its
            // own included: with 4 lines and 7 problems, index 3 reads "... and 4 more".
            if (index == problemLines.Count - 1 && problems.Count > problemLines.Count) s = $"... and {problems.Count - index} more (the first ones first)";
            // A text of up to 86 characters stays whole; a longer one keeps its first 85 and gets
            // three dots.
            line.label.text = s.Length > 86 ? s[..85] + "..." : s;
        }
    }

    /// <summary>
    /// Polled on each editing frame, where it waits for the running check, collects its result or
    /// starts a new one. It is not polled during play, so a check that ends there is collected
    /// after coming back.
    /// </summary>
    void RunChecks()
    {
        if (checker == null) return;
        if (running != null)
        {
            if (!running.IsCompleted) return;
            var done = running;
            running = null;
            // Recorded for a failed check too; otherwise the same text would be checked again and
            // again.
            checkedText = runningText;
            // A result for a text that has been edited since is dropped, and the earlier list
            // stays until the new text is checked. A failed or cancelled check becomes a problem
            // line of its own.
            if (done.IsCompletedSuccessfully && runningText == builtText) checkProblems = done.Result;
            else if (!done.IsCompletedSuccessfully) checkProblems = [new LevelProblem("checks", "checks", "could not run: " + done.Exception?.GetBaseException().Message)];
            // Forces a rebuild, so the preview and the list take in the result on the next editing
            // frame.
            builtRevision = -1;
            return;
        }
        // The text must have stood unchanged for 0.4 seconds, so a drag or a row of quick clicks
        // does not start a check for each step.
        if (formatProblem != null || checkedText == builtText || Time.unscaledTime - changedAt < 0.4f) return;
        // The checker gets a string and not the document, so editing can go on while it works. The
        // copy here tells later which text the result belongs to.
        runningText = builtText;
        running = checker(builtText);
        ShowProblems();
    }

    // ---- the camera ----

    public void Frame()
    {
        // Built first because the bounds come from the preview, which may lag behind the document
        // and has nothing in it yet when Attach calls this.
        preview.Build(doc, Problems);
        float radius;
        (target, radius) = preview.Bounds();
        // For a radius of 1: tan 25° × 0.4 is about 0.187, which gives a distance of about 5.4.
        // Below a radius of about 0.56 the minimum of 3 applies.
        distance = FrameDistance(radius);
        // Building the preview alone leaves panels and title as they were, so a full rebuild is
        // asked for as well.
        builtRevision = -1;
    }

    /// <summary>Share of the view's height between the problem list and the panel below, and where its middle is.</summary>
    public const float ViewBand = 0.4f, ViewMiddle = 0.57f;

    /// <summary>The distance at which a piece of this half diagonal fills the band of the view the panels leave free.</summary>
    public static float FrameDistance(float radius) => MathF.Max(3f, radius / (MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * ViewBand));

    /// <summary>
    /// The camera orbiting <paramref name="target"/>: turned by yaw and pitch, <paramref name="distance"/> away and
    /// lowered so that the target shows in the middle of the free band rather than behind the panel.
    /// </summary>
    public static (Vec3 position, Quat rotation) CameraPose(Vec3 target, float yaw, float pitch, float distance)
    {
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        // The middle of the free band lies 0.07 of the view's height above the centre, and at the
        // target the view is 2 × distance × tan 25° high. At distance 10 that is 9.33, so the
        // camera goes down by about 0.65.
        float lower = 2f * (ViewMiddle - 0.5f) * distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        // Steps back along the camera's own forward axis and down along its own up axis. With the
        // world's up instead, the target would drift out of the band as the pitch changes.
        var position = target - Vec3.Transform(Vec3.UnitZ, rotation) * distance - Vec3.Transform(Vec3.UnitY, rotation) * lower;
        return (position, rotation);
    }

    /// <summary>
    /// A factor below 1 comes closer. Scaling makes a step proportional to the distance, so it
    /// stays fine near the piece.
    /// </summary>
    void Zoom(float factor) => distance = Math.Clamp(distance * factor, 1.5f, 80f);

    /// <summary>
    /// Turns 0.3 degrees for each unit of the drag: 100 to the right adds 30 to yaw, and 100
    /// upwards takes 30 off pitch.
    /// </summary>
    void Orbit(Vec2 delta)
    {
        yaw += delta.X * 0.3f;
        pitch = Math.Clamp(pitch - delta.Y * 0.3f, -10f, 85f);
    }

    void Pan(Vec2 delta)
    {
        var t = editorCamera.transform;
        // Grows with the distance, so the piece keeps about the same pace under the pointer near
        // and far. At distance 10 one pixel moves the target by 0.016.
        float perPixel = distance * 0.0016f;
        // The target goes against the drag along the camera's right and up axes, which makes the
        // scene seem to follow the pointer.
        target -= (Vec3.Transform(Vec3.UnitX, t.rotation) * delta.X + Vec3.Transform(Vec3.UnitY, t.rotation) * delta.Y) * perPixel;
    }

    /// <summary>
    /// Ray and ScreenOf call this as well as Update, because the target or the angles may have
    /// changed since the frame's camera was placed.
    /// </summary>
    void PlaceCamera()
    {
        var (position, rotation) = CameraPose(target, yaw, pitch, distance);
        var t = editorCamera.transform;
        t.rotation = rotation;
        t.position = position;
    }

    public (Vec3 origin, Vec3 dir) Ray(Vec2 screen)
    {
        PlaceCamera();
        var origin = editorCamera.transform.position;
        // A point one unit deep under the screen position; the direction from the camera to it is
        // that of the ray.
        var far = editorCamera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 1f));
        return (origin, Vec3.Normalize(far - origin));
    }

    /// <summary>Where a world point shows on the screen, for tests and tools.</summary>
    public Vec2 ScreenOf(Vec3 world)
    {
        PlaceCamera();
        var s = editorCamera.WorldToScreenPoint(world);
        return new Vec2(s.X, s.Y);
    }

    /// <summary>Screen point of a selection as the editor shows it now.</summary>
    public Vec2? ScreenOf(Selection sel)
    {
        if (doc.revision != builtRevision) Rebuild();
        return preview.WorldPointOf(sel) is { } w ? ScreenOf(w) : null;
    }

    /// <summary>Screen point of a furniture-space point.</summary>
    public Vec2 ScreenOfFurniturePoint(Vec3 p) => ScreenOf(EditorPreview.Origin + p);

    // ---- the pointer on the 3D view ----

    enum Drag { None, Orbit, Move, Slide }
    /// <summary>
    /// Chosen by PointerDown, followed by PointerDrag and reset by PointerUp. With None, as after a
    /// click with a nail tool, movement is ignored.
    /// </summary>
    Drag drag;
    /// <summary>
    /// The grabbed point in world space and the normal of the plane through it on which the dragged
    /// part moves.
    /// </summary>
    Vec3 grabPoint, planeNormal;
    /// <summary>
    /// The snapped offset already sent to the document during this drag, so that only the
    /// difference to a new offset is sent.
    /// </summary>
    Vec3 applied;

    internal void PointerDown(Vec2 screen)
    {
        if (doc.revision != builtRevision) Rebuild();
        var (origin, dir) = Ray(screen);
        if (tool != Tool.Select)
        {
            // With a nail tool active a miss changes nothing: the tool and the selection stay, and
            // no orbit starts.
            if (preview.Pick(origin, dir, woodOnly: true) is { } face)
            {
                doc.AddNail(face.point, face.normal, newGroup: tool == Tool.NailNewGroup);
                // Goes over to the plain nail tool after the first nail, so the next clicks do not
                // open a new group each time.
                if (tool == Tool.NailNewGroup) SetTool(Tool.Nail);
            }
            drag = Drag.None;
            return;
        }
        var hit = preview.Pick(origin, dir);
        if (hit is not { } h)
        {
            if (doc.selection.kind != SelectionKind.None) doc.Select(Selection.None);
            drag = Drag.Orbit;
            return;
        }
        if (doc.selection != h.selection) doc.Select(h.selection);
        // The hit point is in furniture space; adding the preview's origin brings it into the
        // world space of the rays.
        grabPoint = EditorPreview.Origin + h.point;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var forward = Vec3.Transform(Vec3.UnitZ, editorCamera.transform.rotation);
        // Without Shift the plane is level and the part moves over the floor. With Shift it is
        // upright and faces the camera, its normal being the view direction without its height;
        // the pitch limit of 85 degrees keeps that from shrinking to nothing.
        planeNormal = shift ? Vec3.Normalize(new Vec3(forward.X, 0f, forward.Z)) : Vec3.UnitY;
        applied = Vec3.Zero;
        doc.BeginLive();
        drag = h.selection.kind == SelectionKind.Nail ? Drag.Slide : Drag.Move;
    }

    internal void PointerDrag(Vec2 screen, Vec2 delta)
    {
        switch (drag)
        {
            case Drag.Orbit: Orbit(delta); break;
            case Drag.Move:
            {
                var (origin, dir) = Ray(screen);
                float along = Vec3.Dot(dir, planeNormal);
                // A ray almost parallel to the plane meets it far away or not at all, so this
                // movement is skipped; the drag stays active and the next one is tried again.
                if (MathF.Abs(along) < 1e-4f) return;
                // Distance along the ray to the plane. With the camera 5 above the grabbed point
                // and dir.Y at -0.5, this is -5 / -0.5 = 10.
                float t = Vec3.Dot(grabPoint - origin, planeNormal) / along;
                // The plane would be met behind the camera, or at it.
                if (t <= 0f) return;
                var offset = origin + dir * t - grabPoint;
                // The whole offset since the press is snapped, not the movement since the last
                // event, so slow drags add up instead of rounding to nothing each time.
                var snapped = new Vec3(Step(offset.X), Step(offset.Y), Step(offset.Z));
                if (snapped != applied)
                {
                    doc.MoveLive(snapped - applied);
                    applied = snapped;
                }
                break;
            }
            case Drag.Slide:
            {
                var (origin, dir) = Ray(screen);
                // When the pointer leaves the wood there is no face to use, and the nail stays
                // where it last was.
                if (preview.Pick(origin, dir, woodOnly: true) is { } face) doc.PlaceNailLive(face.point, face.normal);
                break;
            }
        }
    }

    /// <summary>
    /// Snaps to whole grid steps: 1.4 steps become 1 and 1.6 become 2. Exact halves go to the even
    /// number, so 2.5 steps also give 2.
    /// </summary>
    static float Step(float v) => MathF.Round(v / EditorDocument.Grid) * EditorDocument.Grid;

    internal void PointerUp()
    {
        // Runs after each release, even when the press never called BeginLive (a nail tool click
        // or an orbit), so EndLive has to cope with that.
        doc.EndLive();
        drag = Drag.None;
    }
}

/// <summary>The 3D view under the editor's panels: presses that miss every button land here.</summary>
public sealed class EditorViewport : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Set in Build as soon as the component is added; the handlers below use it without a null
    /// test.
    /// </summary>
    public LevelEditor editor = null!;

    public void OnPointerDown(PointerEventData eventData) => editor.PointerDown(eventData.position);
    public void OnDrag(PointerEventData eventData) => editor.PointerDrag(eventData.position, eventData.delta);
    public void OnPointerUp(PointerEventData eventData) => editor.PointerUp();
}

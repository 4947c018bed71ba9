using System.Numerics;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Editor;

public enum SelectionKind { None, Part, Nail, Loose }

/// <summary>
/// What is selected: a furniture part (<c>a</c> its index), a nail (<c>a</c> its group, <c>b</c> its index) or a
/// loose part (<c>a</c> its attachment group, <c>b</c> the attachment).
/// </summary>
public readonly record struct Selection(SelectionKind kind, int a = -1, int b = -1)
{
    public static readonly Selection None = new(SelectionKind.None);
}

/// <summary>The side a loose part flies in from.</summary>
public enum FlightSide { Left, Right, Above, Behind }

/// <summary>
/// The level being edited, its selection and its history. Every change goes through <see cref="Change"/>, which
/// keeps the state before it for undo; the level may be in any state between changes, even one the level format
/// refuses (no nails yet), and <see cref="FormatProblem"/> says what the format would say.
/// </summary>
public sealed class EditorDocument
{
    public LevelFile level;
    public Selection selection = Selection.None;
    /// <summary>Counts changes, undos and redos: what shows the level rebuilds when it moves.</summary>
    public int revision { get; private set; }
    /// <summary>The text the file held when it was opened or last saved; null for a file not yet on disk.</summary>
    public string? savedText { get; private set; }
    // The saved level in the writer's form: what the level is compared with to tell a change.
    string? savedForm;

    readonly Stack<(LevelFile level, Selection selection)> undo = new(), redo = new();

    public const float Grid = 0.1f, TurnStep = 15f, SmallestSize = 0.05f;

    public static readonly Color[] Palette =
    [
        new(0.93f, 0.74f, 0.47f), new(0.82f, 0.58f, 0.34f), new(0.66f, 0.42f, 0.24f), new(0.96f, 0.9f, 0.8f),
        new(0.45f, 0.62f, 0.84f), new(0.55f, 0.76f, 0.45f), new(0.9f, 0.45f, 0.4f), new(0.5f, 0.5f, 0.55f),
    ];

    public EditorDocument(LevelFile level, string? savedText)
    {
        this.level = level;
        this.savedText = savedText;
        savedForm = savedText == null ? null : LevelWriter.Write(level);
    }

    /// <summary>A new level: one plank standing on the floor in front of the camera, no nails yet.</summary>
    public static LevelFile NewLevel(string file)
    {
        var level = new LevelFile
        {
            file = file,
            id = Path.GetFileNameWithoutExtension(file),
            name = Path.GetFileNameWithoutExtension(file),
            furniture = new PoseData(new Vec3(0f, 0.2f, 1f), new Vec3(0f, 30f, 0f)),
            finishPoint = new PoseData(new Vec3(0f, 0.7f, 6f), new Vec3(0f, 20f, 0f)),
        };
        level.parts.Add(new PartData { name = "part1", shape = PrimitiveShape.Box, size = new Vec3(1.6f, 0.2f, 1.6f), color = Palette[0], pose = new PoseData(new Vec3(0f, 1f, 0f), Vec3.Zero) });
        return level;
    }

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public string Text => LevelWriter.Write(level);
    /// <summary>True while the level differs from what is on disk.</summary>
    public bool Dirty => savedForm == null || Text != savedForm;

    /// <summary>What the level format says against the level as it stands, or null when it reads.</summary>
    public string? FormatProblem
    {
        get
        {
            try
            {
                LevelFile.Parse(level.file, Text);
                return null;
            }
            catch (LevelFormatException e) { return e.Message; }
        }
    }

    /// <summary>Applies a change, keeping the state before it for undo.</summary>
    public void Change(Action apply)
    {
        undo.Push((Clone(level), selection));
        redo.Clear();
        apply();
        revision++;
    }

    (LevelFile level, Selection selection)? pendingLive;

    /// <summary>
    /// Starts a change made over several frames (a drag): its first step keeps the state before it for undo, and
    /// the later steps add none, so the whole drag is one undo step; a drag that changes nothing leaves none.
    /// </summary>
    public void BeginLive() => pendingLive = (Clone(level), selection);

    /// <summary>Ends a live change.</summary>
    public void EndLive() => pendingLive = null;

    void LiveStep()
    {
        if (pendingLive is not { } before) return;
        undo.Push(before);
        redo.Clear();
        pendingLive = null;
    }

    public void Undo()
    {
        if (undo.Count == 0) return;
        redo.Push((Clone(level), selection));
        (level, selection) = undo.Pop();
        revision++;
    }

    public void Redo()
    {
        if (redo.Count == 0) return;
        undo.Push((Clone(level), selection));
        (level, selection) = redo.Pop();
        revision++;
    }

    /// <summary>
    /// The bytes to write: the text as opened when nothing differs from it (a hand-written file keeps its own
    /// layout), else the level in the writer's form.
    /// </summary>
    public string TextToSave() => savedText != null && !Dirty ? savedText : Text;

    /// <summary>Writes the level to its file (temporary file, flush, rename) and takes it as the saved state.</summary>
    public void Save(string path)
    {
        var text = TextToSave();
        AtomicFile.WriteAllText(path, text);
        savedText = text;
        savedForm = Text;
    }

    public void Select(Selection s)
    {
        if (s != selection) piece = 0;
        selection = s;
        revision++;
    }

    /// <summary>Which primitive of the selected loose part its size, shape and colour act on.</summary>
    public int piece { get; private set; }

    public void NextPiece(int step)
    {
        if (SelectedLoose is not { } l) return;
        piece = ((piece + step) % l.parts.Count + l.parts.Count) % l.parts.Count;
        revision++;
    }

    // ---- furniture space ----

    static Matrix4x4 Local(PoseData pose) => Matrix4x4.CreateFromQuaternion(Rotations.Euler(pose.eulerRotation)) * Matrix4x4.CreateTranslation(pose.position);

    /// <summary>Furniture-space matrix of the furniture part named <paramref name="name"/> (identity for none).</summary>
    public Matrix4x4 PartSpace(string? name)
    {
        if (name == null) return Matrix4x4.Identity;
        var part = level.parts.Find(p => p.name == name);
        return part == null ? Matrix4x4.Identity : Local(part.pose) * PartSpace(part.parent);
    }

    /// <summary>Where a pivot sits in furniture space, and its up.</summary>
    public (Vec3 position, Vec3 up) PivotInFurniture(PivotData pivot)
    {
        var m = Local(pivot.pose) * PartSpace(pivot.parent);
        return (Vec3.Transform(Vec3.Zero, m), Vec3.Normalize(Vec3.TransformNormal(Vec3.UnitY, m)));
    }

    /// <summary>A furniture-space offset as seen in the space of the part named <paramref name="parent"/>.</summary>
    Vec3 IntoSpace(string? parent, Vec3 delta)
    {
        if (parent == null) return delta;
        Matrix4x4.Invert(PartSpace(parent), out var inv);
        return Vec3.TransformNormal(delta, inv);
    }

    // ---- the selection's things ----

    public PartData? SelectedPart => selection.kind switch
    {
        SelectionKind.Part when selection.a < level.parts.Count => level.parts[selection.a],
        SelectionKind.Loose when SelectedLoose is { } l => l.parts[Math.Min(piece, l.parts.Count - 1)],
        _ => null,
    };

    public PivotData? SelectedNail => selection.kind == SelectionKind.Nail && selection.a < level.fasteningsGroups.Count
        && selection.b < level.fasteningsGroups[selection.a].fasteningsPivots.Count
        ? level.fasteningsGroups[selection.a].fasteningsPivots[selection.b] : null;

    public AttachmentData? SelectedLoose => selection.kind == SelectionKind.Loose && selection.a < level.attachmentGroups.Count
        && selection.b < level.attachmentGroups[selection.a].attachments.Count
        ? level.attachmentGroups[selection.a].attachments[selection.b] : null;

    /// <summary>Onto the step's grid, written as short as it reads (0.3, not 0.30000001).</summary>
    static float Snap(float v, float step)
    {
        float s = MathF.Round(MathF.Round(v / step) * step * 1000f) / 1000f;
        return s == 0f ? 0f : s;
    }

    static Vec3 Snap(Vec3 v) => new(Snap(v.X, Grid), Snap(v.Y, Grid), Snap(v.Z, Grid));

    /// <summary>An angle in (-180, 180], to a hundredth of a degree.</summary>
    static float Angle(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg <= -180f) deg += 360f;
        float r = MathF.Round(deg * 100f) / 100f;
        return r == 0f ? 0f : r;
    }

    static Vec3 Angles(Vec3 e) => new(Angle(e.X), Angle(e.Y), Angle(e.Z));

    /// <summary>Moves the selection by a furniture-space offset, onto the grid.</summary>
    public void Move(Vec3 delta) => Change(() => MoveLive(delta));

    /// <summary>The same without an undo step of its own (within a drag).</summary>
    public void MoveLive(Vec3 delta)
    {
        LiveStep();
        switch (selection.kind)
        {
            case SelectionKind.Part when SelectedPart is { } p:
                p.pose.position = Snap(p.pose.position + IntoSpace(p.parent, delta));
                break;
            case SelectionKind.Nail when SelectedNail is { } n:
                n.pose.position = n.pose.position + IntoSpace(n.parent, delta);
                RefitWaterLine(selection.a);
                break;
            case SelectionKind.Loose when SelectedLoose is { } l:
                l.pivot.pose.position = Snap(l.pivot.pose.position + IntoSpace(l.pivot.parent, delta));
                break;
        }
        revision++;
    }

    /// <summary>Turns the selection by whole steps: a part or loose part about one of its axes, a nail about its normal.</summary>
    public void Rotate(int axis, float degrees) => Change(() =>
    {
        switch (selection.kind)
        {
            case SelectionKind.Part when SelectedPart is { } p:
                p.pose.eulerRotation = Angles(Turned(p.pose.eulerRotation, axis, degrees));
                break;
            case SelectionKind.Nail when SelectedNail is { } n:
                // About its own normal: any turn keeps the nail in its hole; it decides how the piece lies when hammered.
                n.pose.eulerRotation = Angles(Rotations.ToEuler(Rotations.Euler(n.pose.eulerRotation) * Rotations.Euler(0f, degrees, 0f)));
                break;
            case SelectionKind.Loose when SelectedLoose is { } l:
                l.pivot.pose.eulerRotation = Angles(Turned(l.pivot.pose.eulerRotation, axis, degrees));
                break;
        }
    });

    static Vec3 Turned(Vec3 e, int axis, float degrees)
    {
        e[axis] = MathF.Round((e[axis] + degrees) / TurnStep) * TurnStep;
        return e;
    }

    public void Resize(int axis, float delta) => Change(() =>
    {
        if (SelectedPart is not { } p) return;
        var size = p.size;
        size[axis] = MathF.Max(SmallestSize, Snap(size[axis] + delta, SmallestSize));
        p.size = size;
        // A bend the new size cannot carry is eased to the tightest it can.
        if (p.shape == PrimitiveShape.BentPlank) p.bend = MathF.Min(MathF.Abs(p.bend), TightestBend(p)) * MathF.Sign(p.bend == 0f ? 1f : p.bend);
    });

    static float TightestBend(PartData p) => MathF.Floor(2f * p.size.X / p.size.Y * (180f / MathF.PI) * 0.9f);

    public void SetShape(PrimitiveShape shape) => Change(() =>
    {
        if (SelectedPart is not { } p) return;
        p.shape = shape;
        p.bend = shape == PrimitiveShape.BentPlank ? MathF.Min(30f, TightestBend(p)) : 0f;
    });

    public void Bend(float delta) => Change(() =>
    {
        if (SelectedPart is not { } p || p.shape != PrimitiveShape.BentPlank) return;
        float limit = MathF.Min(180f, TightestBend(p));
        p.bend = Math.Clamp(p.bend + delta, -limit, limit);
    });

    public void SetColor(Color color) => Change(() =>
    {
        if (SelectedPart is { } p) p.color = color;
    });

    /// <summary>A name no part of the level has yet.</summary>
    public string FreshName(string stem)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in level.parts) if (p.name != null) used.Add(p.name);
        foreach (var g in level.attachmentGroups)
        foreach (var a in g.attachments)
        {
            used.Add(a.name);
            foreach (var p in a.parts) if (p.name != null) used.Add(p.name);
        }
        for (int i = 1; ; i++)
            if (!used.Contains(stem + i)) return stem + i;
    }

    /// <summary>Adds a furniture part of this shape on top of the selected part, or in the middle of the floor.</summary>
    public void AddPart(PrimitiveShape shape) => Change(() =>
    {
        var at = new Vec3(0f, 0.5f, 0f);
        if (selection.kind == SelectionKind.Part && SelectedPart is { } on)
            at = Vec3.Transform(on.pose.position, PartSpace(on.parent)) + new Vec3(0f, on.size.Y / 2f + 0.5f, 0f);
        var part = new PartData
        {
            name = FreshName("part"),
            shape = shape,
            size = shape == PrimitiveShape.Box ? new Vec3(1f, 0.2f, 1f) : shape == PrimitiveShape.Cylinder ? new Vec3(0.24f, 1f, 0.24f) : new Vec3(0.5f, 0.5f, 0.5f),
            color = Palette[level.parts.Count % 3],
            pose = new PoseData(Snap(at), Vec3.Zero),
        };
        if (shape == PrimitiveShape.BentPlank) { part.size = new Vec3(2f, 0.2f, 0.6f); part.bend = 30f; }
        level.parts.Add(part);
        selection = new Selection(SelectionKind.Part, level.parts.Count - 1);
    });

    /// <summary>Copies the selected furniture part (and what hangs under it stays with the original), a grid step aside.</summary>
    public void Duplicate() => Change(() =>
    {
        if (selection.kind != SelectionKind.Part || SelectedPart is not { } p) return;
        var copy = Clone(p);
        copy.name = FreshName("part");
        copy.pose.position += new Vec3(0.5f, 0f, 0f);
        copy.pose.position = Snap(copy.pose.position);
        level.parts.Insert(selection.a + 1, copy);
        selection = new Selection(SelectionKind.Part, selection.a + 1);
    });

    /// <summary>Deletes the selection; a part takes what hangs under it (parts, nails, water lines, landing places) with it.</summary>
    public void Delete() => Change(() =>
    {
        switch (selection.kind)
        {
            case SelectionKind.Part when SelectedPart is { } p:
                var gone = new HashSet<string>(StringComparer.Ordinal);
                if (p.name != null) gone.Add(p.name);
                level.parts.RemoveAt(selection.a);
                // Children are listed after their parents: one pass finds every descendant.
                for (int i = 0; i < level.parts.Count; i++)
                    if (level.parts[i].parent is { } parent && gone.Contains(parent))
                    {
                        if (level.parts[i].name != null) gone.Add(level.parts[i].name!);
                        level.parts.RemoveAt(i--);
                    }
                foreach (var g in level.fasteningsGroups)
                {
                    g.fasteningsPivots.RemoveAll(n => n.parent != null && gone.Contains(n.parent));
                    if (g.waterLine?.parent is { } wp && gone.Contains(wp)) g.waterLine = null;
                }
                level.fasteningsGroups.RemoveAll(g => g.fasteningsPivots.Count == 0);
                foreach (var a in level.attachmentGroups)
                    a.attachments.RemoveAll(att => att.pivot.parent != null && gone.Contains(att.pivot.parent));
                level.attachmentGroups.RemoveAll(a => a.attachments.Count == 0);
                break;
            case SelectionKind.Nail when SelectedNail != null:
                level.fasteningsGroups[selection.a].fasteningsPivots.RemoveAt(selection.b);
                if (level.fasteningsGroups[selection.a].fasteningsPivots.Count == 0) RemoveGroup(selection.a);
                else RefitWaterLine(selection.a);
                break;
            case SelectionKind.Loose when SelectedLoose != null:
                level.attachmentGroups[selection.a].attachments.RemoveAt(selection.b);
                if (level.attachmentGroups[selection.a].attachments.Count == 0) level.attachmentGroups.RemoveAt(selection.a);
                break;
        }
        selection = Selection.None;
    });

    /// <summary>Removes an emptied group; loose parts that flew on after it fly on after the group before (or the next).</summary>
    void RemoveGroup(int g)
    {
        level.fasteningsGroups.RemoveAt(g);
        foreach (var a in level.attachmentGroups)
            if (a.playAttachAnimationAfterGroupIndex >= g) a.playAttachAnimationAfterGroupIndex = Math.Max(0, a.playAttachAnimationAfterGroupIndex - 1);
    }

    /// <summary>
    /// A pivot on a surface: +y its outward normal, +z the direction of the furniture's top projected onto the
    /// surface (or its back, on a top or bottom face), so the piece's top points away from the camera while hammered.
    /// </summary>
    public static Vec3 PivotAngles(Vec3 normal)
    {
        var y = Vec3.Normalize(normal);
        var z = Vec3.UnitY - y * Vec3.Dot(Vec3.UnitY, y);
        if (z.LengthSquared() < 1e-4f) z = y.Y > 0f ? Vec3.UnitZ : -Vec3.UnitZ;
        z = Vec3.Normalize(z);
        var x = Vec3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        var q = Quat.CreateFromRotationMatrix(m);
        // The cross product's handedness is the engine's to decide: keep whichever frame puts +y on the normal.
        if (Vec3.Distance(Vec3.Transform(Vec3.UnitY, q), y) > 1e-3f || Vec3.Distance(Vec3.Transform(Vec3.UnitZ, q), z) > 1e-3f)
        {
            m = new Matrix4x4(-x.X, -x.Y, -x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
            q = Quat.CreateFromRotationMatrix(m);
        }
        return Angles(Rotations.ToEuler(q));
    }

    /// <summary>
    /// Adds a nail at a furniture-space point of a surface with that outward normal: to the selected nail's group
    /// after it, else to the last group; <paramref name="newGroup"/> (or no group yet) starts a group of its own.
    /// </summary>
    public void AddNail(Vec3 point, Vec3 normal, bool newGroup = false) => Change(() =>
    {
        var pivot = new PivotData { pose = new PoseData(Round(point), PivotAngles(normal)) };
        int g, i;
        if (!newGroup && selection.kind == SelectionKind.Nail && SelectedNail != null) (g, i) = (selection.a, selection.b + 1);
        else if (!newGroup && level.fasteningsGroups.Count > 0) (g, i) = (level.fasteningsGroups.Count - 1, level.fasteningsGroups[^1].fasteningsPivots.Count);
        else
        {
            level.fasteningsGroups.Add(new FasteningGroupData());
            (g, i) = (level.fasteningsGroups.Count - 1, 0);
        }
        level.fasteningsGroups[g].fasteningsPivots.Insert(i, pivot);
        RefitWaterLine(g);
        selection = new Selection(SelectionKind.Nail, g, i);
    });

    /// <summary>Puts the selected nail at another point of a surface (within a drag).</summary>
    public void PlaceNailLive(Vec3 point, Vec3 normal)
    {
        if (SelectedNail is not { } n) return;
        LiveStep();
        n.parent = null;
        n.pose = new PoseData(Round(point), PivotAngles(normal));
        RefitWaterLine(selection.a);
        revision++;
    }

    static Vec3 Round(Vec3 v) => new(MathF.Round(v.X * 1000f) / 1000f, MathF.Round(v.Y * 1000f) / 1000f, MathF.Round(v.Z * 1000f) / 1000f);

    /// <summary>Moves the selected nail into the next (+1) or previous (−1) group, starting a new group past the last.</summary>
    public void MoveNailToGroup(int step) => Change(() =>
    {
        if (SelectedNail is not { } n) return;
        int from = selection.a, to = from + step;
        if (to < 0) return;
        var groups = level.fasteningsGroups;
        if (to >= groups.Count)
        {
            if (groups[from].fasteningsPivots.Count == 1) return;
            groups.Add(new FasteningGroupData());
        }
        groups[from].fasteningsPivots.RemoveAt(selection.b);
        groups[to].fasteningsPivots.Add(n);
        RefitWaterLine(to);
        if (groups[from].fasteningsPivots.Count == 0)
        {
            RemoveGroup(from);
            if (to > from) to--;
        }
        else RefitWaterLine(from);
        selection = new Selection(SelectionKind.Nail, to, groups[to].fasteningsPivots.Count - 1);
    });

    /// <summary>Moves the selected nail earlier (−1) or later (+1) in its group's hammering order.</summary>
    public void MoveNailInGroup(int step) => Change(() =>
    {
        if (SelectedNail is not { } n) return;
        var list = level.fasteningsGroups[selection.a].fasteningsPivots;
        int to = selection.b + step;
        if (to < 0 || to >= list.Count) return;
        list.RemoveAt(selection.b);
        list.Insert(to, n);
        RefitWaterLine(selection.a);
        selection = selection with { b = to };
    });

    /// <summary>Moves the selected nail's whole group earlier or later; loose parts keep flying on after the same nails.</summary>
    public void MoveGroup(int step) => Change(() =>
    {
        if (SelectedNail == null) return;
        int from = selection.a, to = from + step;
        var groups = level.fasteningsGroups;
        if (to < 0 || to >= groups.Count) return;
        (groups[from], groups[to]) = (groups[to], groups[from]);
        foreach (var a in level.attachmentGroups)
            if (a.playAttachAnimationAfterGroupIndex == from) a.playAttachAnimationAfterGroupIndex = to;
            else if (a.playAttachAnimationAfterGroupIndex == to) a.playAttachAnimationAfterGroupIndex = from;
        selection = selection with { a = to };
    });

    /// <summary>Gives the selected nail's group a water line through its nails, or takes it away.</summary>
    public void ToggleWaterLine() => Change(() =>
    {
        if (SelectedNail == null) return;
        var g = level.fasteningsGroups[selection.a];
        if (g.waterLine != null) g.waterLine = null;
        else
        {
            g.waterLine = new WaterLineData { width = 1f };
            RefitWaterLine(selection.a);
        }
    });

    /// <summary>Lays a group's water line through its first and last nails, a little longer than the row.</summary>
    void RefitWaterLine(int g)
    {
        var group = level.fasteningsGroups[g];
        if (group.waterLine == null || group.fasteningsPivots.Count == 0) return;
        var (first, up) = PivotInFurniture(group.fasteningsPivots[0]);
        var (last, _) = PivotInFurniture(group.fasteningsPivots[^1]);
        var along = last - first;
        along -= up * Vec3.Dot(along, up);
        float length = along.Length();
        // A strip lies along its local x on the surface of its local +y.
        var x = length > 1e-3f ? along / length : Vec3.Normalize(Vec3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vec3.UnitZ : Vec3.UnitY));
        var z = Vec3.Cross(x, up);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, up.X, up.Y, up.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        var q = Quat.CreateFromRotationMatrix(m);
        if (Vec3.Distance(Vec3.Transform(Vec3.UnitY, q), up) > 1e-3f || Vec3.Distance(Vec3.Transform(Vec3.UnitX, q), x) > 1e-3f)
            q = Quat.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0f, up.X, up.Y, up.Z, 0f, -z.X, -z.Y, -z.Z, 0f, 0f, 0f, 0f, 1f));
        group.waterLine.parent = null;
        group.waterLine.pose = new PoseData(Round((first + last) / 2f), Angles(Rotations.ToEuler(q)));
        group.waterLine.width = MathF.Max(0.5f, MathF.Round((length + 0.4f) * 100f) / 100f);
    }

    /// <summary>
    /// Makes the selected furniture part a loose part that flies on after the last group (and lands where it is
    /// now), or puts the selected loose part back into the furniture where it lands.
    /// </summary>
    public void ToggleLoose() => Change(() =>
    {
        if (selection.kind == SelectionKind.Part && SelectedPart is { } p)
        {
            if (p.parent != null || level.parts.Count == 1) return;
            if (p.name != null && (level.parts.Exists(o => o.parent == p.name) || UsedAsParent(p.name))) return;
            level.parts.RemoveAt(selection.a);
            var att = new AttachmentData { name = p.name ?? FreshName("loose"), pivot = new PivotData { pose = p.pose } };
            var inner = Clone(p);
            inner.name = null;
            inner.pose = default;
            att.parts.Add(inner);
            int after = Math.Max(0, level.fasteningsGroups.Count - 1);
            var group = level.attachmentGroups.Find(a => a.playAttachAnimationAfterGroupIndex == after);
            if (group == null)
            {
                group = new AttachmentGroupData { playAttachAnimationAfterGroupIndex = after, attachmentPoint = level.finishPoint };
                level.attachmentGroups.Add(group);
            }
            group.attachments.Add(att);
            SetFlight(group, att, FlightSide.Left);
            selection = new Selection(SelectionKind.Loose, level.attachmentGroups.IndexOf(group), group.attachments.Count - 1);
        }
        else if (selection.kind == SelectionKind.Loose && SelectedLoose is { } l && l.parts.Count == 1 && l.pivot.parent == null)
        {
            var part = Clone(l.parts[0]);
            part.name = l.name;
            // The single primitive's own offset is kept by landing it on the pivot's pose: only exact when it has none.
            part.pose = new PoseData(l.pivot.pose.position + l.parts[0].pose.position, l.pivot.pose.eulerRotation + l.parts[0].pose.eulerRotation);
            level.attachmentGroups[selection.a].attachments.RemoveAt(selection.b);
            if (level.attachmentGroups[selection.a].attachments.Count == 0) level.attachmentGroups.RemoveAt(selection.a);
            level.parts.Add(part);
            selection = new Selection(SelectionKind.Part, level.parts.Count - 1);
        }
    });

    bool UsedAsParent(string name)
    {
        foreach (var g in level.fasteningsGroups)
        {
            if (g.waterLine?.parent == name) return true;
            foreach (var n in g.fasteningsPivots) if (n.parent == name) return true;
        }
        foreach (var a in level.attachmentGroups)
        foreach (var att in a.attachments) if (att.pivot.parent == name) return true;
        return false;
    }

    /// <summary>Where a loose part waits: off screen on that side of where it lands, with the furniture at its attachment pose.</summary>
    static void SetFlight(AttachmentGroupData group, AttachmentData att, FlightSide side)
    {
        var ap = group.attachmentPoint;
        var landed = ap.position + Vec3.Transform(att.pivot.pose.position, Rotations.Euler(ap.eulerRotation));
        var away = side switch
        {
            FlightSide.Left => new Vec3(-7f, 1f, 0f),
            FlightSide.Right => new Vec3(7f, 1f, 0f),
            FlightSide.Above => new Vec3(0f, 7f, 0f),
            _ => new Vec3(0f, 2f, 8f),
        };
        att.start = new PoseData(Round(landed + away), Angles(att.pivot.pose.eulerRotation + ap.eulerRotation));
    }

    /// <summary>The side the selected loose part flies in from, told by where it waits.</summary>
    public FlightSide? Flight
    {
        get
        {
            if (SelectedLoose is not { } l) return null;
            var ap = level.attachmentGroups[selection.a].attachmentPoint;
            var d = l.start.position - (ap.position + Vec3.Transform(l.pivot.pose.position, Rotations.Euler(ap.eulerRotation)));
            if (MathF.Abs(d.Y) > MathF.Abs(d.X) && d.Y > MathF.Abs(d.Z)) return FlightSide.Above;
            if (d.Z > MathF.Abs(d.X)) return FlightSide.Behind;
            return d.X < 0f ? FlightSide.Left : FlightSide.Right;
        }
    }

    public void CycleFlight() => Change(() =>
    {
        if (SelectedLoose is not { } l || Flight is not { } side) return;
        SetFlight(level.attachmentGroups[selection.a], l, (FlightSide)(((int)side + 1) % 4));
    });

    /// <summary>Makes the selected loose part fly on after another group: it moves to that group's attachment group.</summary>
    public void LooseAfterGroup(int step) => Change(() =>
    {
        if (SelectedLoose is not { } l || Flight is not { } side) return;
        var from = level.attachmentGroups[selection.a];
        int after = from.playAttachAnimationAfterGroupIndex + step;
        if (after < 0 || after >= level.fasteningsGroups.Count) return;
        from.attachments.RemoveAt(selection.b);
        var to = level.attachmentGroups.Find(a => a.playAttachAnimationAfterGroupIndex == after);
        if (to == null)
        {
            to = new AttachmentGroupData { playAttachAnimationAfterGroupIndex = after, attachmentPoint = from.attachmentPoint };
            level.attachmentGroups.Add(to);
        }
        to.attachments.Add(l);
        SetFlight(to, l, side);
        if (from.attachments.Count == 0) level.attachmentGroups.Remove(from);
        level.attachmentGroups.Sort((a, b) => a.playAttachAnimationAfterGroupIndex.CompareTo(b.playAttachAnimationAfterGroupIndex));
        selection = new Selection(SelectionKind.Loose, level.attachmentGroups.IndexOf(to), to.attachments.Count - 1);
    });

    /// <summary>The level's poses the editor adjusts: the start screen's, the finish's and each attachment pose.</summary>
    public enum PoseField { Start, Finish, Attach }

    /// <summary>Nudges one of the level's poses: <paramref name="component"/> 0–2 position x, y, z; 3 the turn about y.</summary>
    public void NudgePose(PoseField field, int component, float delta) => Change(() =>
    {
        void Nudge(ref PoseData pose)
        {
            if (component < 3)
            {
                var p = pose.position;
                p[component] = Snap(p[component] + delta, Grid);
                pose.position = p;
            }
            else pose.eulerRotation = Angles(pose.eulerRotation + new Vec3(0f, delta, 0f));
        }
        switch (field)
        {
            case PoseField.Start: Nudge(ref level.furniture); break;
            case PoseField.Finish: Nudge(ref level.finishPoint); break;
            case PoseField.Attach when SelectedLoose != null:
                var g = level.attachmentGroups[selection.a];
                var side = Flight;
                Nudge(ref g.attachmentPoint);
                foreach (var att in g.attachments) SetFlight(g, att, side ?? FlightSide.Left);
                break;
        }
    });

    // ---- difficulty ----

    public enum DifficultyField { ChargeTime, PerfectPower, PerfectWidth }

    /// <summary>What a nail plays by where no level or group says otherwise; the editor sets it from the hammer settings.</summary>
    public (float chargeTime, float perfectPower, float perfectWidth) authored = (1f, 0.5f, 0.1f);

    /// <summary>A step of each field, the charge time in seconds.</summary>
    public static float DifficultyStep(DifficultyField field) => field switch
    {
        DifficultyField.ChargeTime => 0.05f,
        DifficultyField.PerfectPower => 0.02f,
        _ => 0.01f,
    };

    /// <summary>The level's difficulty (<paramref name="group"/> -1) or a group's, if it has one.</summary>
    public LevelDifficulty? DifficultyOf(int group) =>
        group < 0 ? level.difficulty : group < level.fasteningsGroups.Count ? level.fasteningsGroups[group].difficulty : null;

    static float? Get(LevelDifficulty? d, DifficultyField field) => field switch
    {
        DifficultyField.ChargeTime => d?.chargeTime,
        DifficultyField.PerfectPower => d?.perfectPower,
        _ => d?.perfectWidth,
    };

    /// <summary>The field as set on the level or the group, or null where it is not.</summary>
    public float? DifficultyValue(int group, DifficultyField field) => Get(DifficultyOf(group), field);

    /// <summary>What the field plays by where it is not set: for a group the level's, for the level the authored.</summary>
    public float InheritedValue(int group, DifficultyField field) =>
        (group >= 0 ? Get(level.difficulty, field) : null) ?? field switch
        {
            DifficultyField.ChargeTime => authored.chargeTime,
            DifficultyField.PerfectPower => authored.perfectPower,
            _ => authored.perfectWidth,
        };

    /// <summary>
    /// Steps a difficulty field of the level or a group, from what it plays by when it is not set yet, kept in its
    /// range and with the perfect window on the bar (a step that would push the window off it is not taken).
    /// </summary>
    public void NudgeDifficulty(int group, DifficultyField field, int steps)
    {
        if (group >= level.fasteningsGroups.Count) return;
        var (min, max) = field switch
        {
            DifficultyField.ChargeTime => (LevelDifficulty.MinChargeTime, LevelDifficulty.MaxChargeTime),
            DifficultyField.PerfectPower => (LevelDifficulty.MinPerfectPower, LevelDifficulty.MaxPerfectPower),
            _ => (LevelDifficulty.MinPerfectWidth, LevelDifficulty.MaxPerfectWidth),
        };
        var current = DifficultyValue(group, field);
        float next = Math.Clamp(Snap((current ?? InheritedValue(group, field)) + steps * DifficultyStep(field), DifficultyStep(field)), min, max);
        if (next == current) return;
        var d = DifficultyOf(group);
        float? power = field == DifficultyField.PerfectPower ? next : d?.perfectPower;
        float? width = field == DifficultyField.PerfectWidth ? next : d?.perfectWidth;
        // As the format takes it: a window given whole lies within the bar's room for the other ratings.
        if (power is float p && width is float w && (p - w / 2f < LevelDifficulty.LowestWindowEdge || p + w / 2f > LevelDifficulty.HighestWindowEdge)) return;
        Change(() =>
        {
            var target = DifficultyOf(group) ?? new LevelDifficulty();
            switch (field)
            {
                case DifficultyField.ChargeTime: target.chargeTime = next; break;
                case DifficultyField.PerfectPower: target.perfectPower = next; break;
                default: target.perfectWidth = next; break;
            }
            SetDifficulty(group, target);
        });
    }

    /// <summary>The level's twist, in the order none, swinging bar, drifting window, hardwood, small nails.</summary>
    public void CycleTwist(int step) => Change(() =>
    {
        var d = level.difficulty ?? new LevelDifficulty();
        d.twist = (Twist)(((int)d.twist + step + 5) % 5);
        SetDifficulty(-1, d);
    });

    /// <summary>Unsets every difficulty field of the level (its twist too) or of a group.</summary>
    public void ClearDifficulty(int group)
    {
        if (DifficultyOf(group) == null) return;
        Change(() => SetDifficulty(group, null));
    }

    // A difficulty with nothing set is written as none at all.
    void SetDifficulty(int group, LevelDifficulty? d)
    {
        if (d is { chargeTime: null, perfectPower: null, perfectWidth: null, twist: Twist.None }) d = null;
        if (group < 0) level.difficulty = d;
        else level.fasteningsGroups[group].difficulty = d;
    }

    public void Rename(string name) => Change(() => level.name = name);

    // ---- copies ----

    public static LevelFile Clone(LevelFile l)
    {
        var c = new LevelFile { id = l.id, file = l.file, name = l.name, furniture = l.furniture, finishPoint = l.finishPoint, difficulty = Clone(l.difficulty) };
        foreach (var p in l.parts) c.parts.Add(Clone(p));
        foreach (var g in l.fasteningsGroups)
        {
            var cg = new FasteningGroupData { difficulty = Clone(g.difficulty) };
            if (g.waterLine != null) cg.waterLine = new WaterLineData { pose = g.waterLine.pose, width = g.waterLine.width, parent = g.waterLine.parent };
            foreach (var n in g.fasteningsPivots) cg.fasteningsPivots.Add(Clone(n));
            c.fasteningsGroups.Add(cg);
        }
        foreach (var a in l.attachmentGroups)
        {
            var ca = new AttachmentGroupData { playAttachAnimationAfterGroupIndex = a.playAttachAnimationAfterGroupIndex, attachmentPoint = a.attachmentPoint };
            foreach (var att in a.attachments)
            {
                var catt = new AttachmentData { name = att.name, pivot = Clone(att.pivot), start = att.start };
                foreach (var p in att.parts) catt.parts.Add(Clone(p));
                ca.attachments.Add(catt);
            }
            c.attachmentGroups.Add(ca);
        }
        return c;
    }

    static PartData Clone(PartData p) => new() { name = p.name, shape = p.shape, size = p.size, bend = p.bend, color = p.color, pose = p.pose, parent = p.parent };

    static PivotData Clone(PivotData p) => new() { pose = p.pose, parent = p.parent };

    static LevelDifficulty? Clone(LevelDifficulty? d) =>
        d == null ? null : new() { chargeTime = d.chargeTime, perfectPower = d.perfectPower, perfectWidth = d.perfectWidth, twist = d.twist };
}

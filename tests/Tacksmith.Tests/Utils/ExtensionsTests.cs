/*
 * Pins down the helpers of Corvid.Utils by exact results: number and text forms, index and angle
 * arithmetic, random picks, collections, cached values, and small wrappers for transforms, physics
 * bodies and animators. Pure functions are called directly with tables of edge values. Tests that
 * need game objects or passing frames open a HeadlessHost first and step it by hand. Random
 * helpers are judged by what must hold for any draw, or by enough repeats that chance hardly
 * matters.
 */
using Corvid.Utils;
using Engine;

namespace Tacksmith.Tests.Utils;

public sealed class ExtensionsTests
{
    /// <summary>
    /// Thousands keep one decimal, millions two, billions three, and trailing zeros go. Halves
    /// round away from zero: 1050 is 1.05 thousand and gives 1.1K. The unit is chosen before
    /// rounding, so 999,950 becomes 1000K and not 1M. int.MinValue is in the table because it has
    /// no positive counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.1K")]
    [InlineData(1250, "1.3K")]
    [InlineData(1249, "1.2K")]
    [InlineData(1950, "2K")]
    [InlineData(999_949, "999.9K")]
    [InlineData(999_950, "1000K")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(1_234_999, "1.23M")]
    [InlineData(1_235_000, "1.24M")]
    [InlineData(999_994_999, "999.99M")]
    [InlineData(999_995_000, "1000M")]
    [InlineData(-999_999_999, "-1000M")]
    [InlineData(1_234_499_999, "1.234B")]
    [InlineData(1_234_500_000, "1.235B")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(int.MaxValue, "2.147B")]
    [InlineData(int.MinValue, "-2.147B")]
    public void Number_abbreviation(int number, string text)
    {
        Assert.Equal(text, number.GetAbbreviation());
        // Counters write these every frame: the second text of a number shown is the one kept, not a new one.
        if (number >= 0) Assert.Same(number.GetAbbreviation(), number.GetAbbreviation());
    }

    /// <summary>
    /// Digits past the kept ones are cut off, which for negative numbers means towards zero: -1299
    /// gives -1.2K, where a true floor would give -1.3K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1250, "1.2K")]
    [InlineData(1299, "1.2K")]
    [InlineData(-1299, "-1.2K")]
    [InlineData(999_999, "999.9K")]
    [InlineData(1_234_567, "1.23M")]
    public void Number_abbreviation_rounding_down(int number, string text) => Assert.Equal(text, number.GetAbbreviationRoundToFloor());

    /// <summary>
    /// The length includes the three dots, so 6 leaves room for three letters. Text longer than
    /// that is cut even if it would have fitted whole, as "abcd" is. With a length below three the
    /// dots still come out complete.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", 6, "abc...")]
    [InlineData("abc", 6, "abc")]
    [InlineData("abcd", 6, "abc...")]
    [InlineData("abc", 2, "...")]
    public void Text_abbreviation(string source, int length, string text) => Assert.Equal(text, source.GetAbbreviation(length));

    /// <summary>
    /// Negative indexes count back from the end, over several rounds if needed: -6 in a list of 5
    /// is -6 + 10 = 4.
    /// </summary>
    [Theory]
    [InlineData(-5, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(-6, 5, 4)]
    [InlineData(12, 3, 0)]
    [InlineData(14, 12, 2)]
    public void Index_wrapping(int index, int count, int wrapped)
    {
        // Elements start at 100, so an element returned in place of an index, or the reverse,
        // cannot pass.
        var list = Enumerable.Range(100, count).ToList();
        Assert.Equal(wrapped, list.CircleIndex(index));
        Assert.Equal(100 + wrapped, list.ToArray().CircleIndexElement(index));
    }

    [Fact]
    public void Clamp_index_returns_the_nearest_end()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("c", list.ClampIndex(100));
        Assert.Equal("a", list.ToArray().ClampIndex(-4));
    }

    /// <summary>
    /// Angles above 180 come down by full turns, 540 to 180 and 181 to -179, while 180 itself
    /// stays. Negative angles are left alone: -270 is not turned into 90.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-90f, -90f)]
    [InlineData(-270f, -270f)]
    [InlineData(720f, 0f)]
    public void Angle_folding(float angle, float folded) => Assert.Equal(folded, angle.GetWrappedAngle(), 4);

    [Fact]
    public void Constraint_rotation_clamps_folded_angles()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vec3(350f, 40f, 200f);
        // The limits work on folded angles, in both directions. X: 350 folds to -10, is held at -5
        // and reads back as 355. Y: 40 is held at 30. Z: 200 folds to -160, is held at -90 and
        // reads back as 270.
        t.ConstraintLocalRotation(5f, 30f, 90f);
        var e = t.localEulerAngles;
        Assert.Equal(355f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(270f, e.Z, 2);
    }

    [Fact]
    public void Text_forms()
    {
        // The separator follows the last element too.
        Assert.Equal("1, 2, ", new[] { 1, 2 }.ToCorvidString());
        Assert.Equal("", new List<int>().ToCorvidString());
        Assert.Equal("(1.5; -2)", new Vec2(1.5f, -2f).ToCorvidString());
        Assert.Equal("(1; 2; 3.25)", new Vec3(1f, 2f, 3.25f).ToCorvidString());
        Assert.Equal("a-b_c", "a-b-c".ReplaceLastOccurrence("-", "_"));
        Assert.Equal("abc", "abc".ReplaceLastOccurrence("x", "_"));
        // Truncates towards zero; rounding or flooring would give -3.
        Assert.Equal(-2, (-2.9f).ToInt());
        Assert.Equal(15f, 0.5f.Remap(0f, 1f, 10f, 20f));
        // The int form must not divide as integers: 5 + 5/10 × 5 is 7.5, while 5/10 cut to 0 would
        // give 5.
        Assert.Equal(7.5f, 5.Remap(0, 10, 5, 10));
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting both sides away leaves the question whether any element was lost or doubled,
        // whatever the order drawn.
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
        var array = new[] { 3 };
        array.Shuffle();
        Assert.Equal(new[] { 3 }, array);
    }

    /// <summary>
    /// The flag picks the array or the list overload.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shuffling_three_elements_often_gives_every_order(bool array)
    {
        // A faulty swap rule (one that never leaves an element in place, or never moves the first) reaches only
        // some of the six orders; 600 shuffles miss one of a fair shuffle's orders with odds below 1e-40.
        var orders = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            string order;
            if (array) { var a = new[] { 'a', 'b', 'c' }; a.Shuffle(); order = new string(a); }
            else { var l = new List<char> { 'a', 'b', 'c' }; l.Shuffle(); order = new string(l.ToArray()); }
            orders.Add(order);
        }
        Assert.Equal(new[] { "abc", "acb", "bac", "bca", "cab", "cba" }, orders.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Exclusive_random_draws_every_element_once_per_pass()
    {
        var picker = new ExclusiveRandom<string>(new[] { "a", "b", "c" });
        // No Reset between passes: once HasNext is false, the next GetNext starts a new round over
        // the same elements.
        for (int pass = 0; pass < 3; pass++)
        {
            var drawn = new[] { picker.GetNext(), picker.GetNext(), picker.GetNext() };
            Assert.Equal(new[] { "a", "b", "c" }, drawn.OrderBy(x => x));
            Assert.False(picker.HasNext());
        }
        picker.RemoveRange(new[] { "b" });
        // Reset starts a full round without the removed "b". After Clear there is nothing to start
        // a round with, so GetNext throws.
        picker.Reset();
        Assert.Equal(new[] { "a", "c" }, new[] { picker.GetNext(), picker.GetNext() }.OrderBy(x => x));
        picker.Clear();
        Assert.Throws<InvalidOperationException>(() => picker.GetNext());
    }

    /// <summary>
    /// Counts outside 0 to 3 are held at the nearest end: 7 gives three random axes, -1 none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    public void Random_axes_give_values_on_exactly_that_many_axes(int axes, int expectedNonZero)
    {
        for (int i = 0; i < 20; i++)
        {
            var v = 5f.GetRandomVector3(axes);
            var components = new[] { v.X, v.Y, v.Z };
            // A drawn value is almost never exactly 0, so non-zero components count the random axes.
            Assert.Equal(expectedNonZero, components.Count(c => c != 0f));
            Assert.All(components, c => Assert.InRange(c, -5f, 5f));
        }
    }

    [Fact]
    public void Collection_helpers()
    {
        // The end is exclusive, and a start above the end gives an empty array.
        Assert.Equal(new[] { 3, 4, 5 }, Extensions.CreateFillFromToArray(3, 6));
        Assert.Empty(Extensions.CreateFillFromToArray(6, 3));
        // Empty collections do not throw: they give the value any element would beat, int.MaxValue
        // for the minimum and int.MinValue for the maximum.
        Assert.Equal(int.MaxValue, Array.Empty<int>().GetMinElement());
        Assert.Equal(int.MinValue, new List<int>().GetMaxElement());
        Assert.Equal(-4, new[] { 2, -4, 9 }.GetMinElement());
        Assert.Equal(new Vec3(2, 0, 1), new[] { new Vec3(1, 0, 0), new Vec3(3, 0, 2) }.GetMean());
        Assert.Equal(Vec3.Zero, new List<Vec3>().GetMean());

        var list = new List<int> { 1, 2, 2, 3 };
        // Takes out one match per value given, so one of the two 2s stays; the absent 5 is
        // ignored.
        list.RemoveRange(new[] { 2, 5 });
        Assert.Equal(new[] { 1, 2, 3 }, list);
        list.AddElementIfNotExist(4);
        list.AddElementIfNotExist(4);   // appends without looking: the name promises more than it does
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, list);
        // Drops the second 4, leaving 1, 2, 3, 4 for the checks at both ends.
        list.RemoveAt(4);
        list.AddFirst(0);
        Assert.Equal(0, list.PopFirst());
        Assert.Equal(4, list.PopLast());

        var seen = new List<string>();
        ((IEnumerable<string>?)null).ForEach((s, i) => seen.Add(s));
        new[] { "x", "y" }.ForEach((s, i) => seen.Add($"{s}{i}"));
        Assert.Equal(new[] { "x0", "y1" }, seen);

        int a = 1, b = 2;
        Extensions.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void Print_writes_one_log_line_and_grids_their_square_part()
    {
        using var log = new LogCapture();
        // A null element prints as nothing but keeps its separator, hence the two spaces after
        // "a". The 2 × 3 grid prints its first two columns, so 3 and 6 are missing.
        new List<string?> { "a", null, "c" }.Print();
        new int[2, 3] { { 1, 2, 3 }, { 4, 5, 6 } }.Print();
        Assert.Equal(new[] { "a  c ", "1 2 \n4 5 " }, log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Returns its own call count, so the value read also tells how often it was computed.
    /// </summary>
    sealed class Counter : FrameCachedValue<int>
    {
        public int computed;
        protected override int CalculateValue() => ++computed;
    }

    /// <summary>
    /// Returns the same text at each computation, so the calls are counted in a separate field.
    /// </summary>
    sealed class Once : OnceCachedValue<string>
    {
        public int computed;
        protected override string CalculateValue() { computed++; return "v"; }
    }

    [Fact]
    public void Cached_values_compute_once_per_frame_or_once_at_all()
    {
        using var host = new HeadlessHost();
        var perFrame = new Counter();
        // Before the first frame has run, GetValue gives the default 0 and does not compute.
        Assert.Equal(0, perFrame.GetValue());
        Assert.Equal(0, perFrame.computed);
        host.RunFrames(1);
        Assert.Equal(1, perFrame.GetValue());
        Assert.Equal(1, perFrame.GetValue());
        host.RunFrames(1);
        Assert.Equal(2, perFrame.GetValue());

        var once = new Once();
        Assert.Equal("v", once.GetValue());
        host.RunFrames(1);
        Assert.Equal("v", once.GetValue());
        Assert.Equal(1, once.computed);
    }

    [Fact]
    public void Csv_splits_outside_quotes_only()
    {
        // Quotes stay in the field they protect, the space after a comma is kept, and a comma at
        // the end adds an empty field.
        Assert.Equal(new[] { "a", "\"b,c\"", " d", "" }, CSVParser.Parse("a,\"b,c\", d,"));
    }

    [Fact]
    public void Layer_info_of_known_and_unknown_names()
    {
        var ui = new LayerInfo("UI");
        Assert.Equal((5, 1 << 5, "UI"), (ui.GetLayer(), ui.GetLayerMask(), ui.GetLayerName()));
        var none = new LayerInfo("NoSuchLayer");
        // An unknown name must give an empty mask. Shifting 1 by -1 would not: C# masks the shift
        // count to 31 and sets the top bit.
        Assert.Equal((-1, 0), (none.GetLayer(), none.GetLayerMask()));
    }

    [Fact]
    public void Toon_light_direction_is_the_reversed_forward()
    {
        using var host = new HeadlessHost();
        var material = new Engine.Rendering.Material();
        var light = new GameObject("light").AddComponent<ToonCustomLightDirection>();
        light.material = material;
        // A quarter turn about Y points forward along +X, so the reversed direction has X = -1.
        // The frame after it lets the component write to the material.
        light.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        host.RunFrames(1);
        var v = material.GetVector(ToonCustomLightDirection.CustomLightDirectionPropertyID);
        Assert.Equal(-1f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(0f, v.W);
    }

    [Fact]
    public void Children_and_components()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => GameObject.Create($"c{i}", parent.transform)).ToArray();
        // Children come back in the order they were created.
        Assert.Equal(kids.Select(k => k.transform), parent.transform.GetChilds());

        Assert.True(parent.transform.TryAddComponent(typeof(TargetFrameRate)));
        Assert.False(parent.transform.TryAddComponent(typeof(TargetFrameRate)));
        // A grandchild, switched off: the search must find its component as well as the parent's,
        // two in all.
        var inactive = GameObject.Create("inactive", kids[0].transform);
        inactive.AddComponent<TargetFrameRate>();
        inactive.SetActive(false);
        Assert.Equal(2, Extensions.FindObjectsOfTypeIncludingDisabled<TargetFrameRate>().Count);

        // Takes effect without a frame in between, so both the count and the children's own state
        // can be checked at once.
        parent.DestroyChildrenImmediate();
        Assert.Equal(0, parent.transform.childCount);
        Assert.All(kids, k => Assert.False(k.IsAlive()));
    }
}

public sealed class PhysicsExtensionsTests
{
    [Fact]
    public void Capsule_ends_follow_the_axis_and_the_transform()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("capsule");
        go.transform.position = new Vec3(10f, 0f, 0f);
        go.transform.localScale = new Vec3(2f, 2f, 2f);
        var capsule = go.AddComponent<Engine.Physics.CapsuleCollider>();
        capsule.height = 3f;
        capsule.radius = 0.5f;
        capsule.direction = 2;
        capsule.center = new Vec3(0f, 1f, 0f);

        // Direction 2 is the Z axis. The ends are the centres of the round caps: 3/2 - 0.5 = 1
        // from the middle, doubled by the scale to 2. The centre (0, 1, 0) is scaled too and then
        // moved by the position, giving (10, 2, 0).
        var (start, end) = capsule.GetCapsuleEnds();

        Assert.Equal(new Vec3(10f, 2f, -2f), start);
        Assert.Equal(new Vec3(10f, 2f, 2f), end);
    }

    /// <summary>
    /// The 3D body spins by a vector and the 2D body by a single number, so each has its own
    /// overload.
    /// </summary>
    [Fact]
    public void Reset_velocity_stops_both_kinds_of_body()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("body");
        var body = go.AddComponent<Engine.Physics.Rigidbody>();
        body.velocity = Vec3.One;
        body.angularVelocity = Vec3.UnitY;
        body.ResetVelocity();
        Assert.Equal((Vec3.Zero, Vec3.Zero), (body.velocity, body.angularVelocity));

        var body2D = new GameObject("body2D").AddComponent<Engine.Physics.Rigidbody2D>();
        body2D.velocity = Vec2.One;
        body2D.angularVelocity = 30f;
        body2D.ResetVelocity();
        Assert.Equal((Vec2.Zero, 0f), (body2D.velocity, body2D.angularVelocity));
    }
}

public sealed class AnimatorExtensionsTests
{
    [Fact]
    public void Current_clip_name_time_and_replay()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("a").AddComponent<Engine.Rendering.Animator>();
        animator.layers[0].states.Add(new Engine.Rendering.AnimatorState("Idle", new Engine.Rendering.AnimationClip("idle", 2f)));
        animator.layers[0].states.Add(new Engine.Rendering.AnimatorState("Empty", null));

        // 30 frames of 1/60 second make 0.5 seconds, a quarter of the 2-second clip.
        host.RunFrames(30, 1f / 60f);
        Assert.Equal("idle", animator.GetCurrentAnimationName());
        Assert.Equal(0.25f, animator.GetNormalizedTime(0), 3);

        // The new time can be read straight away, with no frame run, and the state playing stays
        // the same.
        animator.PlayAtNormalizedTime(0.8f);
        Assert.Equal(0.8f, animator.GetNormalizedTime(0), 3);
        Assert.Equal("idle", animator.GetCurrentAnimationName());

        // A state without a clip gives an empty name, not null or an exception.
        animator.Play("Empty");
        Assert.Equal("", animator.GetCurrentAnimationName());
    }
}

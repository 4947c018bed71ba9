/*
 * Extends engine and library types from the global namespace, so callers need no using directive
 * to reach these helpers. They hold no state between calls apart from one random generator shared
 * by the two list and array shuffles, and they act directly on the object passed in or return a
 * new value. Larger helpers are built from smaller ones: rotation limits fold the angle first and
 * then clamp it, cyclic access goes through one wrapping function, and the capsule query first
 * works out the end points. Number and element texts go through one fixed culture, and the compact
 * positive number texts are fetched through NumberTexts by a rounded key.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Corvid.Utils;

/// <summary>Small operations on numbers, strings, vectors, colours, transforms, components and collections.</summary>
public static class Extensions
{
    /// <summary>Only <c>Shuffle</c> draws from this; everything else uses the engine's generator.</summary>
    static Random s_random = new();

    /// <summary>
    /// Passed to the formatting calls here so that the decimal separator stays a dot whatever the
    /// device's language: 1.3K, not 1,3K.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- text and numbers ----

    /// <summary>Short text of a number: 999, 1.3K, 1.23M, 2.147B.</summary>
    public static string GetAbbreviation(this int number)
    {
        // The tests run from small to large, and each one relies on the earlier ones having
        // returned. Zero and the small positives leave here.
        if (number >= 0 && number <= 999) return NumberTexts.Of(number);
        // Only −999 to −1 still match at this point; they are formatted directly, not through
        // NumberTexts.
        if (number >= -999 && number <= 999) return number.ToString(Invariant);
        // Thousands: the text depends on the number only through its hundreds (rounded as the format rounds).
        // Likewise millions through their ten-thousands, billions through their millions.
        if (number >= 1000 && number <= 999_999)
            return NumberTexts.Kept((number + 50) / 100, NumberTexts.Thousands, static h => (h * 100).ToString("0,.#K", Invariant));
        // Only −999,999 to −1,000 get this far. The comma after the 0 in the format divides by
        // 1000, and .# keeps at most one decimal, so −1300 gives -1.3K.
        if (number >= -999_999 && number <= 999_999) return number.ToString("0,.#K", Invariant);
        // Adding half a step before the integer division rounds to the nearest step: 1,234,567 +
        // 5,000 is 1,239,567, divided by 10,000 gives key 123, and the lambda turns that back into
        // 1,230,000, hence 1.23M. The half step, the divisor and the lambda's factor must agree
        // with the decimals in the format, or numbers sharing a key would need different texts.
        if (number >= 1_000_000 && number <= 999_999_999)
            return NumberTexts.Kept((number + 5_000) / 10_000, NumberTexts.Millions, static t => (t * 10_000).ToString("0,,.##M", Invariant));
        // Reached only by −999,999,999 to −1,000,000. Two commas divide by a million.
        if (number >= -999_999_999 && number <= 999_999_999) return number.ToString("0,,.##M", Invariant);
        // The L suffix makes the sum a long. The largest int, 2,147,483,647, plus 500,000 no
        // longer fits an int; as a long it divides to key 2147, which gives 2.147B.
        if (number > 0)
            return NumberTexts.Kept((number + 500_000L) / 1_000_000, NumberTexts.Billions, static m => (m * 1_000_000).ToString("0,,,.###B", Invariant));
        // Negative numbers of a billion and beyond end here, down to int.MinValue, which is safe
        // to format because nothing negates it.
        return number.ToString("0,,,.###B", Invariant);
    }

    /// <summary>As <see cref="GetAbbreviation(int)"/>, but thousands are cut down to the hundred (1250 gives 1.2K).</summary>
    public static string GetAbbreviationRoundToFloor(this int number)
    {
        // Both signs share these ranges, and no text is taken from NumberTexts in this variant.
        if (number >= -999 && number <= 999) return number.ToString(Invariant);
        // The remainder carries the sign of the number, so the cut goes toward zero on both sides:
        // 1250 − 50 is 1200 and gives 1.2K, −1250 + 50 is −1200 and gives -1.2K. After the cut the
        // format has nothing left to round.
        if (number >= -999_999 && number <= 999_999) return (number - number % 100).ToString("0,.#K", Invariant);
        // No cut from here on: the format rounds, so 1,239,000 gives 1.24M.
        if (number >= -999_999_999 && number <= 999_999_999) return number.ToString("0,,.##M", Invariant);
        return number.ToString("0,,,.###B", Invariant);
    }

    /// <summary><paramref name="source"/> cut to <paramref name="length"/> characters ending in "..." when it is longer than length − 3.</summary>
    public static string GetAbbreviation(this string source, int length)
    {
        // Room for the three dots is taken off the limit. With length 10, seven characters stay,
        // so a source of 7 is returned whole and one of 8 becomes 7 plus the dots. A length of 3
        // or less keeps nothing, and a non-empty source then becomes just the dots.
        int keep = Math.Max(length - 3, 0);
        if (source.Length <= keep) return source;
        return string.Concat(source.AsSpan(0, keep), "...");
    }

    /// <summary>
    /// Changes only the match nearest the end: replacing "a" by "x" in "banana" gives "bananx".
    /// Without a match the source comes back unchanged.
    /// </summary>
    public static string ReplaceLastOccurrence(this string source, string find, string replace)
    {
        // An empty search text would count as found at the end of the source, and the replacement
        // would be appended.
        if (find.Length == 0) return source;
        int place = source.LastIndexOf(find, StringComparison.InvariantCulture);
        if (place < 0) return source;
        return source.Remove(place, find.Length).Insert(place, replace);
    }

    /// <summary>
    /// A semicolon separates the components, so it can't be confused with a decimal mark: (1.5; 2).
    /// </summary>
    public static string ToCorvidString(this Vec2 vector) =>
        string.Format(Invariant, "({0}; {1})", vector.X, vector.Y);

    public static string ToCorvidString(this Vec3 vector) =>
        string.Format(Invariant, "({0}; {1}; {2})", vector.X, vector.Y, vector.Z);

    /// <summary>
    /// The separator follows the last element too: 1 and 2 give "1, 2, ". An empty array gives an
    /// empty string, and a null element contributes only its separator.
    /// </summary>
    public static string ToCorvidString<T>(this T[] array)
    {
        var sb = new StringBuilder();
        foreach (var item in array) sb.Append(Convert.ToString(item, Invariant)).Append(", ");
        return sb.ToString();
    }

    public static string ToCorvidString<T>(this List<T> array)
    {
        var sb = new StringBuilder();
        foreach (var item in array) sb.Append(Convert.ToString(item, Invariant)).Append(", ");
        return sb.ToString();
    }

    /// <summary>Truncated toward zero.</summary>
    public static int ToInt(this float value) => (int)value;

    /// <summary>
    /// Maps linearly from one range to the other without clamping: from 0–10 to 0–100, 5 gives 50
    /// and 15 gives 150. from1 and to1 must differ, since their difference is the divisor; either
    /// range may run downwards.
    /// </summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>
    /// The casts keep the division fractional. Mapping 1 from 0–4 to 0–10 gives 2.5, where integer
    /// division would make the quotient 0.
    /// </summary>
    public static float Remap(this int value, int from1, int to1, int from2, int to2) =>
        ((float)value - from1) / ((float)to1 - from1) * ((float)to2 - from2) + from2;

    /// <summary>
    /// Both ends belong to the range. With from above to, no value qualifies.
    /// </summary>
    public static bool IsInRange(this float value, float from, float to) => from <= value && value <= to;

    public static bool IsInRange(this float value, Vec2 range) => range.X <= value && value <= range.Y;

    /// <summary>Uniform in [−value, value].</summary>
    public static float GetRandom(this float value) => Rand.Range(-value, value);

    /// <summary>Uniform in [vector.x, vector.y].</summary>
    public static float GetRandom(this Vec2 vector) => Rand.Range(vector.X, vector.Y);

    /// <summary>
    /// The draw is truncated toward zero, not rounded. For (0, 3) the result is 0, 1 or 2 unless
    /// the draw is exactly 3, and for (−1, 1) it is 0 unless an end is hit.
    /// </summary>
    public static int GetRandomToInt(this Vec2 vector) => vector.GetRandom().ToInt();

    /// <summary>
    /// The axes are drawn independently, so the results fill a cube of half-width rangeValue rather
    /// than a sphere; a corner lies about 1.73 × rangeValue from the centre.
    /// </summary>
    public static Vec3 GetRandomVector3(this float rangeValue)
    {
        float x = rangeValue.GetRandom();
        float y = rangeValue.GetRandom();
        float z = rangeValue.GetRandom();
        return new Vec3(x, y, z);
    }

    /// <summary>Random values in [−rangeValue, rangeValue] on <paramref name="rangeValueAxisesCount"/> axes chosen at random; 0 on the others.</summary>
    public static Vec3 GetRandomVector3(this float rangeValue, int rangeValueAxisesCount)
    {
        var picker = new ExclusiveRandom<float>();
        // The random values go in first and zeros fill the rest; the three draws below then deal
        // them out to the axes. Three elements and three draws make exactly one pass, so each
        // element is used once, equal zeros included. A count of 0 or less gives the zero vector,
        // and 3 or more makes all axes random.
        for (int i = 0; i < 3; i++) picker.AddElement(i < rangeValueAxisesCount ? rangeValue.GetRandom() : 0f);
        float x = picker.GetNext();
        float y = picker.GetNext();
        float z = picker.GetNext();
        return new Vec3(x, y, z);
    }

    public static float Max(this Vec2 vector2) => MathF.Max(vector2.X, vector2.Y);

    /// <summary>Folds an angle read in [0, 360) into (−180, 180]; inputs below −180 are left as they are.</summary>
    public static float GetWrappedAngle(this float currentRotation)
    {
        // The remainder drops whole turns and keeps the sign: 730 gives 10, 270 gives 270 and then
        // −90, 180 stays 180, and −190 stays −190.
        float r = currentRotation % 360f;
        return r > 180f ? r - 360f : r;
    }

    // ---- copies of vectors and colours ----

    public static Vec3 NewSetX(this Vec3 vector, float x) => new(x, vector.Y, vector.Z);
    public static Vec3 NewSetY(this Vec3 vector, float y) => new(vector.X, y, vector.Z);
    public static Vec3 NewSetZ(this Vec3 vector, float z) => new(vector.X, vector.Y, z);
    public static Vec2 NewSetX(this Vec2 vector, float x) => new(x, vector.Y);
    public static Vec2 NewSetY(this Vec2 vector, float y) => new(vector.X, y);
    public static Color NewSetAlpha(this Color color, float aplha) => new(color.r, color.g, color.b, aplha);

    // ---- transforms, scene objects and components ----

    public static void ResetRotation(this Transform t) => t.rotation = Quat.Identity;
    public static void ResetLocalRotation(this Transform t) => t.localRotation = Quat.Identity;

    public static float GetRotationX(this Transform t) => t.eulerAngles.X;
    public static float GetRotationY(this Transform t) => t.eulerAngles.Y;
    public static float GetRotationZ(this Transform t) => t.eulerAngles.Z;
    public static float GetLocalRotationX(this Transform t) => t.localEulerAngles.X;
    public static float GetLocalRotationY(this Transform t) => t.localEulerAngles.Y;
    public static float GetLocalRotationZ(this Transform t) => t.localEulerAngles.Z;

    /// <summary>
    /// Reads the three local angles, replaces one and writes all three back, because the engine's
    /// vector is assigned as a whole.
    /// </summary>
    public static void SetLocalRotationX(this Transform t, float value) => t.localEulerAngles = t.localEulerAngles.NewSetX(value);
    public static void SetLocalRotationY(this Transform t, float value) => t.localEulerAngles = t.localEulerAngles.NewSetY(value);
    public static void SetLocalRotationZ(this Transform t, float value) => t.localEulerAngles = t.localEulerAngles.NewSetZ(value);

    /// <summary>Clamps each world Euler angle, folded to (−180, 180], into [−max, max].</summary>
    public static void ConstraintRotation(this Transform transform, float maxX, float maxY, float maxZ) =>
        transform.eulerAngles = Constrained(transform.eulerAngles, maxX, maxY, maxZ);

    public static void ConstraintLocalRotation(this Transform transform, float maxX, float maxY, float maxZ) =>
        transform.localEulerAngles = Constrained(transform.localEulerAngles, maxX, maxY, maxZ);

    /// <summary>
    /// Limits one axis and writes the other two back as they were read. The angles are read once,
    /// so the clamped value and the untouched ones come from the same reading.
    /// </summary>
    public static void ConstraintLocalRotationX(this Transform transform, float maxX)
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e.NewSetX(Math.Clamp(e.X.GetWrappedAngle(), -maxX, maxX));
    }

    public static void ConstraintLocalRotationY(this Transform transform, float maxY)
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e.NewSetY(Math.Clamp(e.Y.GetWrappedAngle(), -maxY, maxY));
    }

    public static void ConstraintLocalRotationZ(this Transform transform, float maxZ)
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e.NewSetZ(Math.Clamp(e.Z.GetWrappedAngle(), -maxZ, maxZ));
    }

    /// <summary>
    /// Folding has to come before clamping. An angle read as 350 is really −10 and stays within a
    /// limit of 30; clamped unfolded, it would jump to 30. The limits must not be negative, because
    /// Math.Clamp throws when its minimum exceeds its maximum.
    /// </summary>
    static Vec3 Constrained(Vec3 e, float maxX, float maxY, float maxZ) => new(
        Math.Clamp(e.X.GetWrappedAngle(), -maxX, maxX),
        Math.Clamp(e.Y.GetWrappedAngle(), -maxY, maxY),
        Math.Clamp(e.Z.GetWrappedAngle(), -maxZ, maxZ));

    /// <summary>The direct children in sibling order.</summary>
    public static Transform[] GetChilds(this Transform t)
    {
        // The result is a separate array, so a caller can reparent or destroy children while
        // looping over it.
        var children = new Transform[t.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = t.GetChild(i);
        return children;
    }

    public static void DestroyChildren(this GameObject gameObject)
    {
        var t = gameObject.transform;
        // Runs from the last child to the first, so a child leaving the list doesn't shift the
        // indices still to be visited.
        for (int i = t.childCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).gameObject);
    }

    public static void DestroyChildrenImmediate(this GameObject gameObject)
    {
        var t = gameObject.transform;
        // Counting down matters here: going upwards, removing child 0 would move child 1 into its
        // place and the loop would skip it.
        for (int i = t.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(t.GetChild(i).gameObject);
    }

    /// <summary>Editor-only; a running game has no editor, so nothing is made.</summary>
    public static GameObject? InstantiateInEditor(this GameObject parent, GameObject template) => null;

    /// <summary>
    /// Destroys at most one component, the one GetComponent returns, and reports whether there was
    /// one.
    /// </summary>
    public static bool TryRemoveComponent(this Component component, Type componentType)
    {
        var found = component.GetComponent(componentType);
        if (found == null) return false;
        EngineObject.Destroy(found);
        return true;
    }

    /// <summary>
    /// The attribute tells the trimmer to keep the constructors of the type passed in, which is
    /// otherwise known only at run time. A false result means a component of that type was already
    /// there and nothing was added.
    /// </summary>
    public static bool TryAddComponent(this Component component,
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(GameObject.Constructors)] Type componentType)
    {
        if (component.GetComponent(componentType) != null) return false;
        component.gameObject.AddComponent(componentType);
        return true;
    }

    /// <summary>
    /// Clears the spin as well as the linear motion; in 2D the spin is a single number, in 3D a
    /// vector.
    /// </summary>
    public static void ResetVelocity(this Rigidbody2D body)
    {
        body.velocity = Vec2.Zero;
        body.angularVelocity = 0f;
    }

    public static void ResetVelocity(this Rigidbody body)
    {
        body.velocity = Vec3.Zero;
        body.angularVelocity = Vec3.Zero;
    }

    /// <summary>
    /// World centres of the two end spheres of a capsule: its centre minus and plus the axis (0 = x, 1 = y,
    /// 2 = z) times height / 2 − radius, taken from the collider's space. An overlap query between them with
    /// the collider's own radius covers the capsule's volume.
    /// </summary>
    public static (Vec3 start, Vec3 end) GetCapsuleEnds(this CapsuleCollider capsule)
    {
        // Values other than 0 and 2 fall back to the y axis.
        var axis = capsule.direction switch { 0 => Vec3.UnitX, 2 => Vec3.UnitZ, _ => Vec3.UnitY };
        // Distance from the capsule's centre to an end sphere's centre. Height 2 with radius 0.5
        // gives 0.5, so the spheres reach from −1 to 1. Height 1 with the same radius gives 0, and
        // both ends fall on the centre.
        float h = capsule.height / 2f - capsule.radius;
        var t = capsule.transform;
        return (t.TransformPoint(capsule.center - axis * h), t.TransformPoint(capsule.center + axis * h));
    }

    /// <summary>The colliders overlapping the capsule's volume, optionally restricted to a layer mask.</summary>
    public static Collider[] OverlapCapsule(this CapsuleCollider capsule, int layerMask = Physics.AllLayers)
    {
        var (start, end) = capsule.GetCapsuleEnds();
        return Physics.OverlapCapsule(start, end, capsule.radius, layerMask);
    }

    public static void SetSizeDelta(this Graphic image, Vec2 sizeDelta) => image.rectTransform.sizeDelta = sizeDelta;
    public static void SetSizeDeltaX(this Graphic image, float x) => image.rectTransform.sizeDelta = image.rectTransform.sizeDelta.NewSetX(x);
    public static void SetSizeDeltaY(this Graphic image, float y) => image.rectTransform.sizeDelta = image.rectTransform.sizeDelta.NewSetY(y);

    /// <summary>Every component of type T under the active scene's roots, inactive ones included, root by root.</summary>
    public static List<T> FindObjectsOfTypeIncludingDisabled<T>() where T : class
    {
        var result = new List<T>();
        foreach (var root in World.Current.Roots)
        {
            // Roots that are no longer alive are passed over, and persistent roots are left out
            // together with everything beneath them.
            if (!root.IsAlive() || root.isPersistent) continue;
            result.AddRange(root.GetComponentsInChildren<T>(true));
        }
        return result;
    }

    /// <summary>The clip name of the current state of layer 0; empty when that state has no clip.</summary>
    public static string GetCurrentAnimationName(this Animator animator)
    {
        // Only the first entry is used when several clips play in the state.
        var clips = animator.GetCurrentAnimatorClipInfo(0);
        return clips.Length > 0 ? clips[0].clip.name : "";
    }

    public static float GetNormalizedTime(this Animator animator, int layer) =>
        animator.GetCurrentAnimatorStateInfo(layer).normalizedTime;

    /// <summary>Replays the current state of layer 0 from <paramref name="normalizedTime"/>.</summary>
    public static void PlayAtNormalizedTime(this Animator animator, float normalizedTime) =>
        animator.Play(animator.GetCurrentAnimatorStateInfo(0).fullPathHash, 0, normalizedTime);

    // ---- arrays and lists ----

    public static void Shuffle<T>(this List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            // Fisher–Yates from the end: with n = 3, k is 0, 1 or 2 and the chosen element moves
            // to index 2, which is then settled. k is drawn before n drops so that an element may
            // also stay where it is; otherwise some orders could not occur.
            int k = s_random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle<T>(this T[] list)
    {
        int n = list.Length;
        while (n > 1)
        {
            // The same steps as for lists, drawing from the same generator, so the two overloads
            // advance one common sequence.
            int k = s_random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>[from, from + 1, ..., to − 1]; empty when to is not above from.</summary>
    public static int[] CreateFillFromToArray(int from, int to)
    {
        // Also keeps a negative length away from the array allocation below.
        if (to <= from) return Array.Empty<int>();
        var result = new int[to - from];
        for (int i = 0; i < result.Length; i++) result[i] = from + i;
        return result;
    }

    /// <summary>
    /// Appends to what the list already holds: 2 and 5 add 2, 3, 4. Nothing is added when to is not
    /// above from.
    /// </summary>
    public static void FillFromTo(this List<int> list, int from, int to)
    {
        for (int i = from; i < to; i++) list.Add(i);
    }

    /// <summary>
    /// An index outside the array gives the nearest end: with 4 elements, −2 gives the first and 9
    /// the last. The array must not be empty, since the upper bound would be −1 and Math.Clamp
    /// would throw.
    /// </summary>
    public static T ClampIndex<T>(this T[] array, int index) => array[Math.Clamp(index, 0, array.Length - 1)];
    public static T ClampIndex<T>(this List<T> list, int index) => list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>
    /// Returns the wrapped index; CircleIndexElement returns the element at it. Both throw on an
    /// empty collection through the shared check.
    /// </summary>
    public static int CircleIndex<T>(this T[] array, int index) => CircleIndex(index, array.Length);
    public static int CircleIndex<T>(this List<T> list, int index) => CircleIndex(index, list.Count);
    public static T CircleIndexElement<T>(this T[] array, int index) => array[CircleIndex(index, array.Length)];
    public static T CircleIndexElement<T>(this List<T> list, int index) => list[CircleIndex(index, list.Count)];

    /// <summary><paramref name="index"/> wrapped into [0, count): −1 gives count − 1, count + 2 gives 2.</summary>
    public static int CircleIndex(int index, int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "cannot wrap an index into an empty collection");
        // The remainder takes the sign of the index: with count 5, 7 gives 2, and −1 gives −1,
        // which the last line lifts to 4.
        int r = index % count;
        // Negative multiples of the count must leave here: −5 with count 5 has remainder 0, and
        // adding the count would give 5, one past the end.
        if (r == 0) return 0;
        return index > 0 ? r : r + count;
    }

    public static int GetRandomIndex<T>(this T[] array) => Rand.Range(0, array.Length);
    public static int GetRandomIndex<T>(this List<T> list) => Rand.Range(0, list.Count);
    /// <summary>
    /// Needs at least one element, because no index is valid in an empty array.
    /// </summary>
    public static T GetRandomElement<T>(this T[] array) => array[array.GetRandomIndex()];
    public static T GetRandomElement<T>(this List<T> list) => list[list.GetRandomIndex()];

    /// <summary>
    /// An empty array gives int.MaxValue, the starting value of the search.
    /// </summary>
    public static int GetMinElement(this int[] array)
    {
        int min = int.MaxValue;
        foreach (var v in array) if (v < min) min = v;
        return min;
    }

    public static int GetMinElement(this List<int> list)
    {
        int min = int.MaxValue;
        foreach (var v in list) if (v < min) min = v;
        return min;
    }

    /// <summary>
    /// An empty array gives int.MinValue, so a caller that can't rule out emptiness has to check
    /// for it.
    /// </summary>
    public static int GetMaxElement(this int[] array)
    {
        int max = int.MinValue;
        foreach (var v in array) if (v > max) max = v;
        return max;
    }

    public static int GetMaxElement(this List<int> list)
    {
        int max = int.MinValue;
        foreach (var v in list) if (v > max) max = v;
        return max;
    }

    public static Vec3 GetMean(this Vec3[] positions)
    {
        // Without this an empty array would divide zero by zero and return a vector of NaN.
        if (positions.Length == 0) return Vec3.Zero;
        var sum = Vec3.Zero;
        foreach (var p in positions) sum += p;
        return sum / positions.Length;
    }

    public static Vec3 GetMean(this List<Vec3> positions)
    {
        if (positions.Count == 0) return Vec3.Zero;
        var sum = Vec3.Zero;
        foreach (var p in positions) sum += p;
        return sum / positions.Count;
    }

    /// <summary>
    /// Appends <paramref name="element"/>. Despite its name it does not look for an equal element first: callers
    /// written against the framework get the plain append they were written for.
    /// </summary>
    public static void AddElementIfNotExist<T>(this List<T> array, T element) => array.Add(element);

    public static void AddFirst<T>(this List<T> list, T value) => list.Insert(0, value);
    public static void AddLast<T>(this List<T> list, T value) => list.Add(value);

    /// <summary>
    /// Throws on an empty list. The remaining elements move down one place, so the cost grows with
    /// the list's length, unlike PopLast.
    /// </summary>
    public static T PopFirst<T>(this List<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static T PopLast<T>(this List<T> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    public static void RemoveFirst<T>(this List<T> list) => list.RemoveAt(0);
    public static void RemoveLast<T>(this List<T> list) => list.RemoveAt(list.Count - 1);

    /// <summary>Removes, for each item of <paramref name="collection"/>, the first equal element of the list.</summary>
    public static void RemoveRange<T>(this List<T> list, IEnumerable<T> collection)
    {
        foreach (var item in collection) list.Remove(item);
    }

    /// <summary>
    /// A null sequence counts as empty. The index starts at 0 and rises by one per item.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T>? sequence, Action<T, int> action)
    {
        if (sequence == null) return;
        int index = 0;
        foreach (var item in sequence) action(item, index++);
    }

    /// <summary>
    /// A call on a variable typed List&lt;T&gt; binds to the list's own ForEach, since instance
    /// methods win over extensions, so the null check here doesn't apply to it.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T>? sequence, Action<T> action)
    {
        if (sequence == null) return;
        foreach (var item in sequence) action(item);
    }

    public static void Swap<T>(ref T first, ref T second) => (first, second) = (second, first);

    /// <summary>One log line: each element's text followed by a blank.</summary>
    public static void Print<T>(this List<T> array)
    {
        var sb = new StringBuilder();
        foreach (var item in array) sb.Append(Convert.ToString(item, Invariant)).Append(' ');
        Debug.Log(sb.ToString());
    }

    /// <summary>Logs the square part of a grid, n × n with n the integer square root of the element count.</summary>
    public static void Print<T>(this T[,] array)
    {
        // Length counts all cells: a 3 × 4 grid has 12, whose root is cut to 3, so the first three
        // columns are logged.
        int n = (int)Math.Sqrt(array.Length);
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
        {
            // The break goes before each row but the first, so the text doesn't end in an empty
            // line.
            if (i > 0) sb.Append('\n');
            for (int j = 0; j < n; j++) sb.Append(Convert.ToString(array[i, j], Invariant)).Append(' ');
        }
        Debug.Log(sb.ToString());
    }
}

using Engine;

namespace Tacksmith;

/// <summary>One hit rating: strikes up to <see cref="power"/> get it.</summary>
public sealed class HammerHitInfo
{
    /// <summary>Upper bound: a strike of power p gets the first rating in list order with p &lt;= power.</summary>
    public float power;
    /// <summary>Colour the struck fastening's centre marker turns to.</summary>
    public Color color;
    /// <summary>Phrases of the rating; one is popped at random per strike.</summary>
    public List<string> infoTexts = new();

    public override string ToString() => $"HammerHitInfo(power {power.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
}

using Corvid.Pool;
using Engine;

namespace Tacksmith;

/// <summary>A group of fastenings worked one after another, with the guide strip shown while it is current.</summary>
[Serializable]
public class FasteningGroup
{
    /// <summary>The group's guide strip; a group may have none.</summary>
    public GameObject? waterLine;
    /// <summary>Where the group's fastenings go, in hammering order; at least one.</summary>
    public Transform[] fasteningsPivots = Array.Empty<Transform>();
    /// <summary>The group's own difficulty, over the level's; none keeps the level's.</summary>
    public Tacksmith.LevelDifficulty? difficulty;
    List<Fastening> fastenings = new();

    /// <summary>Makes up front what play needs of the group (its delegates, room for its fastenings), so play allocates nothing.</summary>
    public void Prepare()
    {
        if (fastenings.Capacity < fasteningsPivots.Length) fastenings.Capacity = fasteningsPivots.Length;
        activateWaterLine ??= ActivateWaterLine;
        deactivateWaterLine ??= DeactivateWaterLine;
    }

    /// <summary>Seats one pooled fastening on every pivot, in pivot order.</summary>
    public void RetrieveFasteningsFromPool()
    {
        for (int i = 0; i < fasteningsPivots.Length; i++)
        {
            fastenings.Add(PoolsManager.RetrieveElement(fasteningsPivots[i], Seat));
        }
    }

    static readonly Action<Fastening, Transform> Seat = static (f, pivot) =>
    {
        // Still inactive here: placed before it is seen.
        f.transform.SetParent(pivot, true);
        f.transform.localPosition = Vec3.Zero;
        f.transform.localRotation = Quat.Identity;
        // A pivot's scale sizes the nail to the wood it goes into.
        f.transform.localScale = Vec3.One;
    };

    // Made once per group rather than at every delayed call.
    [NonSerialized, NotCopied] Action? activateWaterLine, deactivateWaterLine;

    /// <summary><see cref="ActivateWaterLine"/> as a delegate, made once.</summary>
    public Action ActivateWaterLineAction => activateWaterLine ??= ActivateWaterLine;

    /// <summary><see cref="DeactivateWaterLine"/> as a delegate, made once.</summary>
    public Action DeactivateWaterLineAction => deactivateWaterLine ??= DeactivateWaterLine;

    public void ActivateWaterLine()
    {
        if (waterLine.IsAlive()) waterLine!.SetActive(true);
        for (int i = 0; i < fastenings.Count; i++) fastenings[i].ActivateMaterial();
    }

    public void DeactivateWaterLine()
    {
        if (waterLine.IsAlive()) waterLine!.SetActive(false);
        for (int i = 0; i < fastenings.Count; i++) fastenings[i].DeactivateMaterial();
    }

    public Fastening GetFasteningAt(int index) => fastenings[index];
}

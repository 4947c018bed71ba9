using Engine.Physics;

namespace Corvid.Utils;

/// <summary>
/// Positions, launch velocities and sampled paths of a body under the physics engine's global gravity,
/// read on every call.
/// </summary>
public static class BalisticHelper
{
    /// <summary><paramref name="from"/> + velocity × time + ½ × time² × gravity.</summary>
    public static Vec3 CalculatePosition(Vec3 from, Vec3 velocity, float time) =>
        from + velocity * time + 0.5f * time * time * Physics.gravity;

    /// <summary>The launch velocity that reaches <paramref name="to"/> from <paramref name="from"/> after <paramref name="time"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">time is 0 (or not a number): no velocity reaches another point in no time.</exception>
    public static Vec3 CalculateVelocity(Vec3 from, Vec3 to, float time)
    {
        if (time == 0f || float.IsNaN(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "the flight time must not be zero");
        return (to - from - 0.5f * time * time * Physics.gravity) / time;
    }

    /// <summary>
    /// Fills <paramref name="points"/> (cleared first, created when null) with the positions at t = 0, timestep,
    /// 2 × timestep, … while t &lt; time, then the position at <paramref name="time"/> itself, so the path always ends
    /// at the landing time. A timestep of 0 or less samples only the start (when time is positive) and the landing.
    /// </summary>
    public static void CalculatePathByVelocity(ref List<Vec3> points, Vec3 from, Vec3 velocity, float time, float timestep)
    {
        points ??= new List<Vec3>();
        points.Clear();
        if (timestep > 0f)
        {
            // t = i × timestep rather than a running sum, so long paths do not drift.
            for (int i = 0; ; i++)
            {
                float t = i * timestep;
                if (!(t < time)) break;
                points.Add(CalculatePosition(from, velocity, t));
            }
        }
        else if (time > 0f)
        {
            points.Add(CalculatePosition(from, velocity, 0f));
        }
        points.Add(CalculatePosition(from, velocity, time));
    }
}

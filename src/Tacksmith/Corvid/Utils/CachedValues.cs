using Engine;

namespace Corvid.Utils;

/// <summary>A value computed on first use and kept.</summary>
public abstract class OnceCachedValue<T>
{
    protected bool isCached;
    protected T cachedValue = default!;

    public T GetValue()
    {
        if (isCached) return cachedValue;
        isCached = true;
        cachedValue = CalculateValue();
        return cachedValue;
    }

    protected abstract T CalculateValue();
}

/// <summary>A value computed at most once per frame.</summary>
public abstract class FrameCachedValue<T>
{
    protected int cachedFrameCount;
    protected T cachedValue = default!;

    /// <summary>Before the first frame (frame number 0) this returns the default without computing.</summary>
    public T GetValue()
    {
        int frame = Time.frameCount;
        if (cachedFrameCount == frame) return cachedValue;
        cachedFrameCount = frame;
        cachedValue = CalculateValue();
        return cachedValue;
    }

    protected abstract T CalculateValue();
}

using Corvid.Core;

namespace Corvid.Pool;

/// <summary>
/// A component that lives in an object pool. The pool calls the hooks: Subscribe and OnRetrieved when the
/// element is handed out (after it became active), Unsubscribe and OnReturned when it is parked again.
/// </summary>
public abstract class PoolableElement : Base
{
    public virtual void Subscribe() { }
    public virtual void Unsubscribe() { }
    public virtual void OnRetrieved() { }
    public virtual void OnReturned() { }

    /// <summary>Whether a recall of every pool (at a level reset) includes this element's pool.</summary>
    public virtual bool IsReturnToPoolWithAllElements() => true;
}

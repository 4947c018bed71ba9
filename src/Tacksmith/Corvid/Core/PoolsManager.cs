using Corvid.Core;
using Engine;

namespace Corvid.Pool;

/// <summary>
/// Object pools, one per concrete element class. The templates are found in the resources at start-up;
/// elements are created on demand, handed out, parked under the pool's holder when returned, and recalled
/// all at once at every level reset.
/// </summary>
public sealed class PoolsManager : IAutoLoadable
{
    PoolsManager() { }

    /// <summary>The pools of the running world, by concrete element class.</summary>
    public static Dictionary<Type, Pool> pools => World.Current.GetSystem<PoolRegistry>().pools;

    /// <summary>
    /// Start-up: builds an empty pool for every element class that a template in the resources carries.
    /// Runs once per world; running it again starts over with fresh pools.
    /// </summary>
    public static void Initialize() => CreatePools();

    static void CreatePools()
    {
        var registry = World.Current.GetSystem<PoolRegistry>();
        registry.pools = new Dictionary<Type, Pool>();
        foreach (var template in Resources.LoadTemplatesWith<PoolableElement>())
        {
            var type = template.GetType();
            if (!registry.pools.TryGetValue(type, out var pool))
            {
                pool = new Pool(type);
                registry.pools.Add(type, pool);
            }
            pool.AddElementTemplate(template);
        }
    }

    static Pool PoolOf(Type type) =>
        pools.TryGetValue(type, out var pool)
            ? pool
            : throw new KeyNotFoundException($"No pool for {type.Name}: no template in the resources carries that element class");

    public static T RetrieveElement<T>(Action<T>? preCreate = null) where T : PoolableElement
    {
        var pool = PoolOf(typeof(T));
        var element = (T)pool.TakeElement();
        preCreate?.Invoke(element);
        pool.HandOut(element);
        return element;
    }

    /// <summary>As <see cref="RetrieveElement{T}(Action{T})"/>, with a value for the set-up, so that it needs no closure.</summary>
    public static T RetrieveElement<T, TState>(TState state, Action<T, TState> preCreate) where T : PoolableElement
    {
        var pool = PoolOf(typeof(T));
        var element = (T)pool.TakeElement();
        preCreate(element, state);
        pool.HandOut(element);
        return element;
    }

    public static PoolableElement RetrieveElement(Type type, Action<PoolableElement>? preCreate = null) =>
        PoolOf(type).RetrieveElement(preCreate);

    /// <summary>
    /// Makes elements of <typeparamref name="T"/> ahead, until at least <paramref name="parked"/> wait in its
    /// pool, so that handing them out later creates nothing. Draws no random numbers: play's sequence is kept.
    /// A class without a pool (a scene built without its template) has nothing to make ahead.
    /// </summary>
    public static void Reserve<T>(int parked) where T : PoolableElement
    {
        if (pools.TryGetValue(typeof(T), out var pool)) pool.Reserve(parked);
        // A hand-out draws a number: the random source is made here (no number drawn), not on the first hand-out in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Rand).TypeHandle);
    }

    public static void ReturnElement(PoolableElement element) => PoolOf(element.GetType()).ReturnElement(element);

    public static void ReturnAllElements()
    {
        foreach (var pool in pools.Values) pool.ReturnAllElements();
    }

    public static void ReturnElements<T>() where T : PoolableElement => PoolOf(typeof(T)).ReturnAllElements();
    public static void ReturnElements(Type type) => PoolOf(type).ReturnAllElements();

    /// <summary>A copy of the handed-out elements; later pool changes do not touch it.</summary>
    public static List<T> GetActiveElements<T>() where T : PoolableElement
    {
        var active = PoolOf(typeof(T)).activeElements;
        var copy = new List<T>(active.Count);
        for (int i = 0; i < active.Count; i++) copy.Add((T)active[i]);
        return copy;
    }

    public static List<PoolableElement> GetActiveElements(Type type) => new(PoolOf(type).activeElements);

    public static void DestroyElements<T>() where T : PoolableElement => PoolOf(typeof(T)).DestroyElements();

    /// <summary>The elements of one class, their templates and the holder that parks them.</summary>
    public sealed class Pool
    {
        public readonly Type elementType;
        public readonly List<PoolableElement> elementTemplates = new();
        public readonly List<PoolableElement> activeElements = new();
        public readonly List<PoolableElement> inactiveElements = new();
        public bool isReturnToPoolWithAllElements = true;
        public readonly GameObject holder;

        public Pool(Type elementType)
        {
            this.elementType = elementType;
            holder = new GameObject("pool." + elementType.Name);
            EngineObject.DontDestroyOnLoad(holder);
            // The comparer a return's list removal uses, made now rather than at the first return in play.
            _ = EqualityComparer<PoolableElement>.Default;
        }

        public void AddElementTemplate(PoolableElement template)
        {
            isReturnToPoolWithAllElements = template.IsReturnToPoolWithAllElements();
            elementTemplates.Add(template);
        }

        public PoolableElement RetrieveElement(Action<PoolableElement>? preCreate)
        {
            var element = TakeElement();
            preCreate?.Invoke(element);
            HandOut(element);
            return element;
        }

        /// <summary>A parked element chosen at random, or a new one; inactive either way.</summary>
        internal PoolableElement TakeElement()
        {
            int count = inactiveElements.Count;
            if (count > 0)
            {
                int index = Rand.Range(0, count);
                var element = inactiveElements[index];
                // Swap-remove: the order of parked elements carries no meaning, the choice is random anyway.
                inactiveElements[index] = inactiveElements[count - 1];
                inactiveElements.RemoveAt(count - 1);
                return element;
            }
            return CreateElement();
        }

        /// <summary>Creates parked elements until at least <paramref name="parked"/> wait, the templates taken in turn.</summary>
        public void Reserve(int parked)
        {
            if (elementTemplates.Count == 0) return;
            if (inactiveElements.Capacity < parked) inactiveElements.Capacity = parked;
            if (activeElements.Capacity < activeElements.Count + parked) activeElements.Capacity = activeElements.Count + parked;
            for (int i = 0; inactiveElements.Count < parked; i++)
            {
                var element = CreateElement(elementTemplates[i % elementTemplates.Count]);
                // Woken now: what its Awake makes (delegates, buffers) is then made here, not at its first hand-out.
                element.gameObject.AwakeAhead();
                inactiveElements.Add(element);
            }
        }

        PoolableElement CreateElement()
        {
            if (elementTemplates.Count == 0)
                throw new InvalidOperationException($"Pool of {elementType.Name} has no template");
            return CreateElement(elementTemplates[Rand.Range(0, elementTemplates.Count)]);
        }

        PoolableElement CreateElement(PoolableElement template)
        {
            // Copy the template inactive, so that the element's creation and enable hooks first run when it is
            // handed out, after the caller has placed it. So a new element's Awake runs after preCreate, not
            // before it as a copy woken under the holder would. Harmless for the game's pooled elements (fastenings,
            // hit texts, one-shot sounds, particles): their Awake reads only settings, their own components and
            // their children's local poses, none of which preCreate changes.
            var source = template.gameObject;
            bool wasActive = source.activeSelf;
            PoolableElement element;
            try
            {
                source.SetActive(false);
                element = EngineObject.Instantiate(template);
            }
            finally
            {
                source.SetActive(wasActive);
            }
            var go = element.gameObject;
            EngineObject.DontDestroyOnLoad(go);
            go.name = source.name;
            go.transform.SetParent(holder.transform, true);
            element.Deactivate();
            return element;
        }

        /// <summary>Hands out an element the caller has prepared: tracked, activated, then told.</summary>
        internal void HandOut(PoolableElement element)
        {
            activeElements.Add(element);
            element.Activate();
            element.Subscribe();
            element.OnRetrieved();
        }

        public void ReturnElement(PoolableElement element)
        {
            ReturnElementActions(element);
            activeElements.Remove(element);
            inactiveElements.Add(element);
        }

        void ReturnElementActions(PoolableElement element)
        {
            element.Unsubscribe();
            element.OnReturned();
            element.Deactivate();
            element.transform.SetParent(holder.transform, true);
        }

        public void ReturnAllElements()
        {
            if (!isReturnToPoolWithAllElements) return;
            // Walk a snapshot: a hook may hand out or return elements of this very pool meanwhile, and
            // an element handed out during the walk stays tracked as active.
            var recalled = activeElements.ToArray();
            activeElements.Clear();
            for (int i = 0; i < recalled.Length; i++) ReturnElementActions(recalled[i]);
            inactiveElements.AddRange(recalled);
        }

        public void DestroyElements()
        {
            for (int i = 0; i < activeElements.Count; i++) EngineObject.Destroy(activeElements[i].gameObject);
            for (int i = 0; i < inactiveElements.Count; i++) EngineObject.Destroy(inactiveElements[i].gameObject);
            activeElements.Clear();
            inactiveElements.Clear();
        }
    }

    /// <summary>Holds each world's pools, so that every world (every test host) starts with its own.</summary>
    internal sealed class PoolRegistry : EngineSystem
    {
        public Dictionary<Type, Pool> pools = new();
    }
}

using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Tidelight.Engine.Core;

/// <summary>
/// A field value (a module, a curve, a buffer holder) that a pooled object resets in place from the template's value
/// when it is used again, instead of making a new copy as <see cref="ICloneRemappable"/> does for a fresh clone.
/// </summary>
public interface IResettableCopy
{
    /// <summary>Takes on <paramref name="template"/>'s state (an object of the same class); references go through <paramref name="remap"/>.</summary>
    void ResetFrom(object template, ObjectRemap remap);
}

/// <summary>
/// A field a pooled copy keeps from one life to the next instead of taking the template's value: a cache the component
/// itself makes fresh before it uses it (an own copy of a material, a buffer), never state a fresh copy would not have.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptInPoolAttribute : Attribute;

/// <summary>A component that makes what it will need in play (its buffers) when a pooled copy of it is made in advance.</summary>
public interface IPreparedInPool
{
    void PrepareInPool();
}

/// <summary>Maps references from a template's hierarchy to a pooled copy's parts; everything else maps to itself.</summary>
public sealed class ObjectRemap
{
    internal Dictionary<object, int> Index = new(ReferenceEqualityComparer.Instance);
    internal object[] Parts = [];
    private readonly Func<object?, object?> asFunc;

    internal ObjectRemap() => asFunc = Map;

    /// <summary>The copy's counterpart of <paramref name="value"/> when it is part of the template, otherwise the value itself.</summary>
    public object? Map(object? value) => value is not null && Index.TryGetValue(value, out int i) ? Parts[i] : value;

    /// <summary>The same mapping as a delegate, made once, for <see cref="ICloneRemappable.CloneRemapped"/>.</summary>
    public Func<object?, object?> AsFunc => asFunc;
}

/// <summary>
/// The world's object pools, one per kind of template (its name): a copy of a pooled template that is destroyed goes
/// back to its pool, switched off and out of the scene (every reference to it reads as destroyed, as for any destroyed
/// object), and the next instantiation of the template takes it again, its every field set afresh from the template
/// (references inside it remapped to its own parts) before its creation hooks run, so it starts as a new copy would.
/// A pool is filled in advance by <see cref="Warm"/>; a template without a pool is cloned as before. A copy given back
/// waits two frames before it is used again, so whoever held it has seen it go. A level built again with new templates
/// of the same kinds keeps the pools and the copies whose shape still fits. The world's shutdown empties them.
/// </summary>
public sealed class ObjectPools
{
    private readonly GameWorld world;
    private readonly Dictionary<string, ObjectPool> byKind = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, ObjectPool> byTemplate = new(ReferenceEqualityComparer.Instance);

    internal ObjectPools(GameWorld world) => this.world = world;

    /// <summary>The number of pools.</summary>
    public int Count => byKind.Count;

    /// <summary>Copies waiting in all pools.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var pool in byKind.Values) n += pool.IdleCount;
            return n;
        }
    }

    /// <summary>While set (the world shutting down), destroyed copies are destroyed for good.</summary>
    internal bool Closed { get; set; }

    /// <summary>
    /// Whether copies are pooled at all. Switched off (before a level loads), warming does nothing and every
    /// instantiation clones, as in a world without pools: a run can be compared with and without them.
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pool of the kind, or null.</summary>
    public ObjectPool? Get(string kind) => byKind.GetValueOrDefault(kind);

    /// <summary>The pool whose current template is <paramref name="template"/>, or null.</summary>
    public ObjectPool? For(GameObject template) => Enabled ? byTemplate.GetValueOrDefault(template) : null;

    /// <summary>
    /// Makes (or keeps) the pool of <paramref name="template"/>'s kind, with <paramref name="template"/> as the one its
    /// copies are made from, and fills it with copies until at least <paramref name="count"/> exist (waiting or in use).
    /// The copies made here run no hooks until they are taken. Null while pooling is switched off.
    /// </summary>
    public ObjectPool? Warm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate) throw new ArgumentException($"{template.Name} is not a template; only templates are pooled.", nameof(template));
        if (!Enabled) return null;
        if (!byKind.TryGetValue(template.Name, out var pool))
        {
            pool = new ObjectPool(world, template);
            byKind[template.Name] = pool;
        }
        else if (!ReferenceEquals(pool.Template, template))
        {
            byTemplate.Remove(pool.Template);
            pool.Adopt(template);
            pool.ReadyNow();
        }
        byTemplate[template] = pool;
        pool.FillTo(count);
        return pool;
    }

    /// <summary>Drops every pool and every copy in them (the world is shutting down).</summary>
    internal void Clear()
    {
        foreach (var pool in byKind.Values) pool.Drop();
        byKind.Clear();
        byTemplate.Clear();
    }
}

/// <summary>The copies of one kind of template; see <see cref="ObjectPools"/>.</summary>
public sealed class ObjectPool
{
    private const int FramesBeforeReuse = 2;

    private readonly GameWorld world;
    // Copies given back wait out their frames in order; then the one given back last is taken first, and copies never
    // used only when none that lived before is waiting, so a crowd cycles through as few copies as it needs at once and
    // the first-life work of a copy (its physics, its animation bindings) is not met again and again in play.
    private readonly Queue<PooledCopy> cooling = new();
    private readonly List<PooledCopy> ready = [];
    private readonly List<PooledCopy> fresh = [];
    private readonly ObjectRemap remap = new();
    private readonly List<object> templateParts = [];
    // Per object of the template, depth first: where its parts start, how many components it has, its parent's object number.
    private readonly List<int> nodeStart = [];
    private readonly List<int> nodeComponents = [];
    private readonly List<int> nodeParent = [];
    private int referenceSlots;

    internal ObjectPool(GameWorld world, GameObject template)
    {
        this.world = world;
        Kind = template.Name;
        Template = template;
        Describe(template);
    }

    public string Kind { get; }

    /// <summary>The template the pool's copies are made from now.</summary>
    public GameObject Template { get; private set; }

    /// <summary>Copies made for the pool so far (by warming, or when none was waiting).</summary>
    public int Created { get; private set; }

    /// <summary>Times a copy that had been in play before was taken again.</summary>
    public int Reused { get; private set; }

    /// <summary>Copies of the pool in play now.</summary>
    public int InUse { get; private set; }

    public int IdleCount => cooling.Count + ready.Count + fresh.Count;

    /// <summary>Every copy of the pool, waiting or in play.</summary>
    public int Total => IdleCount + InUse;

    /// <summary>Copies let go for good because they no longer fitted their template's shape.</summary>
    public int LetGo { get; private set; }

    internal void Adopt(GameObject template)
    {
        Template = template;
        Describe(template);
        // Copies of the old template that no longer fit the new one's shape are let go.
        int n = cooling.Count;
        for (int i = 0; i < n; i++)
        {
            var copy = cooling.Dequeue();
            if (Fits(copy)) cooling.Enqueue(copy);
            else LetGo++;
        }
        LetGo += ready.RemoveAll(copy => !Fits(copy));
        LetGo += fresh.RemoveAll(copy => !Fits(copy));
    }

    /// <summary>A level built anew with templates of its own: whatever held the waiting copies went with the scene
    /// before it, so they may be taken from its first frame (else its first spawns would make copies anew, in play,
    /// while the old ones wait).</summary>
    internal void ReadyNow()
    {
        while (cooling.Count > 0)
        {
            var copy = cooling.Dequeue();
            copy.ReadyFrame = 0;
            ready.Add(copy);
        }
    }

    internal void FillTo(int count)
    {
        while (Total < count)
        {
            var copy = Cloner.MakeParked(Template, this);
            copy.ReadyFrame = 0;
            fresh.Add(copy);
        }
    }

    internal void Drop()
    {
        cooling.Clear();
        ready.Clear();
        fresh.Clear();
        InUse = 0;
    }

    private void Describe(GameObject template)
    {
        templateParts.Clear();
        nodeStart.Clear();
        nodeComponents.Clear();
        nodeParent.Clear();
        remap.Index.Clear();
        referenceSlots = 0;
        Walk(template, -1);
        for (int i = 0; i < templateParts.Count; i++) remap.Index[templateParts[i]] = i;
    }

    private void Walk(GameObject go, int parent)
    {
        int node = nodeStart.Count;
        nodeStart.Add(templateParts.Count);
        nodeParent.Add(parent);
        templateParts.Add(go);
        templateParts.Add(go.Transform);
        int components = 0;
        foreach (var c in go.components)
        {
            if (!c.IsAlive) continue;
            templateParts.Add(c);
            referenceSlots += FieldResetter.For(c.GetType()).ReferenceCount;
            components++;
        }
        nodeComponents.Add(components);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, node);
    }

    private bool TemplateAsDescribed()
    {
        int k = 0;
        return SameAsDescribed(Template, ref k) && k == templateParts.Count;
    }

    private bool SameAsDescribed(GameObject go, ref int k)
    {
        if (k + 2 > templateParts.Count || !ReferenceEquals(templateParts[k], go)) return false;
        k += 2;
        foreach (var c in go.components)
        {
            if (!c.IsAlive) continue;
            if (k >= templateParts.Count || !ReferenceEquals(templateParts[k], c)) return false;
            k++;
        }
        foreach (var child in go.Transform.Children)
            if (!SameAsDescribed(child.GameObject, ref k)) return false;
        return true;
    }

    /// <summary>Lists a fresh copy's parts in the template's order and keeps what its clone made of its own.</summary>
    internal PooledCopy Register(GameObject root)
    {
        var parts = new object[templateParts.Count];
        int k = 0;
        Collect(root, parts, ref k);
        var copy = new PooledCopy(this, root, parts, new object?[referenceSlots]);
        int slot = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is GameObject go) go.poolMember = copy;
            else if (parts[i] is Component c) slot = FieldResetter.For(c.GetType()).Snapshot(c, copy.Owned, slot);
        }
        root.pooledCopy = copy;
        Created++;
        return copy;
    }

    private static void Collect(GameObject go, object[] parts, ref int k)
    {
        parts[k++] = go;
        parts[k++] = go.Transform;
        foreach (var c in go.components) parts[k++] = c;
        foreach (var child in go.Transform.Children) Collect(child.GameObject, parts, ref k);
    }

    /// <summary>Whether a copy still has the template's shape: the same objects, components and nesting, none destroyed.</summary>
    internal bool Fits(PooledCopy copy)
    {
        if (copy.Parts.Length != templateParts.Count) return false;
        for (int n = 0; n < nodeStart.Count; n++)
        {
            int start = nodeStart[n];
            if (copy.Parts[start] is not GameObject go || templateParts[start] is not GameObject) return false;
            int parent = nodeParent[n];
            var expectedParent = parent < 0 ? null : ((GameObject)copy.Parts[nodeStart[parent]]).Transform;
            if (parent >= 0 && go.Transform.Parent != expectedParent) return false;
            int count = nodeComponents[n];
            if (go.components.Count != count) return false;
            for (int i = 0; i < count; i++)
            {
                var mine = go.components[i];
                if (!ReferenceEquals(mine, copy.Parts[start + 2 + i]) || mine.GetType() != templateParts[start + 2 + i].GetType()) return false;
            }
        }
        return true;
    }

    /// <summary>A waiting copy that may be used again, or null.</summary>
    internal PooledCopy? TakeReady()
    {
        while (cooling.Count > 0 && cooling.Peek().ReadyFrame <= world.Time.FrameCount) ready.Add(cooling.Dequeue());
        if (ready.Count == 0 && fresh.Count == 0) return null;
        // A template given another component or child since the pool read it: read again (copies of the old shape go).
        if (!TemplateAsDescribed()) Adopt(Template);
        var from = ready.Count > 0 ? ready : fresh;
        if (from.Count == 0) return null;
        var copy = from[^1];
        from.RemoveAt(from.Count - 1);
        if (copy.Used) Reused++;
        copy.Used = true;
        InUse++;
        return copy;
    }

    internal void Taken() => InUse++;

    internal void GiveBack(PooledCopy copy)
    {
        InUse = Math.Max(0, InUse - 1);
        copy.ReadyFrame = world.Time.FrameCount + FramesBeforeReuse;
        cooling.Enqueue(copy);
    }

    /// <summary>A copy left the game for good (it no longer fits, or the world is closing).</summary>
    internal void Lost()
    {
        InUse = Math.Max(0, InUse - 1);
        LetGo++;
    }

    /// <summary>Sets every part of <paramref name="copy"/> from the template, as a new clone of it would be.</summary>
    internal void ResetFromTemplate(PooledCopy copy, Scene scene)
    {
        remap.Parts = copy.Parts;
        int slot = 0;
        for (int i = 0; i < templateParts.Count; i++)
        {
            switch (templateParts[i])
            {
                case GameObject source:
                    ((GameObject)copy.Parts[i]).Revive(source, scene);
                    break;
                case Transform source:
                    ((Transform)copy.Parts[i]).ResetFrom(source);
                    break;
                case Component source:
                {
                    var target = (Component)copy.Parts[i];
                    target.ResetBaseFrom(source);
                    var resetter = FieldResetter.For(source.GetType());
                    resetter.Reset(source, target, remap, copy.Owned, slot);
                    slot += resetter.ReferenceCount;
                    break;
                }
            }
        }
        remap.Parts = [];
    }
}

/// <summary>One copy of a pooled template: its parts in the template's order and the containers its clone made.</summary>
internal sealed class PooledCopy(ObjectPool pool, GameObject root, object[] parts, object?[] owned)
{
    public readonly ObjectPool Pool = pool;
    public readonly GameObject Root = root;
    public readonly object[] Parts = parts;
    public readonly object?[] Owned = owned;
    public long ReadyFrame;
    public bool Used;
}

/// <summary>
/// Sets a component's fields from another of its class, made once per class: values are copied; references to the
/// template's parts are remapped; lists, arrays and resettable values are refilled in the copy's own containers (the
/// ones its clone made), never in whatever the field points at now, so a list handed in from outside is left alone.
/// </summary>
internal sealed class FieldResetter
{
    private static readonly Dictionary<Type, FieldResetter> Cache = [];

    private delegate void ResetFields(Component source, Component target, ObjectRemap remap, object?[] owned, int slot);

    private readonly ResetFields reset;
    private readonly FieldInfo[] references;

    private FieldResetter(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<KeptInPoolAttribute>() is null) fields.Add(f);
        references = fields.Where(f => !f.FieldType.IsValueType).ToArray();
        var method = new DynamicMethod("Reset" + type.Name, null,
            [typeof(Component), typeof(Component), typeof(ObjectRemap), typeof(object[]), typeof(int)], typeof(FieldResetter).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in fields)
        {
            if (!f.FieldType.IsValueType) continue;
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        for (int k = 0; k < references.Length; k++)
        {
            var f = references[k];
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Ldarg, 4);
            il.Emit(OpCodes.Ldc_I4, k);
            il.Emit(OpCodes.Add);
            il.Emit(OpCodes.Ldelema, typeof(object));
            il.Emit(OpCodes.Ldarg_2);
            var ft = f.FieldType;
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                il.Emit(OpCodes.Call, typeof(FieldResetter).GetMethod(nameof(ListField), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(ft.GetGenericArguments()[0]));
            }
            else if (ft.IsArray && ft.GetArrayRank() == 1 && ft.GetElementType()!.IsValueType)
            {
                il.Emit(OpCodes.Call, typeof(FieldResetter).GetMethod(nameof(ValueArrayField), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(ft.GetElementType()!));
            }
            else
            {
                il.Emit(OpCodes.Call, typeof(FieldResetter).GetMethod(nameof(ReferenceField), BindingFlags.Static | BindingFlags.NonPublic)!);
                il.Emit(OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        reset = method.CreateDelegate<ResetFields>();
    }

    /// <summary>The number of reference fields: each has a slot for the copy's own container.</summary>
    public int ReferenceCount => references.Length;

    public static FieldResetter For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var resetter))
            {
                resetter = new FieldResetter(type);
                Cache[type] = resetter;
            }
            return resetter;
        }
    }

    public void Reset(Component source, Component target, ObjectRemap remap, object?[] owned, int slot) => reset(source, target, remap, owned, slot);

    /// <summary>Keeps the containers a fresh clone made (its lists, arrays, own copies) in the copy's slots; returns the next slot.</summary>
    public int Snapshot(Component c, object?[] owned, int slot)
    {
        foreach (var f in references)
        {
            var value = f.GetValue(c);
            owned[slot++] = value is EngineObject or Transform ? null : value;
        }
        return slot;
    }

    private static List<T>? ListField<T>(List<T>? template, ref object? own, ObjectRemap remap)
    {
        if (template is null) return null;
        if (own is not List<T> list || ReferenceEquals(list, template))
        {
            list = new List<T>(template.Count);
            own = list;
        }
        list.Clear();
        if (typeof(T).IsValueType)
        {
            list.AddRange(template);
        }
        else
        {
            for (int i = 0; i < template.Count; i++)
            {
                var element = template[i];
                list.Add(element is null ? element : (T)Element(element, remap)!);
            }
        }
        return list;
    }

    private static T[]? ValueArrayField<T>(T[]? template, ref object? own, ObjectRemap remap)
    {
        if (template is null) return null;
        if (own is not T[] array || array.Length != template.Length || ReferenceEquals(array, template))
        {
            array = new T[template.Length];
            own = array;
        }
        Array.Copy(template, array, template.Length);
        return array;
    }

    private static object? ReferenceField(object? template, ref object? own, ObjectRemap remap)
    {
        switch (template)
        {
            case null:
                return null;
            case EngineObject or Transform:
                return remap.Map(template);
            case IResettableCopy when own is IResettableCopy mine && mine.GetType() == template.GetType() && !ReferenceEquals(mine, template):
                mine.ResetFrom(template, remap);
                return mine;
            case object?[] array when own is object?[] mine && mine.GetType() == array.GetType() && mine.Length == array.Length && !ReferenceEquals(mine, array):
                for (int i = 0; i < array.Length; i++) mine[i] = array[i] is { } e ? Element(e, remap) : null;
                return mine;
            case ICloneRemappable or Array or IList:
            {
                var copy = Cloner.CopyValue(template, remap.AsFunc);
                if (!ReferenceEquals(copy, template)) own = copy;
                return copy;
            }
            default:
                return template;
        }
    }

    private static object? Element(object element, ObjectRemap remap) =>
        element is EngineObject or Transform ? remap.Map(element) : element is ICloneRemappable or Array or IList ? Cloner.CopyValue(element, remap.AsFunc) : element;
}

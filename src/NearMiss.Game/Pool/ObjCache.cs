using NearMiss.Platform;

namespace NearMiss.Game.Pool;

/// <summary>
/// One game's pool of scene objects, keyed by template name + "(Clone)". Objects are cloned once and
/// lent again first-in-first-out; the pool never deactivates, moves or resets what it holds.
/// </summary>
public sealed class ObjCache
{
    private readonly Dictionary<string, Queue<SceneObject>> _cacheBuild = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _orginGo = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _cacheCount = new(StringComparer.Ordinal);
    // Keys in the order they were first counted, for Save.
    private readonly List<string> _countOrder = new();
    // Every clone made per key, batched or not, for reports.
    private readonly Dictionary<string, int> _clonesPerKey = new(StringComparer.Ordinal);
    // The key of each template name, so lending builds no new string.
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    private readonly MeshBatching _batching;

    /// <param name="batching">The batching the clones lent with batching asked for merge under.</param>
    public ObjCache(MeshBatching batching) => _batching = batching;

    public const string CloneSuffix = "(Clone)";

    /// <summary>Clones made since the pool was last reset, batched or not (for reports: it stops growing once the pool is warm).</summary>
    public int totalClones { get; private set; }

    private string KeyOf(SceneObject template)
    {
        if (!_keys.TryGetValue(template.name, out var key))
        {
            key = template.name + CloneSuffix;
            _keys[template.name] = key;
        }
        return key;
    }

    /// <summary>Lends an idle object of the template's key, or clones the template (with batching if asked).</summary>
    public SceneObject getObj(SceneObject template, bool combineMesh)
    {
        var key = KeyOf(template);
        _orginGo[key] = template;
        if (!_cacheBuild.TryGetValue(key, out var queue))
        {
            queue = new Queue<SceneObject>();
            _cacheBuild[key] = queue;
        }
        if (queue.Count > 0) return queue.Dequeue();
        var clone = template.engine.Instantiate(template);
        clone.name = key;
        totalClones++;
        _clonesPerKey[key] = _clonesPerKey.TryGetValue(key, out int made) ? made + 1 : 1;
        if (combineMesh)
        {
            if (!_cacheCount.TryGetValue(key, out int n)) { n = 0; _countOrder.Add(key); }
            _cacheCount[key] = n + 1;
            clone.AddComponent<CombineMesh>().batching = _batching;
        }
        return clone;
    }

    /// <summary>Takes an object back; an object whose name is no key is refused with an error line.</summary>
    public bool backObj(SceneObject obj)
    {
        if (_cacheBuild.TryGetValue(obj.name, out var queue))
        {
            queue.Enqueue(obj);
            return true;
        }
        obj.engine.log.Error("我不认识你:" + obj.name);
        return false;
    }

    /// <summary>One object per template, in order, each lent with batching requested.</summary>
    public List<SceneObject> getObj(List<SceneObject> templates)
    {
        var result = new List<SceneObject>(templates.Count);
        getObj(templates, result);
        return result;
    }

    /// <summary>The list form of lending into a list the caller keeps.</summary>
    public void getObj(List<SceneObject> templates, List<SceneObject> into)
    {
        for (int i = 0; i < templates.Count; i++) into.Add(getObj(templates[i], true));
    }

    public void backObj(List<SceneObject> objs)
    {
        for (int i = 0; i < objs.Count; i++) backObj(objs[i]);
    }

    /// <summary>The templates of every batched clone made so far, as a preload list for a later launch.</summary>
    public List<SceneObject> Save()
    {
        var list = new List<SceneObject>();
        foreach (var key in _countOrder)
            for (int i = 0; i < _cacheCount[key]; i++) list.Add(_orginGo[key]);
        return list;
    }

    /// <summary>Idle objects per key and clones made per key, for reports.</summary>
    public void GetStats(Dictionary<string, int> idle, Dictionary<string, int> clonesMade)
    {
        foreach (var kv in _cacheBuild) idle[kv.Key] = kv.Value.Count;
        foreach (var kv in _clonesPerKey) clonesMade[kv.Key] = kv.Value;
    }
}

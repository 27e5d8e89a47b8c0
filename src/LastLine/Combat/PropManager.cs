/*
 * Hands out pickups from one node pool per kind and keeps the ones in play in a single live list.
 * GetProp finds or builds the kind's pool, takes a pickup, initialises it and lists it; OnUpdate
 * then ticks that list until RemoveProp unlists the pickup and returns its node. OnInit must run
 * before the first GetProp, since it reads the path table from which Construct loads templates.
 */
using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Combat;

/// <summary>
/// The pool of collectable pickups, one pool per kind through "PropPath". The current game drops none (gold is
/// credited at the kill); what runs is the start-up, the tick, the level-pass clearance and the teardown.
/// </summary>
public sealed class PropManager : Singleton<PropManager>
{
    public const string PathTableName = "PropPath";
    public const string ParentName = BattleParents.Props;
    public const float ClearanceSpeed = 20f;

    public Node? propParent;
    public Dictionary<int, string> propPathDict = new();
    public Dictionary<int, Template?>? propTemplateDict;
    public readonly Dictionary<PropType, NodePool<PropBase>> propPools = new();
    public readonly List<PropBase> propBases = new();

    private PropManager() { }

    /// <summary>
    /// Main's runtime wins while Main exists; otherwise the boot runtime serves, and it may be
    /// null.
    /// </summary>
    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    public override void OnInit()
    {
        var runtime = CurrentRuntime;
        propParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        propParent ??= SceneFind.ByName(runtime, ParentName);
        if (propParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        propPathDict = AssetPathTable.ReadIds(PathTableName);
        propBases.Clear();
        propPools.Clear();
    }

    public override void OnUpdate()
    {
        // The index moves on only if the same pickup still holds the slot. With A, B, C listed, A
        // removing itself at 0 moves B into 0, so B is ticked next instead of skipped.
        for (int i = 0; i < propBases.Count;)
        {
            var p = propBases[i];
            p.OnUpdate();
            if (i < propBases.Count && ReferenceEquals(propBases[i], p)) i++;
        }
    }

    /// <summary>The level pass: every live pickup is applied now and flies to the hero, where it only goes back to its pool.</summary>
    public void NotifyPropClearance()
    {
        var hero = AIManager.instance.GetHero();
        for (int i = 0; i < propBases.Count; i++)
        {
            var p = propBases[i];
            p.DoProp();
            // Set after DoProp so that reaching the hero later does not pay out a second time.
            p.isPassChapterRecycle = true;
            p.AdsorbentHero = hero;
            p.Speed = ClearanceSpeed;
        }
    }

    public void Clear()
    {
        // Runs backwards because RemoveProp shrinks the list; nodes go back to their pools before
        // those are destroyed below.
        for (int i = propBases.Count - 1; i >= 0; i--) RemoveProp(propBases[i]);
        propBases.Clear();
        foreach (var pool in propPools.Values) pool.Clear(destroy: true);
        propPools.Clear();
    }

    public PropBase? GetProp(PropInfo propInfo)
    {
        var pool = GetPropObjectPool(propInfo.propType);
        if (pool is null) return null;
        // Taken inactive, so OnInit overwrites the values of the last use before OnEnabled shows
        // the node.
        var prop = pool.Get(Node.IsGone(propParent) ? null : propParent, activate: false);
        if (prop is null) return null;
        prop.OnInit(propInfo);
        prop.OnEnabled();
        propBases.Add(prop);
        return prop;
    }

    public void RemoveProp(PropBase propBase)
    {
        // Being listed is the ticket for a return: a second call for the same pickup finds nothing
        // to remove and stops, so its node is not returned twice.
        if (propBase is null || !propBases.Remove(propBase)) return;
        if (!propBase.Node.IsRemoved) propBase.Node.Runtime?.Pools.Return(propBase.Node);
    }

    /// <summary>Empties the live list and takes every pickup back without destroying it (nothing calls it).</summary>
    public void Recycle()
    {
        propBases.Clear();
        foreach (var pool in propPools.Values) pool.Clear(destroy: false);
    }

    public NodePool<PropBase>? GetPropObjectPool(PropType propType)
    {
        if (propPools.TryGetValue(propType, out var pool)) return pool;
        var runtime = CurrentRuntime;
        // No pool is stored here, so a later call tries again once a runtime exists.
        if (runtime is null) return null;
        pool = runtime.Pools.Create(PathTableName + "/" + (int)propType, () => Construct(propType),
            static n => n.GetComponent<PropBase>(), static p => p.Node, returned: static p => p.OnDisabled());
        propPools[propType] = pool;
        return pool;
    }

    private Node? Construct(PropType propType)
    {
        int id = (int)propType;
        propTemplateDict ??= new Dictionary<int, Template?>();
        if (!propTemplateDict.TryGetValue(id, out var template))
        {
            var path = DictTool.GetValue(propPathDict, id);
            template = string.IsNullOrEmpty(path) ? null : ResourceManager.Load<Template>(path);
            // A failed lookup is stored as null too: later calls skip the load but still log the
            // error.
            propTemplateDict[id] = template;
        }
        if (template is null)
        {
            Log.Error($"{WeaponManager.MissingTemplateLog} {propType}");
            return null;
        }
        return template.InstantiateDetached();
    }
}

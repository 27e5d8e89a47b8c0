using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Combat;

/// <summary>
/// Owns every projectile: one pool per kind (the runtime's pool service, stored in the game's
/// <see cref="ObjectPool"/>), the templates named by "WeaponPath", and the live list it ticks once per frame.
/// At a level pass most kinds vanish; at the battle's teardown every projectile object is destroyed.
/// </summary>
public sealed class WeaponManager : Singleton<WeaponManager>
{
    public const string PathTableName = "WeaponPath";
    public const string ParentName = BattleParents.Weapons;
    public const string MissingTemplateLog = "从资源获取对象失败";

    public Node? weaponParent;
    public Dictionary<int, string> weaponPathDict = new();
    public Dictionary<int, Template?>? weaponTemplateDict;
    public readonly Dictionary<WeaponType, NodePool<WeaponBase>> weaponPools = new();
    public readonly List<WeaponBase> weaponBases = new();

    private readonly Func<Node, WeaponBase?> _wrap = static n => n.GetComponent<WeaponBase>();
    private readonly Func<WeaponBase, Node> _nodeOf = static w => w.Node;
    private readonly Action<WeaponBase> _onReturned = static w => w.OnDisabled();

    private WeaponManager() { }

    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    /// <summary>Finds "WeaponParent" and reads "WeaponPath".</summary>
    public override void OnInit()
    {
        var runtime = CurrentRuntime;
        weaponParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        weaponParent ??= SceneFind.ByName(runtime, ParentName);
        if (weaponParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        weaponPathDict = AssetPathTable.ReadIds(PathTableName);
        weaponBases.Clear();
        weaponPools.Clear();
    }

    /// <summary>Ticks every live projectile in list order; projectiles that leave the list during the pass are skipped over safely.</summary>
    public override void OnUpdate()
    {
        for (int i = 0; i < weaponBases.Count;)
        {
            var w = weaponBases[i];
            try { w.OnUpdate(); }
            catch (Exception ex)
            {
                Log.Error($"[MyLog]projectile {w.weaponType} failed: {ex}");
                RemoveWeapon(w);
            }
            if (i < weaponBases.Count && ReferenceEquals(weaponBases[i], w)) i++;
        }
    }

    /// <summary>A projectile of the kind, initialised (idle, hidden) and listed as live; null when the kind cannot be built.</summary>
    public WeaponBase? GetWeapon(WeaponInfo weaponInfo)
    {
        var pool = GetWeaponObjectPool(weaponInfo.weaponType);
        if (pool is null) return null;
        var parent = Node.IsGone(weaponParent) ? null : weaponParent;
        var weapon = pool.Get(parent, activate: false);
        if (weapon is null) return null;
        weapon.OnInit(weaponInfo);
        weapon.OnEnabled();
        weaponBases.Add(weapon);
        return weapon;
    }

    /// <summary>Returns a live projectile to its kind's pool and drops it from the live list; a projectile that is not live changes nothing.</summary>
    public void RemoveWeapon(WeaponBase weaponBase)
    {
        if (weaponBase is null) return;
        int i = weaponBases.LastIndexOf(weaponBase);
        if (i < 0) return;
        weaponBases.RemoveAt(i);
        if (!weaponBase.Node.IsRemoved) weaponBase.Node.Runtime?.Pools.Return(weaponBase.Node);
    }

    /// <summary>Kinds that fly on (or stay armed) through a level pass.</summary>
    public static bool SurvivesLevelPass(WeaponType t) =>
        t is WeaponType.EnemyBullet or WeaponType.Missile or WeaponType.Mine or WeaponType.FireLine;

    /// <summary>The level pass: every projectile but arcing enemy shots, missiles, the hero's mines and fire line vanishes.</summary>
    public void Recycle()
    {
        for (int i = weaponBases.Count - 1; i >= 0; i--)
            if (!SurvivesLevelPass(weaponBases[i].weaponType)) weaponBases.RemoveAt(i);
        foreach (var (type, pool) in weaponPools)
            if (!SurvivesLevelPass(type)) pool.Clear(destroy: false);
    }

    /// <summary>The hero's bullet-clearing armour: enemy shots vanish in a warp.</summary>
    public void RecycleEnemyBullet()
    {
        for (int i = weaponBases.Count - 1; i >= 0; i--)
        {
            var w = weaponBases[i];
            if (w.weaponState == WeaponState.Dead) continue;
            if (w.weaponType is not (WeaponType.EnemyBullet or WeaponType.DirEnemyBullet or WeaponType.Missile
                or WeaponType.FlyBossBullet or WeaponType.BottleWeapon)) continue;
            EffectSystem.instance.CreateEffects(EffectDefine.WARP, w.Node, 1.5f, false, false, default, true);
            w.CutState(WeaponState.Dead);
        }
    }

    /// <summary>The battle's teardown: every live projectile returned, every pool destroyed and forgotten.</summary>
    public void Clear()
    {
        for (int i = weaponBases.Count - 1; i >= 0; i--) RemoveWeapon(weaponBases[i]);
        weaponBases.Clear();
        foreach (var pool in weaponPools.Values) pool.Clear(destroy: true);
        weaponPools.Clear();
    }

    /// <summary>Every live projectile in flight dies.</summary>
    public void RemoveAll()
    {
        foreach (var w in weaponBases)
            if (w.weaponState == WeaponState.Move) w.CutState(WeaponState.Dead);
    }

    /// <summary>
    /// Warms every projectile pool to <paramref name="headroom"/> times the most it has held, plus
    /// <paramref name="extra"/>, and the live list to hold them all; gives how many projectiles were built.
    /// </summary>
    public int WarmPools(float headroom, int extra)
    {
        int built = 0, total = 0;
        foreach (var pool in weaponPools.Values)
        {
            built += pool.Warm(headroom, extra, created: true);
            total += pool.LiveCount + pool.IdleCount;
        }
        weaponBases.EnsureCapacity(total);
        return built;
    }

    /// <summary>The kind's pool, made on first use; null when there is no runtime.</summary>
    public NodePool<WeaponBase>? GetWeaponObjectPool(WeaponType weaponType)
    {
        if (weaponPools.TryGetValue(weaponType, out var pool)) return pool;
        var runtime = CurrentRuntime;
        if (runtime is null) return null;
        pool = CreatePool(runtime, weaponType);
        weaponPools[weaponType] = pool;
        return pool;
    }

    // apart from GetWeaponObjectPool so that the builder's closure is only made with a new pool, not on every shot
    private NodePool<WeaponBase> CreatePool(Runtime runtime, WeaponType weaponType) =>
        runtime.Pools.Create(PathTableName + "/" + (int)weaponType, () => Construct(weaponType), _wrap, _nodeOf,
            returned: _onReturned);

    /// <summary>Live projectiles of a kind (tests and diagnostics).</summary>
    public int LiveCount(WeaponType t)
    {
        int n = 0;
        foreach (var w in weaponBases) if (w.weaponType == t) n++;
        return n;
    }

    // Builds a detached projectile of the kind from its template (loaded once per kind, a failed load included).
    private Node? Construct(WeaponType weaponType)
    {
        int id = (int)weaponType;
        weaponTemplateDict ??= new Dictionary<int, Template?>();
        if (!weaponTemplateDict.TryGetValue(id, out var template))
        {
            var path = DictTool.GetValue(weaponPathDict, id);
            template = string.IsNullOrEmpty(path) ? null : ResourceManager.Load<Template>(path);
            weaponTemplateDict[id] = template;
        }
        if (template is null)
        {
            Log.Error($"{MissingTemplateLog} {weaponType}");
            return null;
        }
        return template.InstantiateDetached();
    }
}

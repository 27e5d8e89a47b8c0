using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Combat;

/// <summary>
/// The registry of the enemies on the field and of the hero's drone. It spawns an enemy of an id ("AIPath" names
/// its template) scaled to the current chapter and level, ticks every live enemy and the drone once per frame, takes
/// dead enemies off the field, and offers the field-wide actions: the stop-time freeze, the push of all, pausing,
/// listing and clearing.
/// <para>Enemy objects are pooled per id (the runtime's pool service): one that leaves the field goes back to its
/// pool and is handed out again, reset, by a later spawn of the same id; <see cref="Clear"/> destroys them all.</para>
/// <para>The hero is reached through <see cref="GameLinks.HeroManager"/>: the <see cref="Actor"/> on the node it
/// names.</para>
/// </summary>
public sealed class AIManager : Singleton<AIManager>, IAIManager
{
    public const string PathTableName = "AIPath";
    public const string UAVPath = "Res/Prefabs/AI/UAV";
    public const float RemoveDelay = 0.2f;

    public Dictionary<int, string> aiPathDict = new();
    public Dictionary<int, Template>? aiTemplateDict;
    public readonly List<AIBase> aiBases = new();
    public AIBase? uavAI;
    public readonly List<AIGroup> aiGroups = new();
    public LevelData? curlevelData;
    private int totalEnemyCount = 0; // nothing sets it
    public PlayerData? playerData;
    public bool isStopAITime;
    public float stopAITime;

    private PoolGroup<AIBase>? _pools;
    private Runtime? _poolsRuntime;

    private AIManager() { }

    public int LevelEnemyCount => totalEnemyCount;

    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    private PlayerData Record => playerData ?? PlayerDataManager.instance.playerData;

    public override void OnInit()
    {
        playerData = PlayerDataManager.instance.playerData;
        ParseHeroPath();
    }

    /// <summary>Reads "AIPath": each id once.</summary>
    public void ParseHeroPath() => aiPathDict = AssetPathTable.ReadIds(PathTableName);

    /// <summary>The live hero's actor, or null.</summary>
    public Actor? GetHero()
    {
        var node = GameLinks.HeroManager?.GetHeroNode();
        if (Node.IsGone(node)) return null;
        return node!.GetComponent<Actor>() ?? node.GetComponentInChildren<Actor>();
    }

    void IAIManager.AddAI(int aiId, Vector3 pos, bool isGatlingSpawn, float gatlingVal, bool isMonsterTide) =>
        AddAI(aiId, pos, isGatlingSpawn, gatlingVal, isMonsterTide);

    /// <summary>
    /// Spawns an enemy of the id at the position, scaled to the record's chapter and level, targeting the hero.
    /// Null (and one error line naming the id) when the id has no path, no template or no enemy row: nothing is left
    /// on the field then.
    /// </summary>
    public AIBase? AddAI(int aiId, Vector3 pos, bool isGatlingSpawn, float gatlingVal, bool isMonsterTide)
    {
        var pools = Pools();
        if (pools is null) return null;
        if (!HasTemplate(aiId)) return null;
        var ai = pools.Get(aiId, null, pos);
        if (ai is null) return null;
        int dataId = ai.aiDataId > 0 ? ai.aiDataId : aiId;
        var row = DataManager.instance.GetAiData(dataId);
        if (row is null)
        {
            pools.Return(ai); // never half-made: the object goes back unused
            return null;
        }
        ai.OnInitPos(pos);
        ai.OnInit();
        ai.IsGatlingSpawn = isGatlingSpawn;
        ai.gatlingVal = gatlingVal;
        ai.IsMonsterTide = isMonsterTide;
        var pd = Record;
        ai.SetData(row, pd.curPlayChapter, pd.curPlayLevel);
        if (GetHero() is { } hero) ai.JudgePlayerDis(hero);
        aiBases.Add(ai);
        return ai;
    }

    // The template of the id, loaded once; false (with one error line naming the id) when it cannot be had.
    private bool HasTemplate(int aiId)
    {
        aiTemplateDict ??= new Dictionary<int, Template>();
        if (aiTemplateDict.ContainsKey(aiId)) return true;
        var path = DictTool.GetValue(aiPathDict, aiId);
        if (string.IsNullOrEmpty(path))
        {
            MyDebuger.LogError(string.Format("{0}的Path==null", aiId));
            return false;
        }
        var template = ResourceManager.Load<Template>(path);
        if (template is null)
        {
            MyDebuger.LogError($"{aiId}的模板加载失败：{path}");
            return false;
        }
        aiTemplateDict[aiId] = template;
        return true;
    }

    /// <summary>
    /// Warms every enemy pool to <paramref name="headroom"/> times the most it has held, plus <paramref name="extra"/>
    /// (<see cref="NodePool{T}.Warm"/>), and the live list with them; gives how many enemies were built.
    /// </summary>
    public int WarmPools(float headroom, int extra)
    {
        int built = _pools?.Warm(headroom, extra, created: true) ?? 0;
        aiBases.EnsureCapacity((int)MathF.Ceiling(aiBases.Count * headroom) + extra);
        return built;
    }

    private PoolGroup<AIBase>? Pools()
    {
        var runtime = CurrentRuntime;
        if (runtime is null) return null;
        if (_pools is null || !ReferenceEquals(_poolsRuntime, runtime))
        {
            _pools = runtime.Pools.Group<AIBase>(PathTableName, Build, static n => n.GetComponent<AIBase>(), static a => a.Node);
            _poolsRuntime = runtime;
            SeparateEnemies(runtime);
        }
        return _pools;
    }

    /// <summary>
    /// Enemies walk through each other and nothing listens to their meetings: the physics step does not pair two
    /// shapes of the enemy layer (a crowd at the hero would otherwise make pairs by the square of its size every
    /// frame). Queries and the enemies' meetings with every other layer are unchanged.
    /// </summary>
    private static void SeparateEnemies(Runtime runtime)
    {
        int ai = Layers.NameToLayer(LayerDefine.AI_LAYER);
        if (ai >= 0) runtime.Physics.SetLayerCollision(ai, ai, false);
    }

    // a new enemy object makes what its lives reuse now, in the pool's build (a warm-up builds ahead of the fight)
    private Node? Build(int aiId)
    {
        if (aiTemplateDict is null || !aiTemplateDict.TryGetValue(aiId, out var t)) return null;
        var node = t.InstantiateDetached();
        if (node.GetComponent<AIBase>() is { } ai)
        {
            ai.returnToPool ??= ReturnAction(ai);
            ai.OnBuilt();
        }
        return node;
    }

    /// <summary>The drone: made from its template and set up for the record's drone level; not in the enemy list.</summary>
    public AIBase? InitUAV()
    {
        var template = ResourceManager.Load<Template>(UAVPath);
        var runtime = CurrentRuntime;
        if (template is null || runtime is null)
        {
            MyDebuger.LogError("UAV的模板加载失败");
            return null;
        }
        var node = template.InstantiateDetached();
        runtime.Scenes.Active.Add(node);
        var uav = node.GetComponent<AIBase>();
        if (uav is null)
        {
            node.Remove();
            return null;
        }
        uav.OnInit();
        uav.OnInitUAV(Record.droneLevel);
        uavAI = uav;
        return uav;
    }

    public override void OnUpdate()
    {
        if (stopAITime > 0) stopAITime -= (CurrentRuntime?.Clock.DeltaTime ?? 0);
        else if (isStopAITime)
        {
            isStopAITime = false;
            for (int i = 0; i < aiBases.Count; i++)
                if (!aiBases[i].IsDead()) aiBases[i].SetIsStopTime(false);
        }
        for (int i = 0; i < aiBases.Count; i++) aiBases[i].OnUpdate();
        if (uavAI is not null && !uavAI.IsRemoved) uavAI.OnUpdate();
    }

    /// <summary>Takes a dead enemy off the field; its object goes back to its pool 0.2 s later (the timer dies with it).</summary>
    public void RemoveAI(AIBase ai)
    {
        if (ai is null || !aiBases.Remove(ai)) return;
        var node = ai.Node;
        var runtime = node.Runtime ?? CurrentRuntime;
        if (runtime is null) return;
        ai.returnToPool ??= ReturnAction(ai);
        runtime.Timers.Post(RemoveDelay, ai.returnToPool, owner: node);
    }

    // apart from RemoveAI: the closure over the enemy is made once per enemy object, not on every removal
    private Action ReturnAction(AIBase ai) => () => ReturnToPool(ai);

    private void ReturnToPool(AIBase ai)
    {
        if (_pools is not null && _pools.Return(ai)) return;
        if (!ai.Node.IsRemoved) ai.Node.Remove();
    }

    /// <summary>A copy of the live list (dead enemies included until they are removed).</summary>
    public List<AIBase> GetAIBases() => new(aiBases);

    public List<AIBase> GetAliveAIBases()
    {
        var list = new List<AIBase>();
        foreach (var ai in aiBases) if (!ai.IsDead()) list.Add(ai);
        return list;
    }

    public bool IsAllAIsDead()
    {
        foreach (var ai in aiBases) if (!ai.IsDead()) return false;
        return true;
    }

    /// <summary>The hero's armour skill: every live enemy but the bosses is pushed away.</summary>
    public void RepelAllAI(Node? attackerTrans, float repelValue)
    {
        for (int i = 0; i < aiBases.Count; i++)
        {
            var ai = aiBases[i];
            if (ai.IsDead() || ai.isBoss) continue;
            EffectSystem.instance.CreateEffects(EffectDefine.SHOCK_HIT, ai.Node, 1.2f, false, false, new Vector3(0, 0.5f, 0), true);
            ai.Repel(attackerTrans, repelValue);
        }
    }

    /// <summary>The stop-time freeze of every live enemy for <paramref name="dur"/> seconds; a call while frozen only sets the time left.</summary>
    public void AllEnemyStatic(float dur)
    {
        stopAITime = dur;
        if (isStopAITime) return;
        var heroNode = GetHero()?.Node;
        var fx = EffectSystem.instance.CreateEffects(EffectDefine.STOPTIME, heroNode, 2f, false, true, new Vector3(0, 3.5f, 0), true);
        if (fx is not null) fx.transform.LocalScale = new Vector3(4.5f, 4.5f, 4.5f);
        isStopAITime = true;
        for (int i = 0; i < aiBases.Count; i++)
            if (!aiBases[i].IsDead()) aiBases[i].SetIsStopTime(true);
        EventCenter.Broadcast(EventDefine.ON_STOP_TIME);
    }

    /// <summary>Every listed enemy idles and stops shooting.</summary>
    public void PauseAllAIs()
    {
        for (int i = 0; i < aiBases.Count; i++)
        {
            aiBases[i].CutState(AIState.Idle);
            aiBases[i].PlayShoot(false);
        }
    }

    /// <summary>
    /// The battle's teardown: every enemy object (live, dying or waiting in a pool) and the drone are destroyed, the
    /// lists emptied, and the stop-time freeze lifted so that the next battle does not start frozen.
    /// </summary>
    public void Clear()
    {
        for (int i = aiBases.Count - 1; i >= 0; i--)
        {
            var node = aiBases[i].Node;
            if (!node.IsRemoved) node.Remove();
        }
        aiBases.Clear();
        _pools?.Clear(destroy: true);
        for (int i = aiGroups.Count - 1; i >= 0; i--)
            if (!aiGroups[i].Node.IsRemoved) aiGroups[i].Node.Remove();
        aiGroups.Clear();
        if (uavAI is not null && !uavAI.Node.IsRemoved) uavAI.Node.Remove();
        isStopAITime = false;
        stopAITime = 0;
    }

    public void ChangeAllEnemyHpForTest(float add)
    {
        foreach (var ai in aiBases) if (!ai.IsDead()) ai.AddHp(add);
    }

    public void ChangeAllEnemyAtkForTest(float add)
    {
        foreach (var ai in aiBases) if (!ai.IsDead()) ai.AddAttackForce(add);
    }

    /// <summary>Enrages every live enemy (nothing calls it).</summary>
    public void HandleRage()
    {
        foreach (var ai in aiBases) if (!ai.IsDead()) ai.Rage();
    }

    /// <summary>The live enemy nearest to a point, or null.</summary>
    public AIBase? GetNearAIBase(Vector3 pos)
    {
        AIBase? best = null;
        float bestD = float.MaxValue;
        foreach (var ai in aiBases)
        {
            if (ai.IsDead()) continue;
            float d = (ai.Node.Position - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }

    public AIGroup? GetCurAtkAIGroup() => aiGroups.Count > 0 ? aiGroups[0] : null;

    public AIGroup? GetAIGroup(int index) => index >= 0 && index < aiGroups.Count ? aiGroups[index] : null;

    public void RemoveAIGroup(AIGroup group)
    {
        aiGroups.Remove(group);
        if (!group.Node.IsRemoved) group.Node.Remove();
    }

    public void LevelAiInit() { }

    public void CreatLevelAiBirthPoint() { }
}

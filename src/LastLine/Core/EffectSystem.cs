using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Core;

/// <summary>
/// Plays particle effects by id (<see cref="EffectDefine"/>). One pool per id keeps the effect objects between
/// uses (the runtime's pool service, whose store is the game's <see cref="ObjectPool"/>); the table "EffectPath"
/// names each id's template. An effect can follow its target every frame and can
/// go back to its pool after a given time.
/// </summary>
public sealed class EffectSystem : Singleton<EffectSystem>
{
    public const string PathTableName = "EffectPath";
    public const string ParentName = BattleParents.Effects;
    public const string MissingAssetLog = "从资源中读取特效资源失败";

    private Node? effectParent;
    private Dictionary<int, string> effectPathDict = new();
    private readonly Dictionary<int, Template> effectTemplatesDict = new();
    private PoolGroup<EffectObject>? m_EffectPoolMap;
    private readonly List<EffectObject> effectObjects = new();

    private readonly Func<int, Node?> onConstruct;
    private readonly Func<Node, EffectObject?> wrap;
    private readonly Func<EffectObject, Node> nodeOf;
    private readonly Action<EffectObject> onDisabled;

    private EffectSystem()
    {
        onConstruct = Construct;
        wrap = static node => new EffectObject(node);
        nodeOf = static e => e.sceneObject;
        onDisabled = static e => e.Stop();
    }

    /// <summary>The live effects, in the order they were taken.</summary>
    public IReadOnlyList<EffectObject> LiveEffects => effectObjects;

    public Node? EffectParent => effectParent;

    /// <summary>
    /// Start-up: finds "EffectParent" under <see cref="Main"/>, reads "EffectPath" and makes the effect pools (one
    /// per id, on the runtime's pool service). Effects of an earlier boot are forgotten.
    /// </summary>
    public override void OnInit()
    {
        effectObjects.Clear();
        effectTemplatesDict.Clear();
        var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
        effectParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        effectParent ??= SceneFind.ByName(runtime, ParentName);
        if (effectParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        effectPathDict = AssetPathTable.ReadIds(PathTableName);
        m_EffectPoolMap = runtime?.Pools.Group(PathTableName, onConstruct, wrap, nodeOf, returned: onDisabled);
    }

    /// <summary>
    /// Plays effect <paramref name="effectDefine"/> at <paramref name="tra"/>'s position plus <paramref name="dis"/>;
    /// with <paramref name="isLook"/> it takes the target's rotation, with <paramref name="isFollow"/> it follows the
    /// target, with <paramref name="isRecycle"/> it goes back to its pool <paramref name="dur"/> game seconds later.
    /// Null when the effect's template cannot be loaded.
    /// </summary>
    public EffectObject? CreateEffects(int effectDefine, Node? tra, float dur, bool isLook, bool isFollow, Vector3 dis, bool isRecycle)
    {
        request.id = effectDefine;
        request.followTarget = tra;
        request.isFollow = isFollow;
        request.isFollowRotate = false;
        request.followDis = dis;
        var effect = GetEffect(request);
        request.followTarget = null;
        if (effect is null) return null;

        var t = effect.transform;
        var basePos = Node.IsGone(tra) ? Vector3.Zero : tra!.Position;
        t.Position = basePos + dis;
        t.LocalRotation = (isLook && !Node.IsGone(tra) ? tra!.Rotation : 0f) - (t.Parent?.Rotation ?? 0f);
        if (isRecycle) effect.SetRecycleTimer(dur);
        effect.Play();
        return effect;
    }

    // One request object reused for every call; the pooled effect copies its values.
    private readonly EffectInfo request = new();

    /// <summary>Takes an effect of the request's id from its pool (under "EffectParent", still hidden) and lists it as live, without placing or playing it.</summary>
    public EffectObject? GetEffect(EffectInfo effectInfo)
    {
        if (m_EffectPoolMap is not { } pools || effectParent is null || effectParent.IsRemoved)
        {
            Log.Error($"{MissingAssetLog} id {effectInfo.id}");
            return null;
        }
        if (pools.Get(effectInfo.id, effectParent, activate: false) is not { } effect) return null;
        effect.effectInfo.CopyFrom(effectInfo);
        effectObjects.Add(effect);
        return effect;
    }

    /// <summary>Returns a live effect to its pool (stopped and hidden); an idle or unknown effect is left alone.</summary>
    public void RemoveEffect(EffectObject? effectObject)
    {
        if (effectObject is null || m_EffectPoolMap is not { } pools) return;
        if (!pools.Return(effectObject))
        {
            // an effect whose node went away with its scene is no longer live either
            if (effectObject.IsGone) effectObjects.Remove(effectObject);
            return;
        }
        effectObjects.Remove(effectObject);
    }

    /// <summary>Moves following effects to their targets.</summary>
    public override void OnUpdate()
    {
        for (int i = 0; i < effectObjects.Count; i++)
        {
            var e = effectObjects[i];
            var info = e.effectInfo;
            if (!info.isFollow || Node.IsGone(info.followTarget) || e.IsGone) continue;
            var target = info.followTarget!;
            e.transform.Position = target.Position + info.followDis;
            if (info.isFollowRotate) e.transform.LocalRotation = target.Rotation - (e.transform.Parent?.Rotation ?? 0);
        }
    }

    /// <summary>Ends every effect: all effect objects are destroyed and the pools forgotten; loaded templates stay.</summary>
    public void Clear()
    {
        for (int i = effectObjects.Count - 1; i >= 0; i--) effectObjects[i].Stop();
        m_EffectPoolMap?.Clear(destroy: true);
        effectObjects.Clear();
    }

    /// <summary>
    /// Warms every effect pool to <paramref name="headroom"/> times the most it has held, plus <paramref name="extra"/>,
    /// and the live list to hold them all; gives how many effect objects were built.
    /// </summary>
    public int WarmPools(float headroom, int extra)
    {
        if (m_EffectPoolMap is not { } pools) return 0;
        int built = pools.Warm(headroom, extra, created: true);
        effectObjects.EnsureCapacity(pools.LiveCount + pools.IdleCount);
        return built;
    }

    /// <summary>Live and idle effect objects of every id (diagnostics and tests).</summary>
    public (int live, int idle) PoolCounts => m_EffectPoolMap is { } p ? (p.LiveCount, p.IdleCount) : (0, 0);

    // Builds a detached instance of the id's template (loaded once per id from "EffectPath").
    private Node? Construct(int id)
    {
        if (!effectTemplatesDict.TryGetValue(id, out var template))
        {
            var path = DictTool.GetValue(effectPathDict, id);
            template = path is null ? null : ResourceManager.Load<Template>(path);
            if (template is not null) effectTemplatesDict[id] = template;
        }
        if (template is null)
        {
            Log.Error($"{MissingAssetLog} id {id}");
            return null;
        }
        return template.InstantiateDetached();
    }
}

using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Core;

/// <summary>
/// Plays particle effects by id (<see cref="EffectDefine"/>). One pool per id keeps the effect objects between
/// uses; the table "EffectPath" names each id's template. An effect can follow its target every frame and can
/// go back to its pool after a given time.
/// </summary>
public sealed class EffectSystem : Singleton<EffectSystem>
{
    public const string PathTableName = "EffectPath";
    public const string ParentName = "EffectParent";
    public const string MissingAssetLog = "从资源中读取特效资源失败";

    private Node? effectParent;
    private Dictionary<int, string> effectPathDict = new();
    private readonly Dictionary<int, Template> effectTemplatesDict = new();
    private readonly Dictionary<int, ObjectPool> m_EffectPoolMap = new();
    private readonly List<EffectObject> effectObjects = new();

    // One request object reused for every call; the pooled effect copies its values.
    private readonly EffectInfo request = new();

    private readonly Func<object?, object?> onConstruct;
    private readonly Action<object, object?> onEnabled, onDisabled, onDestroy;

    private EffectSystem()
    {
        onConstruct = Construct;
        onEnabled = static (o, arg) => { if (arg is EffectInfo info) ((EffectObject)o).effectInfo.CopyFrom(info); };
        onDisabled = static (o, _) => ((EffectObject)o).Stop();
        onDestroy = static (o, _) => { var e = (EffectObject)o; e.CancelRecycleTimer(); e.sceneObject.Remove(); };
    }

    /// <summary>The live effects, in the order they were taken.</summary>
    public IReadOnlyList<EffectObject> LiveEffects => effectObjects;

    public Node? EffectParent => effectParent;

    /// <summary>Start-up: finds "EffectParent" under <see cref="Main"/> and reads "EffectPath". Effects of an earlier boot are forgotten.</summary>
    public override void OnInit()
    {
        m_EffectPoolMap.Clear();
        effectObjects.Clear();
        effectTemplatesDict.Clear();
        effectParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        effectParent ??= SceneFind.ByName(ParentName);
        if (effectParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        effectPathDict = AssetPathTable.ReadIds(PathTableName);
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

    /// <summary>Takes an effect of the request's id from its pool and lists it as live, without placing or playing it.</summary>
    public EffectObject? GetEffect(EffectInfo effectInfo)
    {
        var pool = GetPool(effectInfo.id);
        if (pool.Get(effectInfo) is not EffectObject effect) return null;
        effectObjects.Add(effect);
        return effect;
    }

    /// <summary>Returns a live effect to its pool (stopped and hidden); an idle or unknown effect is left alone.</summary>
    public void RemoveEffect(EffectObject? effectObject)
    {
        if (effectObject is null) return;
        if (!m_EffectPoolMap.TryGetValue(effectObject.effectInfo.id, out var pool) || !pool.IsLive(effectObject)) return;
        pool.Remove(effectObject, null);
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
        foreach (var pool in m_EffectPoolMap.Values) pool.Clear(true, null);
        m_EffectPoolMap.Clear();
        effectObjects.Clear();
    }

    private ObjectPool GetPool(int id)
    {
        if (!m_EffectPoolMap.TryGetValue(id, out var pool))
        {
            pool = new ObjectPool(onConstruct, onDestroy, onEnabled, onDisabled);
            m_EffectPoolMap[id] = pool;
        }
        return pool;
    }

    private object? Construct(object? arg)
    {
        if (arg is not EffectInfo info) return null;
        if (!effectTemplatesDict.TryGetValue(info.id, out var template))
        {
            var path = DictTool.GetValue(effectPathDict, info.id);
            template = path is null ? null : ResourceManager.Load<Template>(path);
            if (template is not null) effectTemplatesDict[info.id] = template;
        }
        if (template is null || effectParent is null || effectParent.IsRemoved)
        {
            Log.Error($"{MissingAssetLog} id {info.id}");
            return null;
        }
        var node = template.Instantiate(effectParent);
        node.SetActive(false);
        return new EffectObject(node);
    }
}

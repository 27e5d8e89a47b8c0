using LastLine.Core;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Combat;

/// <summary>
/// Pools the actors' head bars (one pool for all), hands one to an actor at its first change of hp, takes it back
/// at the actor's death and moves every live bar once per frame.
/// </summary>
public sealed class HeadInfoUIManager : Singleton<HeadInfoUIManager>
{
    public const string TemplatePath = "Assets/Editor/Res/UI/HeadInfoUI";
    public const string ParentName = BattleParents.HeadBars;
    public const string MissingTemplateLog = "从资源中读取卡牌信息资源失败";

    public Node? uiParent;
    public Template? headInfoUITemplate;
    public NodePool<HeadInfoUI>? headInfoUIPool;
    public readonly List<HeadInfoUI> headInfoUIs = new();

    private HeadInfoUIManager() { }

    public override void OnInit()
    {
        var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
        uiParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        uiParent ??= SceneFind.ByName(runtime, ParentName);
        if (uiParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        headInfoUIs.Clear();
        headInfoUIPool = runtime?.Pools.Create("HeadInfoUI", Construct, static n => n.GetComponent<HeadInfoUI>(), static b => b.Node,
            returned: static b => b.OnDisabled());
        headInfoUITemplate = ResourceManager.Load<Template>(TemplatePath);
    }

    public override void OnUpdate()
    {
        for (int i = 0; i < headInfoUIs.Count; i++) headInfoUIs[i].OnUpdate();
    }

    /// <summary>
    /// Warms the bars' pool to <paramref name="headroom"/> times the most it has held, plus <paramref name="extra"/>,
    /// and the live list to hold them all; gives how many bars were built.
    /// </summary>
    public int WarmPools(float headroom, int extra)
    {
        if (headInfoUIPool is not { } pool) return 0;
        int built = pool.Warm(headroom, extra);
        headInfoUIs.EnsureCapacity(pool.LiveCount + pool.IdleCount);
        return built;
    }

    /// <summary>A bar set up for the record and listed as live; null when the bar cannot be built.</summary>
    public HeadInfoUI? GetHeadInfoUI(HeadInfo headInfo)
    {
        if (headInfoUIPool is null) return null;
        var bar = headInfoUIPool.Get(Node.IsGone(uiParent) ? null : uiParent, activate: false);
        if (bar is null) return null;
        bar.OnInit(headInfo);
        bar.OnEnabled();
        headInfoUIs.Add(bar);
        return bar;
    }

    /// <summary>Returns a bar to the pool and drops it from the live list; a bar that is not live changes nothing.</summary>
    public void RemoveHeadInfoUI(HeadInfoUI headInfoUI)
    {
        if (headInfoUI is null) return;
        headInfoUIs.Remove(headInfoUI);
        if (headInfoUIPool is { } pool && pool.IsLive(headInfoUI)) pool.Return(headInfoUI);
    }

    /// <summary>The battle's teardown: every bar returned, then every bar destroyed.</summary>
    public void Clear()
    {
        for (int i = headInfoUIs.Count - 1; i >= 0; i--) RemoveHeadInfoUI(headInfoUIs[i]);
        headInfoUIPool?.Clear(destroy: true);
    }

    private Node? Construct()
    {
        if (headInfoUITemplate is null)
        {
            Log.Error(MissingTemplateLog);
            return null;
        }
        return headInfoUITemplate.InstantiateDetached();
    }
}

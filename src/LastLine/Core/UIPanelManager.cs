using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Core;

/// <summary>
/// The layered panel stack. Each panel is created once from the template that "UIPanelPath" names, under the
/// canvas layer it is first opened on, and kept. Every layer has its own stack: pushing pauses the layer's top
/// panel and enters the new one; popping exits the top and resumes the one below. Layers never touch each other.
/// </summary>
public sealed class UIPanelManager : Singleton<UIPanelManager>
{
    public const string PanelTableName = "UIPanelPath";
    public const string CanvasName = "Canvas";

    /// <summary>Set while the talent roulette spins; the hall's tabs ignore taps meanwhile.</summary>
    public bool isBuffAnim;

    private Node? canvasTransform;
    private Dictionary<string, string> panelPathDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BasePanel> panelDict = new(StringComparer.Ordinal);
    private readonly Dictionary<UIPanelLayer, Stack<BasePanel>> panelStackDic = new();
    private IEquipInfoPanel? equipInfoPanel;

    private UIPanelManager() { }

    /// <summary>The canvas node ("Canvas").</summary>
    public Node? CanvasTransform => canvasTransform;

    /// <summary>Start-up: finds the canvas and reads the panel table. Panels of an earlier boot are forgotten.</summary>
    public override void OnInit()
    {
        isBuffAnim = false;
        panelDict.Clear();
        panelStackDic.Clear();
        equipInfoPanel = null;
        canvasTransform = SceneFind.ByName(Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime, CanvasName);
        if (canvasTransform is null) Log.Error("[MyLog]找不到 Canvas");
        panelPathDict = AssetPathTable.ReadPanels(PanelTableName);
    }

    /// <summary>Opens a panel on a layer's stack with one argument. A panel that cannot be created is never pushed.</summary>
    public void PushPanel(UIPanelLayer layer, string name, object? obj)
    {
        var panel = GetOrCreatePanel(layer, name);
        if (panel is null) return;
        var stack = GetStack(layer);
        if (stack.Count > 0) stack.Peek().OnPause();
        stack.Push(panel);
        panel.OnEnter(obj);
    }

    /// <summary>Shows a panel without touching any stack (the toast).</summary>
    public void PushTipsPanel(UIPanelLayer layer, string name, object? obj)
    {
        var panel = GetOrCreatePanel(layer, name);
        panel?.OnEnter(obj);
    }

    /// <summary>Closes the top panel of a layer and resumes the one below; an empty layer is left alone.</summary>
    public void PopPanel(UIPanelLayer layer)
    {
        if (!panelStackDic.TryGetValue(layer, out var stack) || stack.Count == 0) return;
        var top = stack.Pop();
        top.OnExit();
        if (stack.Count > 0) stack.Peek().OnResume();
    }

    /// <summary>The created panel of that name; null (after an error line) when it was never created.</summary>
    public BasePanel? GetPanel(string name)
    {
        if (panelDict.TryGetValue(name, out var panel) && !Component.IsGone(panel)) return panel;
        MyDebuger.LogError("panelDict 中没有此 id " + name);
        return null;
    }

    /// <summary>The layer node under the canvas.</summary>
    public Node? GetTheLayerTrans(UIPanelLayer layer) => canvasTransform?.Find(layer.ToString());

    /// <summary>The panels on a layer's stack, top first (for tests and diagnostics).</summary>
    public BasePanel[] GetStackPanels(UIPanelLayer layer) =>
        panelStackDic.TryGetValue(layer, out var s) ? s.ToArray() : [];

    /// <summary>The hall's equipment detail view shows an equipment widget.</summary>
    public void ShowEquipPanel(Component guiEquipment) => GetEquipInfoPanel()?.ShowEquip(guiEquipment);

    /// <summary>The hall's equipment detail view closes.</summary>
    public void CloseEquipPanel() => GetEquipInfoPanel()?.OnExit();

    private IEquipInfoPanel? GetEquipInfoPanel()
    {
        if (equipInfoPanel is not null) return equipInfoPanel;
        var hall = GetOrCreatePanel(UIPanelLayer.Later, UIPanelType.HallPanel) as IHallPanel;
        equipInfoPanel = hall?.GetEquipPanel();
        return equipInfoPanel;
    }

    /// <summary>Panels that exist only while the debug switch of <see cref="Main"/> is on.</summary>
    public static bool IsDebugOnly(string name) => name == UIPanelType.TestPanel;

    private Stack<BasePanel> GetStack(UIPanelLayer layer)
    {
        if (!panelStackDic.TryGetValue(layer, out var stack))
        {
            stack = new Stack<BasePanel>();
            panelStackDic[layer] = stack;
        }
        return stack;
    }

    /// <summary>The panel of that name: the one created before (whatever layer is asked now), else a new one.</summary>
    private BasePanel? GetOrCreatePanel(UIPanelLayer layer, string name)
    {
        if (panelDict.TryGetValue(name, out var existing) && !Component.IsGone(existing)) return existing;
        if (IsDebugOnly(name) && !(Main.HasInstance && Main.instance.isDebug))
        {
            Log.Error("[MyLog]调试面板只在调试模式下创建 " + name);
            return null;
        }

        var path = DictTool.GetValue(panelPathDict, name);
        if (path is null)
        {
            Log.Error("[MyLog]UIPanelPath 中没有此 id " + name);
            return null;
        }
        var template = ResourceManager.Load<Template>(path);
        if (template is null)
        {
            Log.Error("[MyLog]从资源中读取面板资源失败 " + path);
            return null;
        }
        var parent = GetTheLayerTrans(layer) ?? canvasTransform;
        if (parent is null)
        {
            Log.Error($"[MyLog]没有可放置面板的层 {layer}: {name}");
            return null;
        }
        var node = template.Instantiate(parent);
        var panel = node.GetComponent<BasePanel>();
        if (panel is null)
        {
            Log.Error($"[MyLog]面板模板没有 BasePanel: {path}");
            node.Remove();
            return null;
        }
        panel.UIPanelLayer = layer;
        panelDict[name] = panel;
        return panel;
    }
}

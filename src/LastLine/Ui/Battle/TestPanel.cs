/*
 * Wires a debug panel's buttons to the running battle and to the player's record. OnInit runs
 * once: it finds the fixed controls by path, gives each its action from ActionOf, and builds the
 * table lists if the tables are loaded. OnEnter checks the debug switch first, then makes sure the
 * lists exist, shows the panel and slows the clock; OnExit hides it and restores the speed. The
 * button actions look up the record, the hero and the enemy manager when they are clicked, through
 * cached fields filled on demand.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The in-fight debug panel: the level, the hero's attack speed and attack, the hp and attack of every live enemy,
/// a full heal, any enemy of the table spawned beside the hero, any skill card and any weapon or armor. While it
/// is open the battle runs at 0.001 of its speed; closing it sets speed 1. It exists only while the debug switch
/// of <see cref="Main"/> is on: the panel manager never builds it otherwise, and it refuses to open.
/// </summary>
public sealed class TestPanel : BasePanel
{
    /// <summary>
    /// Ends in a slash because the control paths in the table are appended to it directly.
    /// </summary>
    public const string Root = "bgImage/Scroll View/Viewport/Content/";
    public const float OpenTimeScale = 0.001f;
    public const int MaxLevel = 30;
    public const int Level29 = 29;
    public const float SpawnOffset = 6f;

    /// <summary>The nineteen controls found by path, with what each changes (0 for the one that is not wired).</summary>
    public static readonly (string Name, string Path, float Value)[] Controls =
    [
        ("Btn_addLevel", Root + "Group3/Btn_addLevel", 1),
        ("Btn_reduceLevel", Root + "Group3/Btn_reduceLevel", -1),
        ("Btn_reduceAtkSpeed", Root + "Group4/Content/Btn_reduceAtkSpeed", -0.5f),
        ("Btn_addAtkSpeed", Root + "Group4/Content/Btn_addAtkSpeed", 0.5f),
        ("Btn_reduceRepel", Root + "Group4/Content/Btn_reduceRepel", -0.5f),
        ("Btn_addRepel", Root + "Group4/Content/Btn_addRepel", 0.5f),
        ("Btn_addHp", Root + "Group4/Content/Btn_addHp", 0),
        ("Btn_reduceEnemy10000", Root + "Group5/Content/Btn_reduceEnemy10000", -10000),
        ("Btn_reduceEnemy1000", Root + "Group5/Content/Btn_reduceEnemy1000", -1000),
        ("Btn_reduceEnemy100", Root + "Group5/Content/Btn_reduceEnemy100", -100),
        ("Btn_addEnemy100", Root + "Group5/Content/Btn_addEnemy100", 100),
        ("Btn_addEnemy1000", Root + "Group5/Content/Btn_addEnemy1000", 1000),
        ("Btn_addEnemy10000", Root + "Group5/Content/Btn_addEnemy10000", 10000),
        ("Btn_reduceEnemyAtk10000", Root + "Group6/Content/Btn_reduceEnemyAtk10000", -10000),
        ("Btn_reduceEnemyAtk1000", Root + "Group6/Content/Btn_reduceEnemyAtk1000", -1000),
        ("Btn_reduceEnemyAtk100", Root + "Group6/Content/Btn_reduceEnemyAtk100", -100),
        ("Btn_addEnemyAtk100", Root + "Group6/Content/Btn_addEnemyAtk100", 100),
        ("Btn_addEnemyAtk1000", Root + "Group6/Content/Btn_addEnemyAtk1000", 1000),
        ("Btn_addEnemyAtk10000", Root + "Group6/Content/Btn_addEnemyAtk10000", 10000),
    ];

    // set in the template
    public UiButton? btn_level29;
    public Node? btn_content;
    public Node? skill_content;
    public Node? equip_content;
    /// <summary>
    /// Copied for enemy rows only; skill, weapon and armor rows all use skill_initTemplate.
    /// </summary>
    public Template? btn_initTemplate;
    public Template? skill_initTemplate;
    /// <summary>
    /// This button carries the full heal; Btn_addHp of the table gets no listener.
    /// </summary>
    public UiButton? btn_heal;
    public UiButton? btn_close;

    public PlayerData? playerData;
    /// <summary>
    /// Can still point to a hero that is gone, so read it through Hero(), which drops such a
    /// reference first.
    /// </summary>
    public HeroBase? heroBase;
    public AIManager? aiManager;

    /// <summary>
    /// After OnInit holds an entry for each name in Controls; a control whose node is missing has
    /// two nulls, so a lookup by name still succeeds.
    /// </summary>
    private readonly Dictionary<string, (UiImage? Image, UiButton? Button)> controls = new(StringComparer.Ordinal);
    /// <summary>
    /// Set before any wiring, so a second OnInit cannot add the listeners twice and make one click
    /// act twice.
    /// </summary>
    private bool initialised;
    /// <summary>
    /// Kept apart from initialised because the lists may have to wait until OnEnter when the tables
    /// are not loaded at creation.
    /// </summary>
    private bool listsBuilt;

    /// <summary>Check scenes without the game's root may show the panel; the game itself follows its debug switch.</summary>
    internal static bool CheckScene;

    /// <summary>True while the debug switch is on (the scene setting of <see cref="Main"/>; it ships off).</summary>
    public static bool DebugOn => Main.HasInstance ? Main.instance.isDebug : CheckScene;

    /// <summary>The button of a control of the table, or null.</summary>
    public UiButton? ControlButton(string name) => controls.TryGetValue(name, out var c) ? c.Button : null;

    protected override void OnCreated() => OnInit();

    public override void OnInit()
    {
        if (initialised) return;
        initialised = true;
        base.OnInit();
        foreach (var (name, path, value) in Controls)
        {
            var node = Node.Find(path);
            if (node is null)
            {
                MyDebuger.LogError("TestPanel 模板缺少 " + path);
                controls[name] = (null, null);
                continue;
            }
            var button = node.GetComponent<UiButton>();
            controls[name] = (node.GetComponent<UiImage>(), button);
            // Btn_addHp is kept out here; otherwise it would fall to the last arm of ActionOf and
            // call the enemy hp change with 0.
            if (button is null) MyDebuger.LogError("TestPanel 的 " + path + " 不是按钮");
            else if (name != "Btn_addHp") button.OnClick.AddListener(ActionOf(name, value));
        }
        aiManager = AIManager.instance;
        if (btn_content is null || skill_content is null || equip_content is null || btn_initTemplate is null || skill_initTemplate is null)
            MyDebuger.LogError("TestPanel 模板没有设置列表容器或按钮模板");

        btn_heal?.OnClick.AddListener(Heal);
        btn_level29?.OnClick.AddListener(() => SetLevel(Level29));
        btn_close?.OnClick.AddListener(Close);
        // With the tables not loaded yet the lists stay unbuilt, and listsBuilt stays false so
        // that OnEnter can build them.
        if (DataManager.instance.IsLoaded) BuildLists();
    }

    /// <summary>The enemy, skill and equipment buttons, one per table row, in the tables' order.</summary>
    private void BuildLists()
    {
        if (listsBuilt) return;
        listsBuilt = true;
        var data = DataManager.instance;
        foreach (var row in data.aiDataDic.Values)
        {
            int id = row.enemy_ID;
            AddButton(btn_initTemplate, btn_content, id, row.enemy_tips ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture), () => Spawn(id));
        }
        foreach (var row in data.skillDataDic.Values)
        {
            var card = row;
            AddButton(skill_initTemplate, skill_content, card.skill_ID, row.skill_tips ?? "", () => GrantSkill(card));
        }
        // Weapons and armors share one container, weapons first; the flag passed to GiveEquip
        // tells the two apart.
        foreach (var row in data.weaponDataDic.Values)
        {
            int id = row.weapon_ID;
            AddButton(skill_initTemplate, equip_content, id, row.weapon_tips ?? "", () => GiveEquip(id, false));
        }
        foreach (var row in data.armorDataDic.Values)
        {
            int id = row.armor_ID;
            AddButton(skill_initTemplate, equip_content, id, row.armor_tips ?? "", () => GiveEquip(id, true));
        }
        // Runs after both loops, so the layout takes in the weapon and armor buttons together.
        equip_content?.GetComponent<UiLayoutGroup>()?.Rebuild();
    }

    /// <summary>
    /// The attack prefixes must be tested before the last arm, which takes every remaining name as
    /// an enemy hp change: Btn_reduceEnemyAtk100 changes attack by -100, Btn_reduceEnemy100 changes
    /// hp by -100. Level steps stop at 1 and MaxLevel, so adding at 30 sets 30 again.
    /// </summary>
    private Action ActionOf(string name, float value) => name switch
    {
        "Btn_addLevel" => () => SetLevel(Math.Min(MaxLevel, Record.curPlayLevel + 1)),
        "Btn_reduceLevel" => () => SetLevel(Math.Max(1, Record.curPlayLevel - 1)),
        "Btn_reduceAtkSpeed" or "Btn_addAtkSpeed" => () => Hero()?.ChangeAttackSpeed(value),
        "Btn_reduceRepel" => () => Hero()?.SubAttackForce(value),
        "Btn_addRepel" => () => Hero()?.AddAttackForce(value),
        _ when name.StartsWith("Btn_reduceEnemyAtk", StringComparison.Ordinal) || name.StartsWith("Btn_addEnemyAtk", StringComparison.Ordinal)
            => () => (aiManager ??= AIManager.instance).ChangeAllEnemyAtkForTest(value),
        _ => () => (aiManager ??= AIManager.instance).ChangeAllEnemyHpForTest(value),
    };

    /// <summary>
    /// The label must sit on the template's first child. A missing label or button is logged and
    /// the copy stays in the list; without a button it does nothing.
    /// </summary>
    private static void AddButton(Template? template, Node? content, int id, string text, Action action)
    {
        if (template is null || content is null) return;
        var node = template.Instantiate(content);
        node.Name = "Btn_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture); // each copy by its row
        var label = node.Children.Count > 0 ? node.Children[0].GetComponent<UiText>() : null;
        if (label is not null) label.Text = text;
        else MyDebuger.LogError("TestPanel 的按钮模板第一个子物体没有文字");
        var button = node.GetComponent<UiButton>();
        if (button is null) MyDebuger.LogError("TestPanel 的按钮模板没有按钮");
        button?.OnClick.AddListener(action);
    }

    private PlayerData Record => playerData ??= PlayerDataManager.instance.playerData;

    /// <summary>
    /// A plain ??= would keep a hero that is gone, since the reference itself is not null; clearing
    /// it first makes the manager be asked again. The result can be null, so callers check it.
    /// </summary>
    private HeroBase? Hero()
    {
        if (Component.IsGone(heroBase)) heroBase = null;
        return heroBase ??= HeroManager.instance.GetHeroBase();
    }

    public override void OnEnter(object? obj)
    {
        // Refuses before the clock is touched, so a refused opening leaves the battle at its
        // speed.
        if (!DebugOn)
        {
            MyDebuger.LogError("调试面板只在调试模式下可用");
            Node.SetActive(false);
            return;
        }
        BuildLists();
        Node.SetActive(true);
        if (Node.Runtime is { } rt) rt.Clock.TimeScale = OpenTimeScale;
        OpenWindow();
        playerData ??= PlayerDataManager.instance.playerData;
    }

    /// <summary>Takes the hero when the panel has none.</summary>
    public void OpenWindow() => Hero();

    /// <summary>
    /// Leaves the time scale alone, so the battle stays slowed while the panel is only paused.
    /// </summary>
    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => Node.SetActive(true);

    public override void OnExit()
    {
        Node.SetActive(false);
        // Sets 1 outright; a different speed in force before the panel opened is not brought back.
        if (Node.Runtime is { } rt) rt.Clock.TimeScale = 1f;
    }

    /// <summary>The handler the original template left empty; nothing calls it.</summary>
    public void OnBtn_init3001Clicked() { }

    private void Close()
    {
        // When nothing was popped, OnExit is called directly, so the panel still hides and the
        // speed is still reset.
        if (!this.PopIfOnTop()) OnExit();
    }

    /// <summary>
    /// Does not limit the level itself; callers pass one in range. The broadcast follows the write,
    /// so listeners receive the record with the new level.
    /// </summary>
    private void SetLevel(int level)
    {
        var pd = Record;
        pd.curPlayLevel = level;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
    }

    private void Spawn(int id)
    {
        var hero = Hero();
        if (hero is null)
        {
            MyDebuger.LogError("TestPanel: 没有英雄，不能生成敌人 " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var at = hero.Node.Position;
        // Picks a side at random: with the hero at x = 2 the enemy appears at x = 8 or x = -4,
        // with y and z unchanged.
        float dx = RandomUtils.RandomRange(0f, 1f) > 0.5f ? SpawnOffset : -SpawnOffset;
        (aiManager ??= AIManager.instance).AddAI(id, at + new Vector3(dx, 0, 0), false, 1, false);
    }

    private void Heal()
    {
        // Adds the whole current maximum rather than the missing part; without a hero the click
        // does nothing.
        if (Hero() is { } hero) hero.AddHp(hero.nowMaxHp);
    }

    private void GrantSkill(SkillData card)
    {
        var pd = Record;
        // A card already in the pool, matched by skill_ID, is ignored before anything changes, so
        // repeated clicks do not apply its attributes again.
        if (pd.cardPool.Any(c => c.skill_ID == card.skill_ID)) return;
        pd.cardPool.Add(card);
        HeroLink.EnableSkill?.Invoke(card);
        PlayerDataManager.instance.HandlePlayerFightAttr(card);
    }

    /// <summary>
    /// Both kinds go into the record by id; GET_EQUIP is sent from here for armor only.
    /// </summary>
    private void GiveEquip(int id, bool armor)
    {
        Record.HandleRewardEquip(id);
        if (armor) EventCenter.Broadcast(EventDefine.GET_EQUIP);
    }
}

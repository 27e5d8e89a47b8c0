/*
 * Tests the chest draw at two levels: WeightedDraw.Pick alone with hand-made weights, and the
 * shop's reward panel in a booted game. A draw picks one goods text by weight, then one of the
 * item ids separated by bars in it, and looks up the equipment that item names. Tests that need a
 * known outcome replace a table row through Row before drawing or tapping a chest button. The
 * panel's _isNormal chooses the chest when a draw is called directly. Fixed seeds keep the
 * statistical tests repeatable.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Randomness;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>The chests' weighted draw: the table's weights, the pieces of a goods text, the grant, and broken rows.</summary>
public class ShopDrawTests
{
    private const string C = "Scroll View/Viewport/Content/";

    /// <summary>
    /// Overwrites the box's row in the DataManager singleton, so it belongs after the boot and
    /// before the opening it should affect. Slots not given stay null with weight 0, and more than
    /// five goods would run past the arrays.
    /// </summary>
    private static void Row(int boxId, params (string goods, float p)[] goods)
    {
        var row = new BoxProbability { box_ID = boxId, box_tips = "test" };
        string?[] g = new string?[5];
        float[] p = new float[5];
        for (int i = 0; i < goods.Length; i++) (g[i], p[i]) = goods[i];
        (row.box_goods1, row.box_goods2, row.box_goods3, row.box_goods4, row.box_goods5) = (g[0], g[1], g[2], g[3], g[4]);
        (row.box_probability1, row.box_probability2, row.box_probability3, row.box_probability4, row.box_probability5) = (p[0], p[1], p[2], p[3], p[4]);
        DataManager.instance.boxProbabilityDataDic[boxId] = row;
    }

    /// <summary>
    /// The order of the arguments matters: the draw walks the entries in insertion order while
    /// adding up their weights.
    /// </summary>
    private static OrderedDictionary<string, float> Weights(params (string k, float w)[] e)
    {
        var d = new OrderedDictionary<string, float>();
        foreach (var (k, w) in e) d.Add(k, w);
        return d;
    }

    /// <summary>
    /// The weights 0, 0, 50, 50, 0 give the running sums 0, 0, 50, 100, 100. The number 50 is
    /// reached by c, 50.01 needs d, and 100 is reached by d before e gets its turn, so a trailing
    /// entry of weight 0 is not drawn.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]      // exactly 0 picks the first entry even with weight 0
    [InlineData(0.01f, "c")]
    [InlineData(50f, "c")]
    [InlineData(50.01f, "d")]
    [InlineData(100f, "d")]    // the total itself is reached by the last weighted entry
    public void The_first_entry_whose_running_sum_reaches_the_number_wins(float r, string won) =>
        Assert.Equal(won, WeightedDraw.Pick(Weights(("a", 0), ("b", 0), ("c", 50), ("d", 50), ("e", 0)), r, "fallback"));

    [Fact]
    public void A_number_no_entry_reaches_is_logged_and_gives_the_fallback()
    {
        using var h = new GameHarness();
        h.BootToGame();
        h.EnableGameLog();
        // The only entry adds up to 10, which 10.5 exceeds, so the walk ends without a winner.
        Assert.Equal("211", WeightedDraw.Pick(Weights(("a", 10)), 10.5f, "211"));
        Assert.True(h.Logs.Contains("没有随机到，随机数为：10.5"));
    }

    /// <summary>
    /// Many seeded draws through the real opening path (draw, piece, item row, grant): each goods text comes up
    /// as often as its weight says, within 1.5 percentage points (over 4 standard deviations at this count), and
    /// the pieces of a text about equally often.
    /// </summary>
    [Theory]
    [InlineData(true, 801)]
    [InlineData(false, 802)]
    public void Draw_frequencies_follow_the_table_weights(bool normal, int boxId)
    {
        const int draws = 20000;
        var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath, seed: 97);
        using var harness = h;
        var data = DataManager.instance;
        var row = data.boxProbabilityDataDic[boxId];
        var goods = new[] { row.box_goods1!, row.box_goods2!, row.box_goods3!, row.box_goods4!, row.box_goods5! };
        var weights = new[] { row.box_probability1, row.box_probability2, row.box_probability3, row.box_probability4, row.box_probability5 };
        // Goods texts hold item ids while draws return equipment ids, so each piece goes through
        // the item table first, as 211 leads to 10011. Add throws on a repeated key, which
        // enforces that an equipment belongs to one text; otherwise a draw couldn't be traced back
        // to its group.
        var groupOfEquip = new Dictionary<int, int>();
        for (int g = 0; g < 5; g++)
            foreach (var piece in goods[g].Split('|'))
                groupOfEquip.Add(data.inventoryDataDic[int.Parse(piece)].equip_ID, g); // each equipment in one text only

        var chests = shop.ShopRewardPanel!;
        chests._isNormal = normal;
        var perGroup = new int[5];
        var perEquip = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            var (id, _) = chests.GetEquipId();
            perGroup[groupOfEquip[id]]++;
            perEquip[id] = perEquip.GetValueOrDefault(id) + 1;
        }
        // Dividing by the sum makes the expected shares right whatever total the table's weights
        // add up to.
        float total = weights.Sum();
        for (int g = 0; g < 5; g++)
        {
            double seen = perGroup[g] / (double)draws, expected = weights[g] / total;
            Assert.True(Math.Abs(seen - expected) < 0.015, $"goods text {g + 1}: {seen:P2} drawn, {expected:P2} expected");
            // the pieces of one text share its draws evenly (within 25% of the even share, or 4 sd for rare texts)
            var pieces = goods[g].Split('|').Select(p => data.inventoryDataDic[int.Parse(p)].equip_ID).ToArray();
            // The allowed gap is the larger of two limits. At an even share of 1000 it is 250, as
            // 25% outweighs 4 * 31.6 + 2, about 128. At 100 it is 42, as 4 * 10 + 2 outweighs 25,
            // because small counts scatter more in proportion.
            double even = perGroup[g] / (double)pieces.Length;
            foreach (var e in pieces)
                Assert.True(Math.Abs(perEquip.GetValueOrDefault(e) - even) <= Math.Max(0.25 * even, 4 * Math.Sqrt(even) + 2),
                    $"equipment {e}: {perEquip.GetValueOrDefault(e)} of {perGroup[g]} in text {g + 1}");
        }
        // A logged miss would mean that fallback results had been counted among the draws.
        Assert.False(h.Logs.Contains("没有随机到"));
    }

    [Fact]
    public void A_goods_text_of_three_ids_yields_each_item_a_third_of_the_time()
    {
        var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath, seed: 5);
        using var harness = h;
        // A single text with the whole weight leaves only the choice between its three pieces to
        // chance.
        Row(ShopRewardPanel.NormalBoxId, ("211|212|213", 1f));
        var chests = shop.ShopRewardPanel!;
        chests._isNormal = true;
        var counts = Enumerable.Range(0, 6000).Select(_ => chests.GetEquipId().id).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([10011, 10012, 10013], counts.Keys.Order());
        // An even split is 2000 each. The standard deviation is about 37, so a margin of 200 is
        // more than five of them.
        Assert.All(counts.Values, n => Assert.InRange(n, 1800, 2200));
    }

    [Fact]
    public void The_same_seed_draws_the_same_chests()
    {
        // Each run boots its own game from the same seed, so that nothing of the first run's
        // random state carries into the second. ToList makes the draws happen before the harness
        // is disposed.
        List<int> Run()
        {
            var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath, seed: 31);
            using var harness = h;
            var chests = shop.ShopRewardPanel!;
            chests._isNormal = false;
            return Enumerable.Range(0, 50).Select(_ => chests.GetEquipId().id).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_draw_of_an_item_without_equipment_grants_nothing_and_is_logged()
    {
        var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath);
        using var harness = h;
        var pd = h.Record!;
        ShopPageKit.SetGold(100000);
        // 999 has no item row, 101 (gold) names no equipment, "x" is no number
        Row(ShopRewardPanel.NormalBoxId, ("999", 0.4f), ("101", 0.3f), ("x", 0.3f));
        int bag = pd.equipList.Count;
        var frags = pd.equipFragDic.Values.Sum();
        Tap(h, shop, C + "normalBg/Btn_cost10");
        var chests = shop.ShopRewardPanel!;
        // A draw that yields nothing is kept as id 0, so ten draws still leave ten entries. Those
        // zeros must not reach the bag, which the checks below confirm.
        Assert.Equal(Enumerable.Repeat(0, 10), chests.LastDraws);
        Assert.Equal((bag, frags), (pd.equipList.Count, pd.equipFragDic.Values.Sum()));
        Assert.DoesNotContain(pd.equipList, e => e.id == 0);
        Assert.True(h.RunUntil(() => !chests.IsOpening, 400));
        Assert.All(chests.gUIEquipRewards, c => Assert.False(c.Node.ActiveSelf)); // no cell shows a stale item
        Assert.True(h.Logs.Contains("跳过"));
        // Broken rows have to be skipped by plain checks, not by an exception that was caught and
        // logged.
        Assert.False(h.Logs.Contains("Exception"));
    }

    [Fact]
    public void A_bagged_item_turns_into_fragments_and_says_so_and_the_worn_weapon_too_without_the_label()
    {
        var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath);
        using var harness = h;
        var pd = h.Record!;
        ShopPageKit.SetGold(100000);
        pd.WeaponEquip.SetData(10011, 1);
        // Leaves 10011 worn but not in the bag, and 10012 in the bag exactly once after the next
        // line, so the two kinds of ownership are tested apart.
        pd.equipList.RemoveAll(e => e.id == 10011 || e.id == 10012);
        pd.equipList.Add(new EquipSaveData(10012, 1));
        var chests = shop.ShopRewardPanel!;
        var extra = chests.Node.Find("Txt_extra")!;
        using var seen = new ShopPageKit.Achievements();
        int getEquip = 0;
        Action onGet = () => getEquip++;
        // The listener is registered on the static EventCenter, so it is removed in the finally
        // block; otherwise it would go on counting in later tests.
        EventCenter.AddListener(EventDefine.GET_EQUIP, onGet);
        try
        {
            Row(ShopRewardPanel.NormalBoxId, ("211", 1f)); // the worn rifle
            int rifle = pd.GetEquipFrag(10011);
            Tap(h, shop, C + "normalBg/Btn_costOne");
            Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
            // The two phases add up to 0.70 s, so 0.72 s lies just past the opening, when the
            // reward sound is due.
            h.StepSeconds(0.72); // the chest opens after 0.35 s shut and 0.35 s opening
            Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
            Assert.True(h.RunUntil(() => !chests.IsOpening, 400));
            // An owned piece of equipment is paid out as 10 fragments. A worn one counts as owned
            // as well, but does not bring up the extra label.
            Assert.Equal(rifle + 10, pd.GetEquipFrag(10011));
            Assert.False(extra.ActiveSelf);

            Row(ShopRewardPanel.NormalBoxId, ("212", 1f)); // in the bag
            int smg = pd.GetEquipFrag(10012);
            Tap(h, chests.Node, "Btn_costAgain");
            Assert.True(h.RunUntil(() => !chests.IsOpening, 400));
            Assert.Equal(smg + 10, pd.GetEquipFrag(10012));
            Assert.True(extra.ActiveSelf);
            // The label sits at a different height for one result, here -43, than for ten, where
            // -170 is checked below.
            Assert.Equal(-43f, extra.GetComponent<Engine.UI.UiRect>()!.Position.Y);
            Assert.Single(pd.equipList, e => e.id == 10012);

            Row(ShopRewardPanel.NormalBoxId, ("213", 1f)); // new: enters the bag at level 1
            Tap(h, chests.Node, "Btn_tenOpen");
            Assert.True(h.RunUntil(() => !chests.IsOpening, 400));
            Assert.Single(pd.equipList, e => e.id == 10013 && e.level == 1);
            // The first of the ten draws puts the item in the bag, and the other nine find it
            // owned and give 9 * 10 = 90 fragments.
            Assert.Equal(90, pd.GetEquipFrag(10013));
            Assert.True(extra.ActiveSelf); // nine of the ten were owned by then
            Assert.Equal(-170f, extra.GetComponent<Engine.UI.UiRect>()!.Position.Y);
            Assert.All(chests.gUIEquipRewards, c => Assert.Equal(10013, c.ShownId));
            // The filter drops unrelated achievement broadcasts. Each opening reports once with
            // its number of chests, so the ten-fold one counts as a single entry of 10.
            Assert.Equal([("抽普通宝箱", 1), ("抽普通宝箱", 1), ("抽普通宝箱", 10)], seen.Seen.Where(s => s.name.StartsWith("抽")));
            Assert.True(getEquip >= 3);
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, onGet);
        }
    }

    [Fact]
    public void An_opening_paid_before_the_page_is_hidden_is_granted_once_and_finished_when_it_shows_again()
    {
        var (h, shop) = ShopPageKit.Boot<ShopPanel>(ShopPanel.TemplatePath);
        using var harness = h;
        var pd = h.Record!;
        // Exactly the price of ten rare chests, as the balance of 0 at the end shows.
        ShopPageKit.SetDiamonds(1000);
        Row(ShopRewardPanel.RareBoxId, ("213", 1f));
        pd.equipList.RemoveAll(e => e.id == 10013);
        int frags = pd.GetEquipFrag(10013);
        Tap(h, shop, C + "rareBg/Btn_costGem10");
        // Leaves the page straight after the tap, while the chests are still opening, and the 5
        // seconds that follow pass with it closed.
        shop.OnExit(); // a tab tap while the chests open
        h.StepSeconds(5);
        shop.OnEnter(null);
        h.Step();
        var chests = shop.ShopRewardPanel!;
        // One step after returning the opening must already be over, with its closing button shown
        // and the group of ten at full size, or the player would be stuck in a half-played
        // animation.
        Assert.False(chests.IsOpening);
        Assert.True(chests.Node.Find("Btn_noThank")!.ActiveSelf);
        Assert.Equal(1f, chests.Go_tenGroup!.LocalScale.X, 2);
        Assert.Single(pd.equipList, e => e.id == 10013);
        // One item enters the bag and nine become 90 fragments. A second grant would find all ten
        // owned and add another 100.
        Assert.Equal(frags + 90, pd.GetEquipFrag(10013));
        Assert.Equal(0, ShopPageKit.Diamonds);
    }

    /// <summary>
    /// Resolves a path relative to the given root and clicks the node by its full path, so a
    /// misspelt path fails here with a null reference and not as a click that does nothing.
    /// </summary>
    private static void Tap(GameHarness h, Engine.Scenes.Node root, string path) => h.Click(root.Find(path)!.Path);

    private static void Tap(GameHarness h, ShopPanel shop, string path) => Tap(h, shop.Node, path);
}

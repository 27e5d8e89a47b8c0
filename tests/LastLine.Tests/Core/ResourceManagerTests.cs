/*
 * Checks how assets are found, cached and reported missing, from plain paths up to named assets,
 * path tables and atlas sprites. Failures are expected to come back as null or an empty table plus
 * a log line, so many tests read the captured log beside the result. The asset cache and the
 * package override are static, which is why all static state is reset before and after each test.
 */
using LastLine.Core;
using LastLine.Engine.Content;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class ResourceManagerTests : IDisposable
{
    private readonly LastLine.Engine.Diagnostics.MemoryLogSink _log;

    public ResourceManagerTests()
    {
        StaticState.ResetAll();
        // The sink is not handed to anything, so constructing it is what starts the capture; it
        // must exist before a test triggers the messages it looks for.
        _log = new LastLine.Engine.Diagnostics.MemoryLogSink();
    }

    public void Dispose()
    {
        _log.Dispose();
        StaticState.ResetAll();
    }

    [Theory]
    [InlineData("Assets/Editor/GameConfiguration", true)]
    [InlineData("GameConfiguration", true)]
    [InlineData("Assets/Editor/", false)]
    [InlineData("", false)]
    [InlineData("Assets/Editor/NoSuchSettings", false)]
    public void Load_drops_the_editor_prefix_and_gives_null_for_nothing(string path, bool found)
    {
        // "Assets/Editor/" has nothing left once the prefix is dropped, so it must end like the
        // empty path, in null rather than an exception.
        var config = ResourceManager.Load<GameConfiguration>(path);
        Assert.Equal(found, config is not null);
        if (found) Assert.Equal("PlayerData.txt", config!.saveDataFileName);
    }

    [Fact]
    public void The_interface_atlases_preload()
    {
        Assert.Equal(ResourceManager.PreloadedAtlases.Length, ResourceManager.PreloadAtlases());
        ResourceManager.UnloadUnusedAssets();
        Assert.NotNull(ResourceManager.Load<SpriteAtlas>("Atlases/ui")); // loads again after an unload
    }

    [Fact]
    public void A_path_that_leaves_the_content_folder_loads_nothing()
    {
        Assert.Null(ResourceManager.LoadText("../../etc/passwd"));
        // This path begins inside Res but climbs two levels, ending above the content folder, so
        // looking only at how a path starts would not stop it.
        Assert.Null(ResourceManager.LoadText("Res/../../outside"));
    }

    /// <summary>
    /// Roots are joined to the name as they stand: the audio root ends in "Public" without a slash,
    /// hence "Publicclick". A kind outside the enum gives an empty path.
    /// </summary>
    [Theory]
    [InlineData(AssetsEnum.Icon, "icon_coin", "Res/Textures/NormalIcon/icon_coin")]
    [InlineData(AssetsEnum.Audio, "click", "Res/Sound/Publicclick")]
    [InlineData(AssetsEnum.UITemplate, "GUIReward", "Res/Prefabs/UI/GUIReward")]
    [InlineData((AssetsEnum)9, "x", "")]
    public void Named_assets_sit_under_their_kind_s_root(AssetsEnum kind, string name, string expected) =>
        Assert.Equal(expected, ResourceManager.GetResPath(name, kind));

    [Fact]
    public void Named_assets_are_cached_by_name_across_kinds_and_a_miss_caches_nothing()
    {
        var coin = ResourceManager.LoadResAsset<Sprite>("icon_coin", AssetsEnum.Icon);
        Assert.NotNull(coin);
        Assert.Same(coin, ResourceManager.LoadResAsset<Sprite>("icon_coin", AssetsEnum.TexBg)); // the kind is not compared
        Assert.Single(ResourceManager.dicAllAsset);

        Assert.Null(ResourceManager.LoadResAsset<Sprite>("icon_nothing", AssetsEnum.Icon));
        Assert.True(_log.Contains("加载的资源不存在assetName=icon_nothing"));
        // The count is still one, from icon_coin, so a failed load leaves no null entry behind
        // that a later request would hit.
        Assert.Single(ResourceManager.dicAllAsset);

        Assert.Null(ResourceManager.LoadResAsset<string>("icon_coin", AssetsEnum.Icon)); // cached as a sprite
        Assert.True(_log.Contains("资源类型不符 assetName=icon_coin"));
    }

    [Fact]
    public void An_untyped_named_load_takes_the_same_path_and_cache_as_a_typed_one()
    {
        var any = ResourceManager.LoadResAsset("icon_coin", AssetsEnum.Icon);
        Assert.IsType<Sprite>(any);
        Assert.Same(any, ResourceManager.LoadResAsset<Sprite>("icon_coin", AssetsEnum.Icon));
        Assert.Single(ResourceManager.dicAllAsset);
        Assert.Null(ResourceManager.LoadResAsset("icon_nothing", AssetsEnum.Icon));
        // Kind 9 resolves to an empty path, and the load then ends in the same null and log
        // message as a missing file.
        Assert.Null(ResourceManager.LoadResAsset("x", (AssetsEnum)9));
        Assert.True(_log.Contains("加载的资源为空assetName=icon_nothing"));
        Assert.True(_log.Contains("加载的资源为空assetName=x"));
        Assert.Single(ResourceManager.dicAllAsset);
    }

    [Fact]
    public void Path_tables_keep_the_first_of_repeated_ids_and_survive_broken_rows()
    {
        // a row of the wrong shape costs that row only, as in every other packaged table
        var map = AssetPathTable.ParseIds("""[ {"Id":1,"path":"A"}, {"Id":2,"path":""}, {"Id":1,"path":"B"}, {"Id":"x","path":"D"}, {"Id":3,"path":"C"} ]""", "T");
        // Traced by row: 1 keeps "A", 2 is dropped for its empty path, the second 1 is logged as a
        // repeat, "x" is unreadable, and 3 is still read. The log counts rows from one, so "x" is
        // row 4.
        Assert.Equal(new Dictionary<int, string> { [1] = "A", [3] = "C" }, map);
        Assert.True(_log.Contains("T 中重复的 id 1"));
        Assert.True(_log.Contains("配置表 T 第 4 行无法读取"));
        var panels = AssetPathTable.ParsePanels("""[ {"panelType":"HallPanel","path":"P"}, {"panelType":7,"path":"Q"}, {"panelType":"Shop","path":"S"} ]""", "U");
        // The row whose panelType is the number 7 is dropped, and the rows on both sides of it
        // stay.
        Assert.Equal(["HallPanel", "Shop"], panels.Keys);
        Assert.Empty(AssetPathTable.ParseIds("{ not json", "Broken"));
        Assert.True(_log.Contains("配置表 Broken 无法解析"));
        Assert.Empty(AssetPathTable.ReadIds("NoSuchTable"));
        Assert.True(_log.Contains("缺少配置表 NoSuchTable"));
    }

    [Fact]
    public void Sprites_come_from_an_atlas_loaded_once_and_misses_leave_the_image_alone()
    {
        // 8 by 8 pixels at four bytes each makes the 256 bytes.
        var tex = new Texture("tips", 8, 8) { Pixels = new byte[256] };
        var one = new Sprite("Res/SpriteAtlas/commontipsbg/1", tex, new RectF(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        int loads = 0;
        // Answers only for this one atlas path and type, and counts those answers; the heroicon
        // request below therefore gets null from here.
        PackagedAssets.Override = (path, type) =>
        {
            if (path != "Res/SpriteAtlas/commontipsbg" || type != typeof(SpriteAtlas)) return null;
            loads++;
            return new SpriteAtlas("commontipsbg", tex, [one]);
        };
        var runtime = new LastLine.Engine.Runtime(seed: 1);
        runtime.Scenes.Register("T", _ => { });
        runtime.Scenes.Load("T");
        var image = runtime.Scenes.Active.CreateNode("Img_bg").AddComponent<UiImage>();

        SpritesManager.GetCommonTipsBg(image, 1);
        Assert.Same(one, image.Sprite);
        SpritesManager.GetCommonTipsBg(image, 1);
        Assert.Equal(1, loads);

        // The atlas holds only sprite 1, so asking for 2 must log and keep the old picture instead
        // of blanking the image.
        SpritesManager.GetCommonTipsBg(image, 2);
        Assert.Same(one, image.Sprite);
        Assert.True(_log.Contains("find atlas, but sp not in atlas， atlascommontipsbg, sprite:2"));
        SpritesManager.SetSprite(image, "heroicon", "1");
        Assert.True(_log.Contains("Load sprite atlas null, atlasName: heroicon"));
        Assert.Same(one, image.Sprite);
    }
}

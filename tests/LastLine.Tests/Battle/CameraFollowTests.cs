/*
 * Checks that the battle camera follows its target sideways and that two background tiles leapfrog
 * each other so the road always fills the view. The constructor loads the real Game scene into a
 * headless runtime, adds a bare node as the hero, then calls SetTra and ResetPos, which leaves the
 * camera at 0 and the tiles at 0 and 12. Tests of following move the hero and step the host one
 * frame, while tests of the tile rules place the camera by hand and call Leapfrog directly. The
 * camera reads the game state and chapter from the shared player record, so tests steer it by
 * changing that record.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Hosting;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;

namespace LastLine.Tests.Battle;

/// <summary>The battle scene template's camera and background sets, with a stand-in hero that walks.</summary>
public sealed class CameraFollowTests : GameTestBase
{
    private const float Tile = 12f;
    /// <summary>
    /// Half the width the camera sees. One 12-unit tile covers the view only while the camera is
    /// within 6 - 5.4 = 0.6 units of its centre, which is why a second tile must always adjoin it.
    /// </summary>
    private const float HalfView = 5.4f;

    private readonly Runtime _runtime = new(seed: 1);
    private readonly HeadlessHost _host;
    private readonly CameraFollow _camera;
    private readonly Node _hero;
    private readonly PlayerData _record;

    public CameraFollowTests()
    {
        _record = PlayerDataManager.instance.playerData;
        // The camera stands still outside play, so without this no test could see it move.
        _record.gameState = GameState.Play;
        _record.curPlayChapter = 1;
        _host = new HeadlessHost(_runtime, new FixedStepSource(1.0 / 60.0));
        var scene = ContentManager.Current.Load<Template>("Res/Scenes/Game");
        Assert.NotNull(scene);
        _runtime.Scenes.Register("Game", s => scene!.InstantiateInto(s));
        _runtime.Scenes.Load("Game");
        _camera = _runtime.Scenes.FindComponent<CameraFollow>()!;
        Assert.NotNull(_camera);
        _hero = _runtime.Scenes.Active.CreateNode("Player");
        _host.Step();
        _camera.SetTra(_hero);
        // Must run before any check of the tiles: background1 and background2 stay null until
        // ResetPos has picked the chapter's set.
        _camera.ResetPos();
    }

    private float CameraX => _camera.Node.Position.X;
    private (float A, float B) Tiles => (_camera.background1!.Node.Position.X, _camera.background2!.Node.Position.X);

    private void AssertRoadCoversTheView()
    {
        var (a, b) = Tiles;
        Assert.Equal(Tile, MathF.Abs(a - b), 3);          // side by side: no gap, no overlap
        // A tile's position is its centre, so the road reaches half a tile beyond each one. With
        // tiles at 0 and 12 it spans -6 to 18, which covers the view of -5.4 to 5.4 around a
        // camera at 0.
        float left = MathF.Min(a, b) - Tile / 2, right = MathF.Max(a, b) + Tile / 2;
        Assert.True(left <= CameraX - HalfView && right >= CameraX + HalfView,
            $"camera {CameraX}: the road spans {left}..{right}");
    }

    /// <summary>Walks the hero by <paramref name="distance"/> at <paramref name="speed"/> units a frame, checking the road every frame.</summary>
    private void Walk(float distance, float speed)
    {
        // Rounding up keeps each step at or below the wanted speed while the steps still add up to
        // the distance. For 300 units at 0.23 that is 1305 frames of about 0.2299. The sign stays
        // in the distance, so a negative one walks left.
        int frames = (int)MathF.Ceiling(MathF.Abs(distance) / speed);
        float step = distance / frames;
        for (int i = 0; i < frames; i++)
        {
            _hero.LocalPosition += new Vector3(step, 0, 0);
            _host.Step();
            Assert.Equal(_hero.Position.X, CameraX, 3);
            AssertRoadCoversTheView();
        }
    }

    [Fact]
    public void The_camera_follows_the_hero_sideways_only()
    {
        var start = _camera.Node.Position;
        _hero.LocalPosition = new Vector3(3.5f, -2f, 0);
        _host.Step();
        Assert.Equal(new Vector3(3.5f, start.Y, start.Z), _camera.Node.Position);
    }

    /// <summary>
    /// Each row breaks one condition and leaves the others in order, so a check dropped from the
    /// camera fails its own row. The expected 0 is where ResetPos left the camera.
    /// </summary>
    [Theory]
    [InlineData(GameState.Pause, 1f, true)]
    [InlineData(GameState.Select, 1f, true)]
    [InlineData(GameState.Over, 1f, true)]
    [InlineData(GameState.Play, 0f, true)]     // time stopped
    [InlineData(GameState.Play, 1f, false)]    // no target
    public void The_camera_stays_outside_play_when_time_stands_or_without_a_target(GameState state, float timeScale, bool target)
    {
        _record.gameState = state;
        _runtime.Clock.TimeScale = timeScale;
        if (!target) _camera.SetTra(null);
        _hero.LocalPosition = new Vector3(4, 0, 0);
        _host.Step();
        Assert.Equal(0f, CameraX);
    }

    /// <summary>
    /// Tips is the one state besides Play in which these tests expect movement; Pause, Select and
    /// Over hold the camera.
    /// </summary>
    [Fact]
    public void The_camera_follows_while_a_tip_shows()
    {
        _record.gameState = GameState.Tips;
        _hero.LocalPosition = new Vector3(-2, 0, 0);
        _host.Step();
        Assert.Equal(-2f, CameraX);
    }

    [Fact]
    public void Long_walks_both_ways_keep_the_road_unbroken_and_on_the_tile_grid()
    {
        AssertRoadCoversTheView();
        Walk(300, 0.23f);       // right, slower than a tile a frame
        Walk(-650, 0.37f);      // back past the start and far to the left
        Walk(120, 2.5f);        // a fast run right again
        var (a, b) = Tiles;
        // IEEERemainder gives the signed distance to the nearest multiple of 12, so a tile at
        // 23.9999 counts as nearly 0 off, where the plain remainder would give almost 12.
        foreach (var x in new[] { a, b })
            Assert.Equal(0f, MathF.IEEERemainder(x, Tile), 3);   // every tile still on the 12-unit grid: no drift
        // Both tiles must share one height, or the road would show a step at the seam.
        Assert.Equal(_camera.Chapter1background1!.Node.Position.Y, _camera.Chapter1background2!.Node.Position.Y);
    }

    [Fact]
    public void The_four_rules_run_in_order_within_one_frame()
    {
        _camera.SetTra(null);
        // The tiles start at 0 and 12. The first call moves the first tile to 12 + 12 = 24, and
        // the second tile stays because its rule was tested earlier in that call. The next call
        // then moves it to 24 + 12 = 36.
        _camera.Node.Position = new Vector3(30, 0, _camera.Node.Position.Z);
        _camera.Leapfrog();
        Assert.Equal((24f, 12f), Tiles);          // rule 2 moved the first tile; rule 1 was tested before it
        _camera.Leapfrog();
        Assert.Equal((24f, 36f), Tiles);

        _camera.ResetPos();
        // Leftwards the order works the other way: the second tile goes to 0 - 12 = -12, and the
        // first, tested after it, goes to -12 - 12 = -24 in the same call.
        _camera.Node.Position = new Vector3(-30, 0, _camera.Node.Position.Z);
        _camera.Leapfrog();
        Assert.Equal((-24f, -12f), Tiles);        // rule 3, then rule 4 in the same frame
    }

    /// <summary>
    /// The rows for 11 and 12 sit on either side of the switch between the sets.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(20, true)]
    public void The_chapter_picks_the_background_set(int chapter, bool second)
    {
        _record.curPlayChapter = chapter;
        // The chapter is read here, so a change to the record takes effect only with the next
        // reset.
        _camera.ResetPos();
        Assert.Equal(!second, _camera.Bg1!.ActiveSelf);
        Assert.Equal(second, _camera.Bg2!.ActiveSelf);
        Assert.Same(second ? _camera.Chapter12background1 : _camera.Chapter1background1, _camera.background1);
        Assert.Same(second ? _camera.Chapter12background2 : _camera.Chapter1background2, _camera.background2);
        Assert.Equal(Tile, _camera.backgroundWidth, 4);
        string set = second ? "Set12" : "Set1";
        Assert.Equal($"Res/Textures/Battle/{set}/background1", _camera.background1!.Sprite!.Name);
        Assert.Equal($"Res/Textures/Battle/{set}/background2", _camera.background2!.Sprite!.Name);
        AssertRoadCoversTheView();
    }

    [Fact]
    public void A_new_battle_starts_at_the_camera_origin_on_an_unbroken_road()
    {
        Walk(200, 0.3f);
        // The hero still stands at 200. ResetPos puts the camera at 0 and not at its target, and
        // no frame is stepped before the checks, since the next one would follow the hero again.
        _camera.ResetPos();
        Assert.Equal(0f, CameraX);
        Assert.Equal((0f, Tile), Tiles);
        AssertRoadCoversTheView();
        _record.curPlayChapter = 12;        // the next battle in the other set starts the same way
        _camera.ResetPos();
        Assert.Equal((0f, Tile), Tiles);
    }

    [Fact]
    public void The_tiles_stay_put_before_the_first_reset()
    {
        var fresh = _runtime.Scenes.Active.CreateNode("Cam2").AddComponent<CameraFollow>();
        fresh.Chapter1background1 = _camera.Chapter1background1;
        fresh.Chapter1background2 = _camera.Chapter1background2;
        // At 100 the camera is far past both tiles, so the rules would move them if they ran. They
        // must not, because this component has never been reset and has no active pair.
        fresh.Node.Position = new Vector3(100, 0, 0);
        var before = Tiles;
        fresh.Leapfrog();
        Assert.Null(fresh.background1);
        Assert.Equal(before, Tiles);
    }

    [Fact]
    public void A_set_without_its_tiles_is_logged_and_left_still()
    {
        // Only one tile is taken away, yet the whole pair is dropped, because a single tile cannot
        // leapfrog.
        _camera.Chapter1background2 = null;
        _camera.ResetPos();
        Assert.Null(_camera.background1);
        Assert.Contains(Errors, e => e.Contains("CameraFollow") && e.Contains("background set 1"));
        _hero.LocalPosition = new Vector3(50, 0, 0);
        _host.Step();
        Assert.Equal(50f, CameraX);       // the camera still follows
    }

    /// <summary>
    /// The strips must be children of the tiles: they then move with each jump and need no rule of
    /// their own.
    /// </summary>
    [Fact]
    public void The_strips_of_the_chapter_ride_on_the_road_tiles()
    {
        foreach (var (tile, strip) in new[] { ("Bg1/Chapter1background1", "GroundBg1"), ("Bg1/Chapter1background2", "GroundBg2"),
                     ("Bg2/Chapter12background1", "GroundBg11"), ("Bg2/Chapter12background2", "GroundBg22") })
        {
            var node = _runtime.Scenes.Find(tile);
            Assert.NotNull(node);
            var r = node!.Find(strip)?.GetComponent<SpriteRenderer>();
            Assert.NotNull(r);
            Assert.Equal("Background", r!.SortingLayer);
            Assert.Equal("Ground", node.GetComponent<SpriteRenderer>()!.SortingLayer);
        }
    }
}

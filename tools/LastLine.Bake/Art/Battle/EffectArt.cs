/*
 * Generates the effect templates, their sprite animations and the pictures both refer to, all in
 * memory. Build fills one PartSheet through Pictures, then describes each effect as a tree of
 * TemplateNodes and collects the written JSON in a list of paths and texts. Small local functions
 * supply the repeated parts: P for the fields of an emitter, Sprite for an animated picture,
 * Effect and Animation for adding a file. Templates, animations and pictures are tied together by
 * name strings alone, so a renamed picture or animation must be changed wherever it is used.
 * BattleArt merges the result with the other generators, and BattleAssetBaker writes or checks the
 * JSON.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The battle effects of the effect table, ids 2 to 18, as templates "Res/Prefabs/Effect/&lt;name&gt;" built from
/// particle emitters, sprites and sprite animators on the sorting layer "Effect", with their pictures under
/// "Res/Textures/Effects". The root of each effect is the object the effect system places, follows and scales;
/// everything that moves by itself sits on its children. Particle pictures are drawn light, to be tinted by the
/// emitters' colours.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Serves both as the sheet's folder and as the start of the references that Res makes, so
    /// pictures and templates move together.
    /// </summary>
    const string Folder = "Res/Textures/Effects";
    /// <summary>
    /// BattleAssetBaker does not list this folder in its OwnedFolders, so a template left here
    /// after a rename is neither deleted nor reported. The animations lie under "Res/Animations",
    /// which is listed, so leftovers there are removed by a bake.
    /// </summary>
    public const string TemplateFolder = "Res/Prefabs/Effect";
    const string AnimFolder = "Res/Animations/Effects";

    /// <summary>Effect id and template name (the rows "EffectPath" needs; id 1, the coin of the hall, is the interface's).</summary>
    public static readonly (int Id, string Name)[] Effects =
    [
        (2, "Hit"), (3, "TargetMarker"), (4, "Heal"), (5, "StopTime"), (6, "Invincible"), (7, "Explode"), (8, "LevelUp"),
        (9, "FireHit"), (10, "Light"), (11, "LightHit"), (12, "ShockHit"), (13, "Warp"), (14, "EncountBox"), (15, "EncountBoxEff"),
        (16, "ReviveEff"), (17, "SpeedCutEff"), (18, "DeadCoin"),
    ];

    /// <summary>
    /// Does not read the Effects table: each template is written out by hand below, so a new row
    /// there also needs an Effect call here with the same name. MuzzleFlash is made the same way
    /// but has no id in the table.
    /// </summary>
    public static (List<GeneratedSvg> Svgs, List<(string Path, string Text)> Files) Build()
    {
        var s = new PartSheet(Folder);
        var files = new List<(string, string)>();
        Pictures(s);
        // Res and Anim only put a reference together and do not check that its target exists, so a
        // misspelt name passes unnoticed here.
        string Res(string name) => $"res:{Folder}/{name}";
        // The reference leaves out the ".anim.json" that the file itself ends with.
        string Anim(string name) => $"res:{AnimFolder}/{name}";

        // Fills in the fields of a ParticleEmitter, whose names are those of the anonymous object.
        // A "To" value below 0 means "no range": life 0.4 without lifeTo gives lifeMin = lifeMax =
        // 0.4, so a negative upper limit cannot be asked for. Spin and rotation spread evenly to
        // both sides, so spin 90 becomes -90 to 90. Rate and burst both default to 0, so each
        // caller gives one of them. Speed defaults to 1, which is why pictures that must stay in
        // place pass speed: 0. A burst above max raises maxParticles to its own size.
        object P(string sprite, double duration = 0.1, bool looping = false, double rate = 0, int burst = 0, double life = 0.4, double lifeTo = -1,
            double speed = 1, double speedTo = -1, double size = 0.2, double sizeTo = -1, double angle = 90, double spread = 360, double radius = 0,
            double gx = 0, double gy = 0, string start = "#ffffffff", string end = "#ffffff00", double endSize = 1, int max = 32, int order = 0,
            double spin = 0, double drag = 0, double rotation = 0) => new
        {
            sprite = Res(sprite), sortingLayer = "Effect", orderInLayer = order, duration, looping, rate, burstCount = burst, maxParticles = Math.Max(max, burst),
            lifeMin = life, lifeMax = lifeTo < 0 ? life : lifeTo, speedMin = speed, speedMax = speedTo < 0 ? speed : speedTo,
            sizeMin = size, sizeMax = sizeTo < 0 ? size : sizeTo, rotationMin = -rotation, rotationMax = rotation, spinMin = -spin, spinMax = spin,
            angle, spread, radius, gravity = new[] { gx, gy }, drag, startColor = start, endColor = end, endSizeScale = endSize,
        };
        TemplateNode Emitter(string name, object fields) => new TemplateNode(name).With("ParticleEmitter", fields);
        // The renderer shows the picture and the animator on the same node plays its tracks, so
        // parts that move differently need a node each, as the clock and its hand do.
        TemplateNode Sprite(string name, string sprite, string anim, int order = 0, string colour = "#ffffffff") =>
            new TemplateNode(name).With("SpriteRenderer", new { sprite = Res(sprite), sortingLayer = "Effect", orderInLayer = order, color = colour })
                .With("SpriteAnimator", new { controller = Anim(anim) });
        // The caller passes the name twice, as the file name and as the root node's name; keep the
        // two alike.
        void Effect(string name, TemplateNode root) => files.Add(($"assets/{TemplateFolder}/{name}.json", root.Write()));
        // Wraps the line made by State into a whole file. The line breaks are written as "\n"
        // rather than taken from the platform, because the stale check compares the text exactly.
        void Animation(string name, string states) => files.Add(($"assets/{AnimFolder}/{name}.anim.json", "{\n  \"states\": [\n" + states + "\n  ]\n}\n"));

        // 2: a bullet hit: a white-hot flash and a spray of sparks.
        Effect("Hit", new TemplateNode("Hit")
            .With("ParticleEmitter", P("flash", burst: 1, life: 0.3, speed: 0, size: 0.8, start: "#ffe45aff", end: "#ff7a1a00", endSize: 1.5, order: 1))
            .Child(Emitter("sparks", P("spark", burst: 10, life: 0.22, lifeTo: 0.4, speed: 2, speedTo: 4, size: 0.2, sizeTo: 0.3, gy: -5, start: "#ffe45aff", end: "#ff5a1a00", endSize: 0.5, drag: 2, order: 2))));
        // 3: the spot a missile falls on: a red ring on the ground and an arrow above it, pulsing.
        Animation("TargetMarker", State("pulse", true, scale: "0:1 0.25:1.15 0.5:1", alpha: "0:0.85 0.25:1 0.5:0.85"));
        // Runs against the ring: the arrow shrinks to 0.85 at 0.25 s, just when the ring has
        // swollen to 1.15. Both loops last 0.5 s and end on their first value, so they stay in
        // step and repeat without a jump.
        Animation("TargetArrow", State("bob", true, scale: "0:1 0.25:0.85 0.5:1"));
        // The root carries no component. Ring and arrow sit on separate children because each has
        // its own animation.
        Effect("TargetMarker", new TemplateNode("TargetMarker")
            .Child(Sprite("ring", "marker", "TargetMarker"))
            .Child(Sprite("arrow", "marker_arrow", "TargetArrow", 1).At(0, 0.55)));
        // 4: healing: green crosses rise around the hero, a soft ring swells.
        Effect("Heal", new TemplateNode("Heal")
            .With("ParticleEmitter", P("cross", duration: 0.8, rate: 16, life: 0.8, lifeTo: 1.1, speed: 0.6, speedTo: 1.1, size: 0.3, sizeTo: 0.45, angle: 90, spread: 30, radius: 0.45, start: "#7dff8aff", end: "#3fbf6a00", endSize: 0.6, order: 1))
            .Child(Emitter("ring", P("ring", burst: 1, life: 0.9, speed: 0, size: 0.8, start: "#7dff8aff", end: "#3fbf6a00", endSize: 3)).At(0, 0.7)));
        // 5: time stops: a clock face opens above the hero (the effect is shown 4.5 times larger) and snow drifts.
        Animation("StopTime", State("open", false, scale: "0:0.2 0.25:1.05 0.35:1 2:1", alpha: "0:0 0.15:0.9 1.6:0.9 2:0"));
        // One full clockwise turn in 2 s. The alpha keys stand at the same times as the clock's,
        // so the hand appears and fades with the face although it does not take part in the
        // opening scale.
        Animation("StopTimeHand", State("turn", false, rotation: "0:0 2:-360", alpha: "0:0 0.15:1 1.6:1 2:0"));
        // The flakes are small because the whole effect is enlarged: 0.09 × 4.5 is about 0.4. The
        // last ones start at 0.8 s and live up to 1.1 s, so they are gone by 1.9 s, just before
        // the clock has faded at 2 s.
        Effect("StopTime", new TemplateNode("StopTime")
            .With("ParticleEmitter", P("snow", duration: 0.8, rate: 16, life: 0.8, lifeTo: 1.1, speed: 0.1, speedTo: 0.25, size: 0.05, sizeTo: 0.09, angle: -90, spread: 120, radius: 0.55, start: "#e0f8ffff", end: "#7dd8ff00", spin: 90, order: 2))
            .Child(Sprite("clock", "clock", "StopTime"))
            .Child(Sprite("hand", "clock_hand", "StopTimeHand", 1)));
        // 6: invincible or shielded: a glowing bubble around the hero that breathes, with sparkles.
        Animation("Invincible", State("breathe", true, scale: "0:1 0.5:1.04 1:1", alpha: "0:0.75 0.5:0.95 1:0.75"));
        // The one effect here whose emitter loops. Its bubble loops as well, so nothing in the
        // template brings it to an end; that has to come from outside.
        Effect("Invincible", new TemplateNode("Invincible")
            .With("ParticleEmitter", P("star", looping: true, rate: 6, life: 0.5, lifeTo: 0.8, speed: 0.1, speedTo: 0.3, size: 0.16, sizeTo: 0.24, radius: 0.8, start: "#fff6b0ff", end: "#7dffea00", endSize: 0.3, order: 1))
            .Child(Sprite("bubble", "bubble", "Invincible")));
        // 7: an explosion: flash, a ball of fire puffs, smoke and flying debris.
        Effect("Explode", new TemplateNode("Explode")
            .With("ParticleEmitter", P("puff", burst: 14, life: 0.45, lifeTo: 0.7, speed: 0.8, speedTo: 2.4, size: 0.45, sizeTo: 0.75, start: "#ffd23aff", end: "#d8301a00", endSize: 2, drag: 3, order: 2))
            .Child(Emitter("flash", P("flash", burst: 1, life: 0.25, speed: 0, size: 1.1, start: "#fffbe0ff", end: "#ffb23a00", endSize: 2.2, order: 3)))
            .Child(Emitter("smoke", P("puff", burst: 7, life: 0.7, lifeTo: 1.1, speed: 0.3, speedTo: 0.9, size: 0.35, sizeTo: 0.55, angle: 90, spread: 160, gy: 0.6, start: "#5a5a64d0", end: "#5a5a6400", endSize: 2.2, drag: 1)))
            .Child(Emitter("debris", P("spark", burst: 10, life: 0.4, lifeTo: 0.7, speed: 3, speedTo: 5.5, size: 0.14, sizeTo: 0.22, angle: 90, spread: 200, gy: -9, start: "#fff6b0ff", end: "#ff7a1a00", order: 4))));
        // 8: a level up: golden rays turn behind the hero while stars shoot up.
        Animation("LevelUp", State("rays", false, rotation: "0:0 1.2:40", scale: "0:0.3 0.2:1.1 1.2:1.2", alpha: "0:0 0.15:1 0.8:1 1.2:0"));
        // The order values put the stars (2) in front of the rays (0). The stars live at most 1.1
        // s, so they are gone before the rays have faded at 1.2 s.
        Effect("LevelUp", new TemplateNode("LevelUp")
            .With("ParticleEmitter", P("star", burst: 16, life: 0.7, lifeTo: 1.1, speed: 1.5, speedTo: 3.2, size: 0.22, sizeTo: 0.34, angle: 90, spread: 80, gy: -2.5, start: "#ffe45aff", end: "#ffb23a00", spin: 180, order: 2))
            .Child(Sprite("rays", "rays", "LevelUp").At(0, 0.8)));
        // 9: a fire bullet's hit: a burst of flames and embers.
        Effect("FireHit", new TemplateNode("FireHit")
            .With("ParticleEmitter", P("puff", burst: 9, life: 0.35, lifeTo: 0.55, speed: 0.6, speedTo: 1.6, size: 0.3, sizeTo: 0.45, start: "#ffd23aff", end: "#ff3a1a00", endSize: 1.6, drag: 2, order: 1))
            .Child(Emitter("embers", P("spark", burst: 8, life: 0.3, lifeTo: 0.6, speed: 1.5, speedTo: 3, size: 0.12, sizeTo: 0.18, angle: 90, spread: 140, gy: -4, start: "#ffb23aff", end: "#ff3a1a00"))));
        // 10: a lightning strike from the sky onto an enemy.
        files.Add(($"assets/{AnimFolder}/Light.anim.json", $$"""
            {
              "states": [ { "name": "strike", "loop": false, "frameRate": 20, "frames": [ "res:{{Folder}}/bolt1", "res:{{Folder}}/bolt2", "res:{{Folder}}/bolt1", "res:{{Folder}}/bolt2" ],
                "alpha": [ { "time": 0, "value": 1 }, { "time": 0.3, "value": 1 }, { "time": 0.55, "value": 0 } ] } ]
            }

            """));
        // The bolt's animation is written out above rather than with State, because it also needs
        // frames, which State has no parameter for. Four frames at 20 a second take 0.2 s; the
        // bolt stays fully visible until 0.3 s and is gone at 0.55 s, after the last zaps, which
        // live up to 0.45 s.
        Effect("Light", new TemplateNode("Light")
            .With("ParticleEmitter", P("zap", burst: 10, life: 0.25, lifeTo: 0.45, speed: 1.5, speedTo: 3.5, size: 0.22, sizeTo: 0.34, angle: 90, spread: 180, start: "#e0ffffff", end: "#3a7aff00", spin: 360, order: 2))
            .Child(new TemplateNode("bolt").With("SpriteRenderer", new { sprite = Res("bolt1"), sortingLayer = "Effect", orderInLayer = 1 }).With("SpriteAnimator", new { controller = Anim("Light") }))
            .Child(Emitter("flash", P("flash", burst: 1, life: 0.18, speed: 0, size: 0.8, start: "#ffffffff", end: "#7dffea00", endSize: 2, order: 3))));
        // 11: an electric bullet's hit: blue zaps.
        Effect("LightHit", new TemplateNode("LightHit")
            .With("ParticleEmitter", P("zap", burst: 8, life: 0.25, lifeTo: 0.4, speed: 1.5, speedTo: 3, size: 0.22, sizeTo: 0.32, start: "#e0ffffff", end: "#3a7aff00", spin: 540, order: 1))
            .Child(Emitter("flash", P("flash", burst: 1, life: 0.2, speed: 0, size: 0.5, start: "#bffff4ff", end: "#3a7aff00", endSize: 1.6, order: 2))));
        // 12: a shock wave that pushes the enemies back: a ring races outwards, dust kicks up.
        Effect("ShockHit", new TemplateNode("ShockHit")
            .With("ParticleEmitter", P("ring", burst: 1, life: 0.5, speed: 0, size: 0.5, start: "#e0f4ffff", end: "#3f9cf000", endSize: 5, order: 1))
            .Child(Emitter("dust", P("puff", burst: 6, life: 0.35, lifeTo: 0.6, speed: 1, speedTo: 2, size: 0.25, sizeTo: 0.4, angle: 90, spread: 150, start: "#d8d0c0e0", end: "#d8d0c000", endSize: 2, drag: 3)).At(0, -0.4)));
        // 13: a shot that vanishes: a purple swirl winds itself up.
        Animation("Warp", State("vanish", false, rotation: "0:0 0.6:-540", scale: "0:0.4 0.15:1.2 0.6:0", alpha: "0:1 0.45:1 0.6:0"));
        // The swirl makes one and a half turns (540 degrees) while it shrinks to nothing at 0.6 s.
        // The stars live at most 0.55 s, so they do not outlast it.
        Effect("Warp", new TemplateNode("Warp")
            .With("ParticleEmitter", P("star", burst: 6, life: 0.35, lifeTo: 0.55, speed: 0.4, speedTo: 0.9, size: 0.14, sizeTo: 0.22, start: "#f0c8ffff", end: "#a04ef000", order: 1))
            .Child(Sprite("swirl", "swirl", "Warp")));
        // 14: a treasure box that pops up beside the hero for an encounter.
        Animation("EncountBox", State("appear", false, scale: "0:0 0.2:1.15 0.35:1 1.5:1", alpha: "0:1 1.2:1 1.5:0"));
        // The loop jumps from 90 degrees back to 0 unseen, because the "rays" picture repeats
        // every 30 degrees. Any other end angle must be a multiple of 30 too.
        Animation("EncountGlow", State("glow", true, rotation: "0:0 2:90", alpha: "0:0.7 1:1 2:0.7"));
        // Reuses the "rays" picture, tinted pale yellow and ordered behind the box. Stars start
        // for 0.7 s and live up to 0.8 s, so the last is gone at 1.5 s, when the box has faded.
        // The glow loops and has no end of its own.
        Effect("EncountBox", new TemplateNode("EncountBox")
            .With("ParticleEmitter", P("star", duration: 0.7, rate: 14, life: 0.5, lifeTo: 0.8, speed: 0.4, speedTo: 0.9, size: 0.16, sizeTo: 0.26, angle: 90, spread: 120, radius: 0.4, start: "#fff6b0ff", end: "#ffb23a00", order: 2))
            .Child(Sprite("glow", "rays", "EncountGlow", 0, "#fff0a0ff").At(0, 0.35))
            .Child(Sprite("box", "box", "EncountBox", 1)));
        // 15: the bouncing blob lands: dust puffs to both sides.
        Effect("EncountBoxEff", new TemplateNode("EncountBoxEff")
            .With("ParticleEmitter", P("puff", burst: 9, life: 0.4, lifeTo: 0.65, speed: 0.6, speedTo: 1.4, size: 0.26, sizeTo: 0.4, angle: 90, spread: 170, gy: -0.5, start: "#b89870f0", end: "#c8b09000", endSize: 2, drag: 2)));
        // 16: a revive: a pillar of golden light, a ring and rising stars (shown three times larger).
        Animation("ReviveEff", State("rise", false, scale: "0:0.2 0.3:1 2:1", alpha: "0:0 0.2:1 1.4:1 2:0"));
        // Sizes allow for the enlargement: the ring grows from 0.2 to 0.8, which shows as 2.4. An
        // emitter at 22 a second for 1 s makes about 22 stars, below the default limit of 32, and
        // the last are gone at 1.9 s, before the pillar has faded at 2 s.
        Effect("ReviveEff", new TemplateNode("ReviveEff")
            .With("ParticleEmitter", P("star", duration: 1.0, rate: 22, life: 0.6, lifeTo: 0.9, speed: 0.5, speedTo: 1, size: 0.08, sizeTo: 0.14, angle: 90, spread: 20, radius: 0.2, start: "#fff6b0ff", end: "#ffb23a00", order: 2))
            .Child(Sprite("pillar", "pillar", "ReviveEff"))
            .Child(Emitter("ring", P("ring", burst: 1, life: 0.5, speed: 0, size: 0.2, start: "#ffe45aff", end: "#ffb23a00", endSize: 4, order: 1))));
        // 17: slowed: frost crystals circle the hero's feet.
        Effect("SpeedCutEff", new TemplateNode("SpeedCutEff")
            .With("ParticleEmitter", P("snow", duration: 0.6, rate: 22, life: 0.6, lifeTo: 0.9, speed: 0.3, speedTo: 0.6, size: 0.18, sizeTo: 0.28, angle: 90, spread: 40, radius: 0.45, start: "#d0f4ffff", end: "#4ab8ff00", spin: 180, order: 1))
            .Child(Emitter("puddle", P("ring", burst: 2, life: 0.9, speed: 0, size: 0.5, start: "#4ab8ffc0", end: "#4ab8ff00", endSize: 2.2))));
        // 18: the gold a killed enemy pays: a coin and its "+N" (the effect system writes the number).
        Animation("DeadCoin", State("shine", false, scale: "0:0.4 0.12:1.2 0.25:1 1.2:1", alpha: "0:1 0.9:1 1.2:0"));
        // Only the coin is animated. The text has no tracks, so it keeps its look while the coin
        // pops up and fades by 1.2 s. It is left-aligned, so a longer number grows to the right,
        // away from the coin.
        Effect("DeadCoin", new TemplateNode("DeadCoin")
            .Child(Sprite("coin", "coin", "DeadCoin", 1).At(-0.22, 0))
            .Child(new TemplateNode("Txt_num").At(0.2, 0).With("TextRenderer", new
            {
                text = "+1", fontSize = 44, color = "#ffd23aff", outlineColor = "#3a2000ff", outlineWidth = 4, boxSize = new[] { 1.2, 0.5 }, align = "Left", sortingLayer = "Effect", orderInLayer = 2,
            })));
        // The hero's muzzle flash (its template's particle effect): the hero turns it to look from the target back
        // to the muzzle, so its sparks fly along −x, towards the target.
        Effect("MuzzleFlash", new TemplateNode("MuzzleFlash")
            .With("ParticleEmitter", P("flash", burst: 1, life: 0.06, speed: 0, size: 0.35, start: "#fff6c0ff", end: "#ffb23a00", endSize: 1.3, order: 2))
            .Child(Emitter("sparks", P("spark", burst: 5, life: 0.08, lifeTo: 0.16, speed: 3, speedTo: 5, size: 0.1, sizeTo: 0.16, angle: 180, spread: 40, start: "#ffe45aff", end: "#ff7a1a00", order: 3))));
        return (s.Svgs, files);
    }

    /// <summary>A state of a sprite animation with value tracks written as "time:value time:value ...".</summary>
    static string State(string name, bool loop, string? scale = null, string? alpha = null, string? rotation = null)
    {
        // Turns "0:1 0.25:1.15" into a list of time and value pairs, or into nothing at all if
        // keys is null, so that an unused track is missing from the file. The numbers are copied
        // as text, neither parsed nor sorted, so they must be valid JSON numbers in rising time.
        // Entries are parted by exactly one space: a double space yields an empty entry without a
        // value, and p[1] then throws.
        string Track(string key, string? keys) => keys == null ? "" : $", \"{key}\": [ " + string.Join(", ", keys.Split(' ').Select(k =>
        {
            var p = k.Split(':');
            return $"{{ \"time\": {p[0]}, \"value\": {p[1]} }}";
        })) + " ]";
        // The loop flag is spelled out because C# would print a bool as "True", which is not valid
        // JSON.
        return $"    {{ \"name\": \"{name}\", \"loop\": {(loop ? "true" : "false")}{Track("scale", scale)}{Track("alpha", alpha)}{Track("rotation", rotation)} }}";
    }

    /// <summary>
    /// Adds the pictures that Build refers to. Boxes and shapes share one set of coordinates with y
    /// downwards, and the origin is the point a node is placed on and turns about. It is therefore
    /// chosen for each picture: the middle of a star, the foot of a bolt or the pillar, the axle of
    /// the clock hand.
    /// </summary>
    static void Pictures(PartSheet s)
    {
        s.Add("spark", -16, -16, 16, 16, d => { d.Path(Star(0, 0, 15, 4, 4), "#ffffff"); d.Circle(0, 0, 4, "#ffffff"); });
        // Built up in layers from a faint disc through a star to a solid core, so the light falls
        // off outwards without a gradient.
        s.Add("flash", -32, -32, 32, 32, d =>
        {
            d.Circle(0, 0, 30, "#ffffff", null, 0, 0.35);
            d.Path(Star(0, 0, 30, 12, 8), "#ffffff", null, 0, 0.9);
            d.Circle(0, 0, 12, "#ffffff");
        });
        // Three see-through discs, two of them off centre, make an uneven cloud. Where all three
        // overlap the cover is 1 - 0.45 × 0.3 × 0.4, about 0.95, against 0.55 at the rim.
        s.Add("puff", -32, -32, 32, 32, d =>
        {
            d.Circle(0, 0, 28, "#ffffff", null, 0, 0.55);
            d.Circle(-6, -4, 20, "#ffffff", null, 0, 0.7);
            d.Circle(6, 6, 16, "#ffffff", null, 0, 0.6);
        });
        // The line is part of the picture, so it thickens as an emitter enlarges the ring: with
        // endSize 5 it ends five times as wide.
        s.Add("ring", -34, -34, 34, 34, d => { d.Circle(0, 0, 28, null, "#ffffff", 7); d.Circle(0, 0, 30, null, "#ffffff", 2, 0.5); });
        s.Add("cross", -20, -20, 20, 20, d => { d.Path("M-6 -16 H6 V-6 H16 V6 H6 V16 H-6 V6 H-16 V-6 H-6 Z", "#ffffff", Ink, 3); });
        s.Add("star", -20, -20, 20, 20, d => d.Path(Star(0, 0, 17, 7, 5), "#ffffff", Ink, 2.5));
        s.Add("snow", -16, -16, 16, 16, d =>
        {
            // Each line runs through the centre to both sides, so three of them, 60 degrees apart,
            // make six arms.
            for (var i = 0; i < 3; i++) d.Group($"rotate({i * 60})", g => { g.Line(0, -13, 0, 13, Ink, 6); g.Line(0, -13, 0, 13, "#ffffff", 3); });
        });
        s.Add("zap", -18, -18, 18, 18, d =>
        {
            // The outline passes through (0, -2) twice, which pinches the shape into two jagged
            // halves joined at that point.
            d.Path("M-14 -4 L-4 -10 L0 -2 L10 -12 L14 -6 L4 4 L0 -2 L-10 8 Z", "#ffffff", Ink, 2.5);
        });
        s.Add("marker", -52, -20, 52, 20, d =>
        {
            // A wide ink line under a narrower coloured one gives an outlined stroke: 10 under 6
            // leaves 2 of ink on both sides. The hand, the bolts and the swirl are drawn the same
            // way, so ink always comes before colour.
            d.Ellipse(0, 0, 48, 16, null, Ink, 10);
            d.Ellipse(0, 0, 48, 16, null, "#ff3a2a", 6);
            d.Ellipse(0, 0, 24, 8, "#ff3a2a", Ink, 3, 0.6);
            // The sign of x carries through, so each tick runs outwards across the ring, from 38.4
            // to 50.4 on its side.
            foreach (var x in new[] { -48.0, 48 }) d.Line(x * 0.8, 0, x * 1.05, 0, "#ffffff", 3);
        });
        s.Add("marker_arrow", -20, -24, 20, 24, d => d.Path("M-10 -20 H10 V0 H18 L0 20 L-18 0 H-10 Z", "#ff3a2a", Ink, 3.5));
        s.Add("clock", -54, -54, 54, 54, d =>
        {
            d.Circle(0, 0, 50, "#7dd8ff", null, 0, 0.25);
            d.Circle(0, 0, 42, "#e8f8ff", Ink, 5, 0.85);
            d.Circle(0, 0, 42, null, "#3a8ad8", 3);
            for (var i = 0; i < 12; i++)
            {
                // Steps of 30 degrees. With x from the sine and y from minus the cosine, mark 0 is
                // at the top and the count goes clockwise; marks 0, 3, 6 and 9 are the thick ones.
                var a = i * Math.PI / 6;
                d.Line(34 * Math.Sin(a), -34 * Math.Cos(a), 40 * Math.Sin(a), -40 * Math.Cos(a), "#3a5a8a", i % 3 == 0 ? 5 : 2.5);
            }
            // The short hand belongs to the face and stands still; the long one is the separate
            // picture "clock_hand", so that it can turn.
            d.Line(0, 0, 16, 10, Ink, 5);
            d.Circle(0, 0, 4, Ink);
        });
        // The hand points straight up from the origin, which is its axle. Moving the drawing off
        // the origin would make it swing around instead of turning in place.
        s.Add("clock_hand", -6, -40, 6, 6, d => { d.Line(0, 0, 0, -34, Ink, 6); d.Line(0, 0, 0, -34, "#e0402c", 3); d.Circle(0, 0, 4, Ink); });
        s.Add("bubble", -92, -92, 92, 92, d =>
        {
            d.Circle(0, 0, 86, d.Radial("#bffff4", "#3fd0ff", 0.5, 0.5, 0.5, 0.15, 0.55), "#7dffea", 5);
            d.Path("M-56 -44 C-40 -64 -16 -72 8 -72", null, "#ffffff", 8, 0.8);
            d.Circle(50, 40, 6, "#ffffff", null, 0, 0.7);
        });
        s.Add("rays", -90, -90, 90, 90, d =>
        {
            // Twelve wedges 12 degrees wide, one every 30 degrees, leave gaps of 18. The
            // EncountGlow loop relies on this step, so a different count must still fit a turn of
            // 90 degrees.
            for (var i = 0; i < 12; i++)
            {
                var a1 = (i * 30 - 6) * Math.PI / 180;
                var a2 = (i * 30 + 6) * Math.PI / 180;
                d.PolyFaded("#fff0a0", null, 0, 0.8, [0, 0, 86 * Math.Cos(a1), 86 * Math.Sin(a1), 86 * Math.Cos(a2), 86 * Math.Sin(a2)]);
            }
            // Covers the middle, where the points of the wedges meet.
            d.Circle(0, 0, 30, "#fff6c0", null, 0, 0.8);
        });
        for (var k = 0; k < 2; k++)
        {
            // A copy for the drawing function to capture. The loop variable itself is shared by
            // all turns, so a function run after the loop would see its last value.
            var seed = k;
            s.Add($"bolt{k + 1}", -40, -480, 40, 8, d =>
            {
                var pts = new List<(double, double)> { (0, -480) };
                var x = 0.0;
                // Eleven points from -440 to -40. The ends are added separately at x = 0, so the
                // bolt starts in the middle and strikes exactly at the origin.
                for (var y = -440.0; y < 0; y += 40)
                {
                    // The last factor narrows the zigzag towards the foot: the swing is at most 22
                    // × 0.93 = 20.4 at y = -440 and 22 × 0.21 = 4.7 at y = -40. Seed 1 flips the
                    // sign and shifts the wave by one point, so the two frames differ and the bolt
                    // flickers.
                    x = (seed == 0 ? 1 : -1) * 22 * Math.Sin(y * 0.05 + seed * 2) * (1 - (y + 480) / 560);
                    pts.Add((x, y));
                }
                pts.Add((0, 0));
                var path = "M" + string.Join(" L", pts.Select(p => $"{F(p.Item1)} {F(p.Item2)}"));
                // Four strokes along one path, widest first: a see-through glow, the ink, the pale
                // blue and the white core. In another order the wide ones would hide the narrow
                // ones.
                d.Path(path, null, "#3a7aff", 22, 0.5);
                d.Path(path, null, Ink, 12);
                d.Path(path, null, "#bffff4", 8);
                d.Path(path, null, "#ffffff", 3);
            });
        }
        s.Add("swirl", -44, -44, 44, 44, d =>
        {
            d.Path("M0 0 C10 -4 14 -16 4 -24 C-10 -34 -32 -20 -30 2 C-28 26 2 40 24 30 C40 22 44 0 38 -14", null, Ink, 12);
            d.Path("M0 0 C10 -4 14 -16 4 -24 C-10 -34 -32 -20 -30 2 C-28 26 2 40 24 30 C40 22 44 0 38 -14", null, "#c060ff", 7);
            // The highlight repeats the first two of the four curves above, so it lights the inner
            // winding. Change all three paths together.
            d.Path("M0 0 C10 -4 14 -16 4 -24 C-10 -34 -32 -20 -30 2", null, "#f0c8ff", 3);
        });
        s.Add("box", -46, -8, 46, 70, d =>
        {
            // The chest reaches up to y = 20 and the lid comes down to 22, so they overlap and
            // leave no gap; the clasp is drawn last of these, across the seam.
            d.Rect(-40, 20, 80, 44, 6, "#a0603a", Ink, Outline);
            d.Path("M-42 22 C-42 -4 42 -4 42 22 Z", "#c0783a", Ink, Outline);
            d.Rect(-6, 14, 12, 18, 3, "#ffc23d", Ink, 3);
            d.Line(-40, 40, 40, 40, "#ffc23d", 5);
            d.Path("M-30 10 C-20 4 -8 2 4 2", null, "#e0a870", 4);
        });
        s.Add("pillar", -50, -300, 50, 10, d =>
        {
            // The corner radius is half the width, so the ends are round. The foot is near the
            // origin, so the scale track makes the pillar grow upwards from the ground.
            d.Rect(-44, -296, 88, 300, 44, "#fff0a0", null, 0, 0.45);
            d.Rect(-24, -296, 48, 300, 24, "#fff8d0", null, 0, 0.75);
            d.Ellipse(0, 0, 48, 10, "#ffe45a", null, 0, 0.8);
        });
        s.Add("coin", -22, -22, 22, 22, d =>
        {
            d.Circle(0, 0, 18, "#ffc23d", Ink, 4);
            d.Circle(0, 0, 12, null, "#d89a1a", 3);
            d.Path("M-4 -8 L4 -8 M0 -8 V8", null, "#fff0a8", 4);
            d.Path("M-12 -8 C-10 -12 -6 -14 -2 -15", null, "#fff6c8", 3);
        });
    }
}

/*
 * Bakes the projectile visuals in one pass through Build, which draws vector pictures onto a
 * shared PartSheet, collects animator and look files as path and text pairs, and finishes with a
 * small skeleton. The looks refer to pictures and animators only by "res:" paths put together from
 * the folder constants, so a picture's name must match in its drawing and in each template that
 * uses it. MeNormal draws its two pictures onto the same sheet, and one of them, "strike_blast",
 * is also shown by the Meteorolite look. Build returns the pictures, texts and rig to its caller
 * and writes nothing to disk itself.
 */
using LastLine.Bake.Skeletons;
using static LastLine.Bake.Art.Battle.ActorKit;

namespace LastLine.Bake.Art.Battle;

/// <summary>
/// The pictures of every projectile kind of "WeaponPath" ("Res/Textures/Bullets/..."), and for each kind a look
/// template ("Res/Prefabs/Weapon/Looks/&lt;kind&gt;") that the projectile's own template takes as a child: its
/// sprites, trail, particles and sprite animators, on the layer "Bullet". The bullet's look has the children
/// "normalBullet", "thunderBullet" and "fireBullet"; the bomb's and the bottle's spin with the animator bool
/// "Left"; the area strike of the animated kind is the skeleton "Res/Skeletons/Bullets/MeNormal" with its clip "eff".
/// </summary>
public static class ProjectileArt
{
    /// <summary>
    /// Used both for the sheet's region names and for the paths Res builds, which keeps the two in
    /// step.
    /// </summary>
    const string Folder = "Res/Textures/Bullets";
    public const string LookFolder = "Res/Prefabs/Weapon/Looks";
    /// <summary>
    /// Goes into the animator files' paths as "assets/.../X.anim.json" and into the controller
    /// references as "res:.../X"; both must name the same X.
    /// </summary>
    public const string AnimFolder = "Res/Animations/Bullets";

    /// <summary>The kinds of "WeaponPath" (id, name) and the look each gets.</summary>
    public static readonly (int Id, string Kind)[] Kinds =
    [
        (1, "Bullet"), (2, "EnemyBullet"), (3, "DirEnemyBullet"), (4, "Missile"), (5, "FlyBossBullet"), (6, "DroneBullet"),
        (7, "Mine"), (8, "FireWeapon"), (9, "BottleWeapon"), (10, "EnemyMine"), (11, "Cannon"), (12, "FireLine"),
        (13, "Meteorolite"), (14, "BombWeapon"), (15, "FlyCutSpeedBullet"), (16, "FlyBurnBullet"), (17, "SpeedCutWeapon"), (18, "MeNormal"),
    ];

    /// <summary>
    /// Draws first, then writes the animators and looks, then builds the rig. The kind names passed
    /// to Look are written out by hand and Kinds is not read here, so a new kind needs an entry
    /// there and its own look here. "MeNormal" is the one kind without a look file: it is delivered
    /// as the returned rig.
    /// </summary>
    public static (List<GeneratedSvg> Svgs, List<(string Path, string Text)> Files, Rig MeNormal) Build()
    {
        // One sheet takes every picture, and its Add throws when a name is used twice, so names
        // must be unique across Build and MeNormal together.
        var s = new PartSheet(Folder);
        var files = new List<(string, string)>();
        // Only joins strings and does not check that the picture exists, which lets a look name
        // "strike_blast" before MeNormal has drawn it.
        string Res(string name) => $"res:{Folder}/{name}";

        // The box must hold the stroke too: the outline reaches x = 20 and half of its 3 px stroke
        // brings it to 21.5, inside 22. With padding the canvas is 50 by 22 px and the pivot lands
        // exactly at (0.5, 0.5). The Part that Add returns is dropped here, since the templates
        // need only the sprite's path.
        s.Add("bullet", -22, -8, 22, 8, d =>
        {
            d.Path("M-20 0 C-20 -5 -10 -6 6 -6 C14 -6 20 -3 20 0 C20 3 14 6 6 6 C-10 6 -20 5 -20 0 Z", "#ffd23a", Ink, 3);
            d.Path("M-14 -1 C-6 -3 6 -3 14 -1", null, "#fffbe0", 3);
        });
        s.Add("bullet_thunder", -16, -16, 16, 16, d =>
        {
            d.Circle(0, 0, 14, "#7dffea", null, 0, 0.35);
            d.Path(Star(0, 0, 13, 5, 6), "#bffff4", Ink, 2.5);
            d.Path("M-4 -8 L3 -2 L-2 1 L5 8", null, "#3a7aff", 2.5);
        });
        // The joint sits in the head and not in the middle of the box, leaving a longer tail on
        // the left: the joint is 27 px into a 46 px canvas, so the pivot is stored as 0.59.
        s.Add("bullet_fire", -24, -12, 16, 12, d =>
        {
            d.Path("M-22 0 C-14 -4 -8 -10 2 -10 C10 -10 14 -5 14 0 C14 5 10 10 2 10 C-8 10 -14 4 -22 0 Z", "#ff6a1a", Ink, 3);
            d.Path("M-10 0 C-6 -3 -2 -6 4 -6 C8 -6 10 -3 10 0 C10 3 8 6 4 6 C-2 6 -6 3 -10 0 Z", "#ffe04a");
        });
        s.Add("slime", -14, -14, 14, 14, d =>
        {
            d.Circle(0, 0, 11, "#8ae04a", Ink, 3.5);
            d.Circle(-3, -4, 3.5, "#e0ffc0", null, 0, 0.9);
        });
        s.Add("orb", -16, -16, 16, 16, d =>
        {
            d.Circle(0, 0, 15, "#c060ff", null, 0, 0.3);
            d.Circle(0, 0, 10, "#b04ae8", Ink, 3.5);
            d.Circle(-3, -3, 4, "#f0c8ff", null, 0, 0.9);
        });
        // The missile's nose points down: it rises mirrored and turns over at the top.
        s.Add("missile", -12, -30, 12, 30, d =>
        {
            d.Path("M-8 -20 L8 -20 L8 14 C8 22 4 27 0 29 C-4 27 -8 22 -8 14 Z", "#d8dee8", Ink, 3.5);
            d.Path("M0 29 C-4 27 -8 22 -8 16 L8 16 C8 22 4 27 0 29 Z", "#e0402c", Ink, 3);
            d.Poly("#e0402c", Ink, 3, -8, -20, -12, -28, -8, -10);
            d.Poly("#e0402c", Ink, 3, 8, -20, 12, -28, 8, -10);
            d.Rect(-5, -14, 3, 26, 1.5, "#ffffff", null, 0, 0.8);
        });
        s.Add("boss_ball", -26, -26, 26, 26, d =>
        {
            d.Circle(0, 0, 24, "#ff4a1a", null, 0, 0.3);
            d.Circle(0, 0, 17, "#ff6a1a", Ink, 4);
            d.Circle(0, 0, 10, "#ffd23a");
            d.Circle(-4, -4, 4, "#fff6c0");
        });
        s.Add("drone_bolt", -16, -6, 16, 6, d =>
        {
            d.Rect(-14, -4, 28, 8, 4, "#7dffea", Ink, 2.5);
            d.Rect(-8, -1.5, 18, 3, 1.5, "#ffffff");
        });
        // The drawing comes from GroundEnemyArt and only the colours are chosen here. A change to
        // that shape must still fit this box.
        s.Add("mine", -18, -14, 18, 8, d => GroundEnemyArt.Mine(d, "#5d6678", "#4cc85a"));
        // A picture of its own, so that the blink animator can fade the light while the body stays
        // opaque.
        s.Add("mine_light", -6, -6, 6, 6, d => { d.Circle(0, 0, 5, "#baffb0", null, 0, 0.8); d.Circle(0, 0, 2.5, "#ffffff"); });
        s.Add("enemy_mine", -20, -20, 20, 8, d =>
        {
            // Degrees with y pointing down, so negative angles point up; the four values mirror
            // each other around -90, straight up.
            foreach (var a in new[] { -150.0, -110, -70, -30 })
            {
                var r = a * Math.PI / 180;
                // A triangle with its base corners 0.25 rad to either side at radius 10 and its
                // tip at radius 17, around a centre 4 px above the joint. For -30 degrees the tip
                // is at about (14.7, -12.5).
                d.Poly("#8f9ab0", Ink, 2.5, 10 * Math.Cos(r - 0.25), -4 + 10 * Math.Sin(r - 0.25), 17 * Math.Cos(r), -4 + 17 * Math.Sin(r), 10 * Math.Cos(r + 0.25), -4 + 10 * Math.Sin(r + 0.25));
            }
            d.Ellipse(0, 0, 15, 6, "#5a1a1a", Ink, 3.5);
            d.Path("M-12 -2 C-12 -12 12 -12 12 -2 Z", "#c0392b", Ink, 3.5);
        });
        s.Add("enemy_mine_light", -6, -6, 6, 6, d => { d.Circle(0, 0, 5, "#ffb0a0", null, 0, 0.8); d.Circle(0, 0, 2.5, "#ffffff"); });
        for (var i = 0; i < 3; i++)
        {
            // A lambda captures the for variable itself and not its value, so each picture gets
            // its own copy; a drawing run after the loop would otherwise see i = 3.
            var k = i;
            s.Add($"ground_fire{k + 1}", -74, -64, 74, 8, d =>
            {
                d.Ellipse(0, 0, 70, 8, "#3a1a10", null, 0, 0.55);
                for (var j = 0; j < 6; j++)
                {
                    // Six flames 22 px apart, from -56 to 54 in the middle frame; the first frame
                    // is shifted 3 px left and the last 3 px right, which makes the fire sway.
                    var x = -56 + j * 22 + (k - 1) * 3;
                    // Heights stay between 30 and 50 and depend only on j and k, so each bake
                    // gives the same frames. The first flame goes from about 49.8 to 38.9 to 44.1
                    // over the three frames.
                    var h = 30 + 20 * Math.Abs(Math.Sin((j + 1) * 1.7 + k * 1.9));
                    Flame(d, x, 2, 24, h, "#ff6a1a", "#ffe04a");
                }
            });
        }
        // The joint is inside the bottle's body, below the middle of the box, and the spin turns
        // the picture around it. Moving the drawing against (0, 0) therefore changes how the
        // bottle tumbles.
        s.Add("bottle", -12, -34, 12, 24, d =>
        {
            d.Path("M-9 22 L-9 0 C-9 -6 -4 -8 -4 -12 L-4 -18 L4 -18 L4 -12 C4 -8 9 -6 9 0 L9 22 Z", "#4cc85a", Ink, 3.5);
            d.Rect(-6, 0, 6, 16, 3, "#b0ffb8", null, 0, 0.6);
            d.Path("M-5 -18 C-8 -22 -2 -24 0 -21 C2 -24 8 -22 4 -18 Z", "#f0e0c0", Ink, 2.5);
            Flame(d, 0, -19, 12, 12, "#ff7a1a", "#ffe04a");
        });
        s.Add("shell", -18, -10, 18, 10, d =>
        {
            d.Path("M-16 -8 L4 -8 C12 -8 16 -4 16 0 C16 4 12 8 4 8 L-16 8 Z", "#6a7a4a", Ink, 3.5);
            d.Rect(-16, -8, 6, 16, 1, "#c8a060", Ink, 2.5);
            d.Path("M-6 -4 L8 -4", null, "#a8b88a", 3);
        });
        s.Add("flame", -20, -20, 20, 20, d =>
        {
            d.Circle(0, 0, 18, "#ff9a2a", null, 0, 0.5);
            d.Circle(0, 0, 12, "#ffd23a", null, 0, 0.8);
            d.Circle(0, 0, 6, "#fff6c0");
        });
        s.Add("meteor", -26, -40, 26, 26, d =>
        {
            d.Path("M-8 -38 C-4 -20 -18 -10 -14 6 L14 6 C16 -10 4 -22 8 -38 Z", "#ff7a1a", null, 0, 0.7);
            d.Path("M-22 4 C-24 -10 -10 -20 4 -18 C18 -16 24 -4 22 8 C20 20 8 24 -4 22 C-16 20 -20 14 -22 4 Z", "#7a4a30", Ink, 4);
            d.Circle(-6, 2, 5, "#5a3420", Ink, 2.5);
            d.Circle(8, 10, 3.5, "#5a3420", Ink, 2);
            d.Path("M-14 -8 C-8 -14 0 -16 6 -15", null, "#ffb23a", 4);
        });
        // The shape is drawn by GroundEnemyArt; the fuse sparks in the BombWeapon look are placed
        // by hand to suit it, so they must follow if the shape changes.
        s.Add("bomb", -16, -24, 16, 16, d => GroundEnemyArt.Bomb(d));
        s.Add("slow_drop", -14, -18, 14, 16, d =>
        {
            d.Path("M0 -16 C6 -6 12 0 12 6 C12 12 6 15 0 15 C-6 15 -12 12 -12 6 C-12 0 -6 -6 0 -16 Z", "#4ab8ff", Ink, 3.5);
            d.Circle(-4, 5, 3, "#d0f0ff", null, 0, 0.9);
        });
        s.Add("fire_drop", -14, -20, 14, 16, d =>
        {
            d.Path("M0 -18 C6 -6 12 0 12 6 C12 12 6 15 0 15 C-6 15 -12 12 -12 6 C-12 0 -6 -6 0 -18 Z", "#ff6a1a", Ink, 3.5);
            d.Path("M0 -6 C3 0 6 3 6 7 C6 10 3 11 0 11 C-3 11 -6 10 -6 7 C-6 3 -3 0 0 -6 Z", "#ffe04a");
        });
        s.Add("slow_puddle", -76, -24, 76, 10, d =>
        {
            d.Path("M-70 2 C-72 -8 -50 -14 -30 -12 C-18 -20 10 -20 22 -12 C44 -16 72 -8 70 2 C60 8 -60 8 -70 2 Z", "#4ab8ff", Ink, 4, 0.9);
            d.Path("M-40 -6 C-24 -10 -8 -10 6 -8", null, "#d0f0ff", 4, 0.9);
            d.Circle(30, -6, 5, "#d0f0ff", Ink, 2);
            d.Circle(-52, -2, 3.5, "#d0f0ff", Ink, 2);
        });
        s.Add("bubble", -6, -6, 6, 6, d => { d.Circle(0, 0, 4.5, "#d0f0ff", Ink, 2); d.Circle(-1.5, -1.5, 1.2, "#ffffff"); });
        s.Add("smoke", -16, -16, 16, 16, d => { d.Circle(0, 0, 14, "#c8c8d0", null, 0, 0.85); d.Circle(-4, -4, 7, "#ffffff", null, 0, 0.6); });
        s.Add("spark", -8, -8, 8, 8, d => { d.Path(Star(0, 0, 7, 2.5, 4), "#fff6b0"); d.Circle(0, 0, 2, "#ffffff"); });

        // Looks.
        files.Add(Anim("Bottle", 720));
        // One file serves both mines, whose looks name it as the controller of their light.
        files.Add(Blink());
        files.Add(StrikeBlast());
        // At 540 degrees per second a turn takes 360 / 540 = 0.6667 s, against 0.5 s for the
        // bottle at 720.
        files.Add(Anim("Bomb", 540));
        // Makes a child with a sprite on the "Bullet" layer. At the default order 0 it lies in
        // front of the trails (-1) and behind the particles (1).
        TemplateNode Pic(string name, string sprite, int order = 0, double x = 0, double y = 0) =>
            new TemplateNode(name).At(x, y).With("SpriteRenderer", new { sprite = Res(sprite), sortingLayer = "Bullet", orderInLayer = order });
        // Tapers to width 0 and fades from alpha 0.85 to 0 in the same colour, so the tail has no
        // hard end.
        object Trail(string colour, double width, double time) => new
        {
            time, startWidth = width, endWidth = 0, startColor = TemplateNode.Rgba(colour, 0.85), endColor = TemplateNode.Rgba(colour, 0), sortingLayer = "Bullet", orderInLayer = -1,
        };
        // A steady stream is asked for with looping and a rate, a single puff with a burst and no
        // looping. Gravity is null by default because an array cannot be a C# default value; it
        // becomes [0, 0] below.
        object Particles(string sprite, double duration, bool looping, double rate = 0, int burst = 0, double lifeMin = 0.3, double lifeMax = 0.5,
            double speedMin = 0.2, double speedMax = 0.6, double sizeMin = 0.1, double sizeMax = 0.2, double angle = 90, double spread = 360,
            double radius = 0, double[]? gravity = null, string start = "#ffffffff", string end = "#ffffff00", double endSize = 1, int max = 32,
            string layer = "Bullet", int order = 1, double spinMin = 0, double spinMax = 0, double drag = 0, bool world = true) => new
        {
            sprite = Res(sprite), sortingLayer = layer, orderInLayer = order, duration, looping, rate, burstCount = burst, maxParticles = max,
            lifeMin, lifeMax, speedMin, speedMax, sizeMin, sizeMax, angle, spread, radius, gravity = gravity ?? [0, 0], startColor = start, endColor = end,
            endSizeScale = endSize, spinMin, spinMax, drag, simulateInWorld = world,
        };
        // Turns the tree into text at once, so children added to the root after this call would be
        // missing from the file.
        void Look(string kind, TemplateNode root) => files.Add(($"assets/{LookFolder}/{kind}.json", root.Write()));

        var bullet = new TemplateNode("Bullet").With("Trail", Trail("#ffd23a", 0.07, 0.08));
        bullet.Child(Pic("normalBullet", "bullet"));
        // Starts inactive, as does "fireBullet", so the template shows only "normalBullet" until
        // something switches the children. Sparks and trail hang on the variant and belong to it,
        // while the yellow trail is on the root and is shared.
        bullet.Child(new TemplateNode("thunderBullet") { Active = false }
            .With("SpriteRenderer", new { sprite = Res("bullet_thunder"), sortingLayer = "Bullet" })
            .With("Trail", Trail("#7dffea", 0.1, 0.1))
            .Child(new TemplateNode("sparks").With("ParticleEmitter", Particles("spark", 1, true, rate: 20, lifeMin: 0.1, lifeMax: 0.2, speedMin: 0.5, speedMax: 1.2, sizeMin: 0.06, sizeMax: 0.12, start: "#7dffeaff", end: "#3a7aff00"))));
        bullet.Child(new TemplateNode("fireBullet") { Active = false }
            .With("SpriteRenderer", new { sprite = Res("bullet_fire"), sortingLayer = "Bullet" })
            .Child(new TemplateNode("flames").With("ParticleEmitter", Particles("flame", 1, true, rate: 30, lifeMin: 0.15, lifeMax: 0.25, speedMin: 0.1, speedMax: 0.3, sizeMin: 0.12, sizeMax: 0.2, start: "#ffd23aff", end: "#ff3a1a00", endSize: 0.3))));
        Look("Bullet", bullet);
        Look("EnemyBullet", new TemplateNode("EnemyBullet").With("Trail", Trail("#8ae04a", 0.12, 0.15)).Child(Pic("slime", "slime")));
        Look("DirEnemyBullet", new TemplateNode("DirEnemyBullet").With("Trail", Trail("#c060ff", 0.14, 0.2)).Child(Pic("orb", "orb")));
        Look("Missile", new TemplateNode("Missile").With("Trail", Trail("#c8c8d0", 0.12, 0.35)).Child(Pic("missile", "missile"))
            .Child(new TemplateNode("exhaust").At(0, -0.28).With("ParticleEmitter", Particles("smoke", 1, true, rate: 25, lifeMin: 0.3, lifeMax: 0.5, speedMin: 0.2, speedMax: 0.5, sizeMin: 0.12, sizeMax: 0.2, angle: -90, spread: 40, start: "#ffd23aff", end: "#80808000", endSize: 2))));
        Look("FlyBossBullet", new TemplateNode("FlyBossBullet").Child(Pic("ball", "boss_ball"))
            .Child(new TemplateNode("embers").With("ParticleEmitter", Particles("flame", 1, true, rate: 30, lifeMin: 0.2, lifeMax: 0.4, speedMin: 0.2, speedMax: 0.6, sizeMin: 0.1, sizeMax: 0.22, start: "#ffb23aff", end: "#ff3a1a00", endSize: 0.2))));
        Look("DroneBullet", new TemplateNode("DroneBullet").With("Trail", Trail("#7dffea", 0.06, 0.08)).Child(Pic("bolt", "drone_bolt")));
        Look("Mine", Mine("Mine", "mine", "mine_light"));
        Look("EnemyMine", Mine("EnemyMine", "enemy_mine", "enemy_mine_light"));
        // Three frames at 10 per second make a loop of 0.3 s. The names must match those drawn in
        // the ground_fire loop above.
        files.Add(($"assets/{AnimFolder}/GroundFire.anim.json", AnimFrames("burn", [$"{Folder}/ground_fire1", $"{Folder}/ground_fire2", $"{Folder}/ground_fire3"], 10)));
        // The renderer starts with the first frame, so there is a picture even before the animator
        // sets one. The embers' radius of 0.6 stays within the 0.7 units that the scorched ground
        // reaches to either side.
        Look("FireWeapon", new TemplateNode("FireWeapon")
            .Child(new TemplateNode("fire").With("SpriteRenderer", new { sprite = Res("ground_fire1"), sortingLayer = "Bullet" })
                .With("SpriteAnimator", new { controller = $"res:{AnimFolder}/GroundFire" }))
            .Child(new TemplateNode("embers").At(0, 0.2).With("ParticleEmitter", Particles("spark", 1, true, rate: 12, lifeMin: 0.5, lifeMax: 0.9, speedMin: 0.4, speedMax: 0.9, sizeMin: 0.05, sizeMax: 0.1, angle: 90, spread: 50, radius: 0.6, start: "#ffd23aff", end: "#ff3a1a00"))));
        // The animator sits on the picture and not on the root, so the spin does not touch the
        // rotation of the node above it.
        Look("BottleWeapon", new TemplateNode("BottleWeapon").Child(Pic("bottle", "bottle").With("SpriteAnimator", new { controller = $"res:{AnimFolder}/Bottle" })));
        Look("Cannon", new TemplateNode("Cannon").With("Trail", Trail("#c8c8d0", 0.12, 0.2)).Child(Pic("shell", "shell"))
            .Child(new TemplateNode("smoke").At(-0.16, 0).With("ParticleEmitter", Particles("smoke", 1, true, rate: 20, lifeMin: 0.2, lifeMax: 0.4, speedMin: 0.1, speedMax: 0.3, sizeMin: 0.08, sizeMax: 0.14, start: "#e0e0e8c0", end: "#80808000", endSize: 2))));
        // Speed times life gives the jet's reach, from 6 * 0.28 = 1.7 to 8 * 0.38 = 3.0 units. Up
        // to 90 * 0.38, about 34, particles live at once, more than the default limit of 32, hence
        // max 48. Raise it along with rate or life.
        Look("FireLine", new TemplateNode("FireLine").With("ParticleEmitter", Particles("flame", 1, true, rate: 90, lifeMin: 0.28, lifeMax: 0.38, speedMin: 6, speedMax: 8, sizeMin: 0.14, sizeMax: 0.24, angle: 0, spread: 12, start: "#fff6b0ff", end: "#ff3a1a00", endSize: 3.2, max: 48)));
        // The meteor is a single particle aimed by its numbers: 13 * 0.25 = 3.25 units at -68
        // degrees is about (1.22, -3.01), which takes it from (-1.2, 3) to the origin. It dies
        // there at 0.25 s, just when StrikeBlast makes the blast visible. Change start, speed,
        // angle, life and that key together. The blast's own colour starts at alpha 0, so it is
        // hidden before the animator runs.
        Look("Meteorolite", new TemplateNode("Meteorolite")
            .Child(new TemplateNode("fall").At(-1.2, 3).With("ParticleEmitter", Particles("meteor", 1.5, false, burst: 1, lifeMin: 0.25, lifeMax: 0.25, speedMin: 13, speedMax: 13, sizeMin: 0.7, sizeMax: 0.7, angle: -68, spread: 0, max: 1)))
            .Child(new TemplateNode("blast").With("SpriteRenderer", new { sprite = Res("strike_blast"), sortingLayer = "Bullet", orderInLayer = 2, color = "#ffffff00" })
                .With("SpriteAnimator", new { controller = $"res:{AnimFolder}/StrikeBlast" })));
        // The fuse is a child of the spinning picture and so goes round with it. Its place is the
        // drawing's pixel (9, -25) in units, with y turned upwards.
        Look("BombWeapon", new TemplateNode("BombWeapon").Child(Pic("bomb", "bomb").With("SpriteAnimator", new { controller = $"res:{AnimFolder}/Bomb" })
            .Child(new TemplateNode("fuse").At(0.09, 0.25).With("ParticleEmitter", Particles("spark", 1, true, rate: 20, lifeMin: 0.1, lifeMax: 0.25, speedMin: 0.4, speedMax: 1, sizeMin: 0.05, sizeMax: 0.1, start: "#ffd23aff", end: "#ff7a1a00")))));
        Look("FlyCutSpeedBullet", new TemplateNode("FlyCutSpeedBullet").With("Trail", Trail("#4ab8ff", 0.14, 0.2)).Child(Pic("drop", "slow_drop")));
        Look("FlyBurnBullet", new TemplateNode("FlyBurnBullet").Child(Pic("drop", "fire_drop"))
            .Child(new TemplateNode("flames").With("ParticleEmitter", Particles("flame", 1, true, rate: 25, lifeMin: 0.15, lifeMax: 0.3, speedMin: 0.2, speedMax: 0.5, sizeMin: 0.1, sizeMax: 0.18, angle: 90, spread: 40, start: "#ffd23aff", end: "#ff3a1a00", endSize: 0.4))));
        // Bubbles start within 0.55 units of the middle, inside the puddle's half width of about
        // 0.7, so they don't rise from bare ground.
        Look("SpeedCutWeapon", new TemplateNode("SpeedCutWeapon").Child(Pic("puddle", "slow_puddle"))
            .Child(new TemplateNode("bubbles").At(0, 0.05).With("ParticleEmitter", Particles("bubble", 1, true, rate: 6, lifeMin: 0.5, lifeMax: 0.9, speedMin: 0.2, speedMax: 0.4, sizeMin: 0.08, sizeMax: 0.14, angle: 90, spread: 20, radius: 0.55, start: "#ffffffff", end: "#ffffff00"))));

        // Must get the same sheet, because it adds "strike_blast", which the Meteorolite look
        // already names, to the pictures returned below.
        var meNormal = MeNormal(s);
        return (s.Svgs, files, meNormal);

        // A local function may stand after the return and still be called above. The light is 8 px
        // above the joint and at order 1, in front of the body, and has its own animator so that
        // only it blinks.
        TemplateNode Mine(string name, string body, string light) => new TemplateNode(name).Child(Pic("body", body))
            .Child(new TemplateNode("light").At(0, 0.08).With("SpriteRenderer", new { sprite = Res(light), sortingLayer = "Bullet", orderInLayer = 1 })
                .With("SpriteAnimator", new { controller = $"res:{AnimFolder}/Blink" }));
    }

    /// <summary>Two spinning states chosen by the bool "Left": turning clockwise when thrown right, the other way when thrown left.</summary>
    static (string, string) Anim(string name, double degreesPerSecond) => ($"assets/{AnimFolder}/{name}.anim.json", $$"""
        {
          "parameters": [ { "name": "Left", "kind": "Bool" } ],
          "states": [
            { "name": "right", "loop": true, "rotation": [ { "time": 0, "value": 0 }, { "time": {{RigWriter.N(360 / degreesPerSecond, 4)}}, "value": -360 } ] },
            { "name": "left", "loop": true, "rotation": [ { "time": 0, "value": 0 }, { "time": {{RigWriter.N(360 / degreesPerSecond, 4)}}, "value": 360 } ] }
          ],
          "transitions": [
            { "from": "right", "to": "left", "bool": "Left", "boolValue": true },
            { "from": "left", "to": "right", "bool": "Left", "boolValue": false }
          ]
        }

        """);

    /// <summary>
    /// In a $$ raw string only double braces insert a value, so the single ones remain as JSON.
    /// Frames are given without "res:", which is added here: "a/b" becomes "res:a/b" in quotes.
    /// </summary>
    static string AnimFrames(string state, string[] frames, double rate) => $$"""
        {
          "states": [ { "name": "{{state}}", "loop": true, "frameRate": {{RigWriter.N(rate, 2)}}, "frames": [ {{string.Join(", ", frames.Select(f => $"\"res:{f}\""))}} ] } ]
        }

        """;

    /// <summary>The blinking light of a mine: its alpha pulses.</summary>
    public static (string, string) Blink() => ($"assets/{AnimFolder}/Blink.anim.json", """
        {
          "states": [ { "name": "blink", "loop": true, "alpha": [ { "time": 0, "value": 1 }, { "time": 0.3, "value": 1 }, { "time": 0.35, "value": 0.1 }, { "time": 0.7, "value": 0.1 }, { "time": 0.75, "value": 1 } ] } ]
        }

        """);

    /// <summary>The meteor's blast: nothing until the meteor lands at 0.25 s, then a fireball that swells and fades.</summary>
    static (string, string) StrikeBlast() => ($"assets/{AnimFolder}/StrikeBlast.anim.json", """
        {
          "states": [ { "name": "blast", "loop": false,
            "alpha": [ { "time": 0, "value": 0 }, { "time": 0.24, "value": 0 }, { "time": 0.25, "value": 1 }, { "time": 0.7, "value": 1 }, { "time": 1.3, "value": 0 } ],
            "scale": [ { "time": 0, "value": 0.3 }, { "time": 0.25, "value": 0.3 }, { "time": 0.4, "value": 1.3 }, { "time": 1.3, "value": 1.6 } ] } ]
        }

        """);

    /// <summary>
    /// The animated area strike: a bomb drops from high above onto the spot, flashes and bursts within the first
    /// quarter second (when the strike's blast is counted), then the fireball fades.
    /// </summary>
    static Rig MeNormal(PartSheet s)
    {
        // The Part is kept here, as the rig needs its shift. The joint is 43 px down a 66 px
        // canvas, a pivot height of 0.348 stored as 0.35, and ShiftY = 0.001 units makes up for
        // the 0.1 px lost.
        var bomb = s.Add("strike_bomb", -16, -40, 16, 20, d =>
        {
            d.Path("M-10 -20 L10 -20 L10 6 C10 14 5 18 0 19 C-5 18 -10 14 -10 6 Z", "#5d6678", Ink, 3.5);
            d.Poly("#e0402c", Ink, 3, -10, -20, -14, -34, -2, -20);
            d.Poly("#e0402c", Ink, 3, 10, -20, 14, -34, 2, -20);
            d.Rect(-10, -4, 20, 5, 1, "#ffc23d", Ink, 2);
        });
        // The box is the same on all sides of the joint, so the pivot is exactly the middle and
        // the fireball swells evenly around it.
        var blast = s.Add("strike_blast", -70, -70, 70, 70, d =>
        {
            d.Circle(0, 0, 66, "#ffb23a", null, 0, 0.4);
            d.Path(Star(0, 0, 64, 36, 10), "#ff7a1a", Ink, 4);
            d.Path(Star(0, 0, 44, 26, 10, 18), "#ffd23a");
            d.Circle(0, 0, 20, "#fff6c0");
        });
        var rig = new Rig("Res/Skeletons/Bullets/MeNormal");
        rig.Bone("root", null, 0, 0);
        rig.Bone("bomb", "root", 0, 0);
        // Raised 0.3 units above the root, so the fireball is centred over the struck spot and not
        // on it.
        rig.Bone("blast", "root", 0, 0.3);
        rig.Picture("bomb", "bomb", bomb.At());
        rig.Picture("blast", "blast", blast.At());
        // The length equals the time of the last scale key below; a longer clip would only hold
        // the faded end.
        var eff = rig.Clip("eff", 1.5);
        // Keys are (time, x, y): the bomb falls 4.9 units in 0.24 s and rests for the last
        // hundredth before it is hidden.
        eff.Translate("bomb", (0, 0, 5), (0.24, 0, 0.1), (0.25, 0, 0.1));
        // The bomb goes at 0.25 s and the blast appears at the same moment, so neither a gap nor
        // an overlap shows. Move this time in all the tracks that use it.
        eff.Show("bomb", (0, "bomb"), (0.25, null));
        eff.Show("blast", (0, null), (0.25, "blast"));
        // The sizes before 0.25 s are not seen, as the blast is still hidden. It then jumps from
        // 0.3 to 1.3 in 0.15 s for the burst and grows only slowly afterwards.
        eff.Scale("blast", (0, 0.2, 0.2), (0.25, 0.3, 0.3), (0.4, 1.3, 1.3), (0.9, 1.5, 1.5), (1.5, 1.6, 1.6));
        // Opaque until 0.6 s, then the alpha falls to 0 at 1.2 s, before the clip ends at 1.5 s,
        // so the fireball does not vanish abruptly.
        eff.Tint("blast", (0.25, "#ffffffff"), (0.6, "#ffffffff"), (1.2, "#ffffff00"));
        return rig;
    }
}

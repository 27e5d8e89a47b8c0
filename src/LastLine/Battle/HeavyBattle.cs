using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Battle;

/// <summary>
/// The heaviest battle the game reaches, played by a script for the speed bench and the check scene that draws
/// it: a level-15 field whose monster tide (the tide's better fliers, three aimed shots a volley) is topped up to
/// <see cref="Enemies"/>, on top of the extra enemies the hero's gatling calls in. The hero is invincible and fires
/// the gatling with the shot cards of a long run (three bullets a shot, the back shot, piercing), its magazine kept
/// full; the shooters stand thirty times their health (the walkers keep dying and coming back) and every enemy
/// shows its bar, every hit its number. The player steps the hero along under the crowd, a second walking and a
/// second standing, four steps one way and four back, so that the fliers' shots aimed at where the hero stood fly
/// on to the end of their reach.
/// </summary>
public sealed class HeavyBattle
{
    public const int Level = 15;
    public const int Enemies = 200;

    /// <summary>The tide's kind that keeps the field full.</summary>
    public const int TideKind = AIDefine.BETTER_FLY_SHOOT;

    /// <summary>At most this many enemies join in one frame (one tide).</summary>
    public const int TideSize = 20;

    /// <summary>The shot cards: three bullets a shot, the back shot, piercing once.</summary>
    public static readonly int[] Cards = [9208, 9210, 9211];

    /// <summary>A shooter's health is this many times its own.</summary>
    public const float ShooterToughness = 30;

    /// <summary>Frames of a step (walking, then as many standing) and steps before the hero turns.</summary>
    public const int StepFrames = 60, StepsEachWay = 4;

    /// <summary>The stick's reach while the hero steps (half the reach is full speed).</summary>
    public const float StepStick = 0.45f;

    /// <summary>Frames after which the drawn check scene warms the battle's pools: its tide has come in by then, and the window bench counts its frames from 1500 on.</summary>
    public const int ShowcaseWarmUpFrames = 1450;

    private readonly HeroBase _hero;
    private readonly int _warmAfter;
    private int _frame;

    private HeavyBattle(HeroBase hero, int warmAfter)
    {
        _hero = hero;
        _warmAfter = warmAfter;
    }

    /// <summary>The hero being played.</summary>
    public HeroBase Hero => _hero;

    /// <summary>
    /// Starts the script on a battle in play: the cards taken as the card pick hands them over, then the gatling,
    /// whose start sends its extra enemies; the tides come from the script from now on.
    /// </summary>
    /// <param name="warmPoolsAfter">Frames after which the script warms the battle's pools itself
    /// (<see cref="BattlePools.Warm"/>); below 0 it leaves that to its caller.</param>
    public static HeavyBattle Begin(HeroBase hero, int warmPoolsAfter = -1)
    {
        hero.isInvincible = true;
        // the road tiles follow the camera as in a battle: the hero's steps take the view beside the start
        var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
        runtime?.Drawables.MainCamera?.Node.GetComponent<CameraFollow>()?.ResetPos();
        SkillManager.instance.SetHero(hero);
        foreach (int card in Cards)
            if (DataManager.instance.GetSkillData(card) is { } skill) SkillManager.instance.OnEnableSkill(skill);
        LevelManager.isSpawnedMonsterTide = true; // the level's own tide roll stays out: the script sends the tides
        hero.HandleGatling();
        HeroManager.instance.OnFingerDown();
        return new HeavyBattle(hero, warmPoolsAfter);
    }

    /// <summary>
    /// Before the frame is stepped: the tide topped up (unless <paramref name="spawn"/> is false: the same field
    /// without new enemies), the new enemies made tough and shown, the hero's step.
    /// </summary>
    public void BeforeFrame(bool spawn = true)
    {
        var hero = _hero;
        hero.isInvincible = true;
        if (hero.currentAmmo < 50) hero.currentAmmo = HeroBase.GatlingRounds; // the gatling never runs dry
        var ai = AIManager.instance;
        if (spawn && ai.aiBases.Count < Enemies)
            LevelManager.instance.RandomAddEnemy(hero.Node.Position, Math.Min(TideSize, Enemies - ai.aiBases.Count), TideKind);
        var list = ai.aiBases;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.headInfoUI is not null || e.IsDead()) continue;
            if (e is not NearAIBase) e.AddHp(e.nowMaxHp * (ShooterToughness - 1));
            e.ShowHeadInfoUI(); // in play a bar shows from the first hit
        }
        int step = _frame / StepFrames;
        bool walking = step % 2 == 0;
        bool left = step / 2 % (2 * StepsEachWay) < StepsEachWay;
        HeroManager.instance.OnFingerDrag(walking ? new JoyStickInfo(new Vector3(left ? -1 : 1, 0, 0), StepStick) : default);
        if (_frame == _warmAfter) BattlePools.Warm();
        _frame++;
    }
}

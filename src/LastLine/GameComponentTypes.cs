/*
 * Fills the engine's ComponentRegistry with the component classes that the game's templates may
 * hold, through one static method that makes a single generic call per class. No game code calls
 * that method: the .NET runtime runs it once, when the assembly's code is first used. That puts it
 * ahead of GameBoot.Configure, which is in the same assembly and queues the "Main" and "Game"
 * scene templates for parsing on a worker. The class keeps no state of its own; the result lives
 * in the registry.
 */
using System.Runtime.CompilerServices;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Engine.Templates;

namespace LastLine;

/// <summary>
/// The game's component types, registered for templates as soon as the game's code is first used (so that every
/// host and test that runs game code can load the game's templates). A new component class of the game is added
/// here; a test fails for one that is not.
/// </summary>
internal static class GameComponentTypes
{
#pragma warning disable CA2255 // the game's own assembly: its templates need these before any of its code runs
    /// <summary>
    /// The attribute makes the runtime call the method before any other code of this assembly runs,
    /// and a thread that gets there meanwhile waits for it to finish. Loading or referencing the
    /// assembly is not enough: a process that touches only engine types leaves the registry without
    /// these entries. The compiler demands a static, parameterless, non-generic void method that is
    /// at least internal, so it cannot be made private or given a Runtime argument. An exception
    /// thrown inside would surface as a type initializer failure at the first use of game code.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        // The qualifier is needed: inside namespace LastLine the bare word Core means the
        // namespace LastLine.Core, not the class of the same name in it. Each type argument is
        // checked by the compiler, so renaming or deleting a class breaks the build here, while a
        // forgotten class still compiles.
        ComponentRegistry.Register<Core.Core>();
        ComponentRegistry.Register<Main>();
        ComponentRegistry.Register<Font_Manager>();
        ComponentRegistry.Register<LocalizationText>();
        ComponentRegistry.Register<MyHurtFlashEffect>();
        ComponentRegistry.Register<NoSDKStart>();
        // Only the type is handed over, with no instance. The live service is reached separately,
        // through AdsManager.instance, and a second component of this type removes its own node in
        // OnCreated.
        ComponentRegistry.Register<Services.AdsManager>();
        ComponentRegistry.Register<SoundObject>();
        ComponentRegistry.Register<Combat.AIBase>();
        ComponentRegistry.Register<Combat.AIGroup>();
        ComponentRegistry.Register<Combat.BetterShootAI>();
        ComponentRegistry.Register<Combat.BlastShieldAI>();
        ComponentRegistry.Register<Combat.BombAI>();
        ComponentRegistry.Register<Combat.BombWeapon>();
        ComponentRegistry.Register<Combat.BottleWeapon>();
        ComponentRegistry.Register<Combat.BottleZombie>();
        ComponentRegistry.Register<Combat.CollideBoss>();
        ComponentRegistry.Register<Combat.DrumAI>();
        ComponentRegistry.Register<Combat.FarAIBase>();
        ComponentRegistry.Register<Combat.FireWeapon>();
        // The second letter is a capital I, as in the class's declaration; C# names are
        // case-sensitive, so the usual spelling would not compile.
        ComponentRegistry.Register<Combat.MIssileAIBase>();
        ComponentRegistry.Register<Combat.MissileBoss>();
        ComponentRegistry.Register<Combat.MonsterMissile>();
        ComponentRegistry.Register<Combat.NearAIBase>();
        ComponentRegistry.Register<Combat.SelfBombAI>();
        ComponentRegistry.Register<Combat.ShieldAI>();
        ComponentRegistry.Register<Combat.SpeedCutWeapon>();
        ComponentRegistry.Register<Combat.TanTiaoAI>();
        ComponentRegistry.Register<Combat.TrapAI>();
        ComponentRegistry.Register<Combat.CoinProp>();
        ComponentRegistry.Register<Combat.BossDirectlyBullet>();
        ComponentRegistry.Register<Combat.DroneBullet>();
        ComponentRegistry.Register<Combat.FlyAIBase>();
        ComponentRegistry.Register<Combat.FlyBoss>();
        ComponentRegistry.Register<Combat.FlyBurnBullet>();
        ComponentRegistry.Register<Combat.FlyBurnDirAI>();
        ComponentRegistry.Register<Combat.FlyCutSpeedAI>();
        ComponentRegistry.Register<Combat.FlyCutSpeedBullet>();
        ComponentRegistry.Register<Combat.FlyDirAI>();
        ComponentRegistry.Register<Combat.MonsterDirBulletWeapon>();
        ComponentRegistry.Register<Combat.UAVAI>();
        ComponentRegistry.Register<Combat.HeadInfoUI>();
        ComponentRegistry.Register<Combat.LookAtDirection>();
        ComponentRegistry.Register<Combat.MonsterBulletWeapon>();
        ComponentRegistry.Register<Combat.WeaponBase>();
        ComponentRegistry.Register<Combat.BulletWeapon>();
        ComponentRegistry.Register<Combat.CannonWeapon>();
        ComponentRegistry.Register<Combat.FireLineWeapon>();
        ComponentRegistry.Register<Combat.MineWeapon>();
        ComponentRegistry.Register<Combat.MeteoroliteWeapon>();
        ComponentRegistry.Register<Combat.MeNormalWeapon>();
        ComponentRegistry.Register<Battle.HeroBase>();
        ComponentRegistry.Register<Battle.HeroKagebunsin>();
        ComponentRegistry.Register<Battle.HeroSkeletonView>();
        ComponentRegistry.Register<Services.PlatformServiceManager>();
        // Unqualified names are looked up in LastLine first and then in the imported namespaces. A
        // class of the same name added directly to LastLine would therefore be registered instead,
        // without a compile error.
        ComponentRegistry.Register<JoyStick>();
        ComponentRegistry.Register<JoyStickInPutManager>();
        ComponentRegistry.Register<CameraFollow>();
        // Ui.Battle is LastLine.Ui.Battle, a different namespace from the LastLine.Battle imported
        // above, so these panels need the longer prefix.
        ComponentRegistry.Register<Ui.Battle.TipsPanel>();
        ComponentRegistry.Register<Ui.Battle.UnlockPanel>();
        ComponentRegistry.Register<Ui.Battle.LoadingPanel>();
        ComponentRegistry.Register<Ui.Battle.DataWrongPanel>();
        ComponentRegistry.Register<Ui.Battle.CommonTipsPanel>();
        ComponentRegistry.Register<Ui.Battle.CommonRewardPanel>();
        ComponentRegistry.Register<Ui.Battle.GUIReward>();
        ComponentRegistry.Register<Ui.Battle.GUIEquipment>();
        ComponentRegistry.Register<Ui.Battle.GUIFrag>();
        ComponentRegistry.Register<Ui.Battle.DialogPreview>();
        ComponentRegistry.Register<Ui.Hall.EquipPanel>();
        ComponentRegistry.Register<Ui.Hall.EquipInfoPanel>();
        ComponentRegistry.Register<Ui.Hall.EquipHeroPreview>();
        ComponentRegistry.Register<Ui.Hall.ShieldPanel>();
        ComponentRegistry.Register<Ui.Hall.XianyuPanel>();
        ComponentRegistry.Register<Ui.Hall.EquipPreview>();
        ComponentRegistry.Register<Ui.Hall.ShopPanel>();
        ComponentRegistry.Register<Ui.Hall.ShopRewardPanel>();
        ComponentRegistry.Register<Ui.Hall.ShopChestAnim>();
        ComponentRegistry.Register<Ui.Hall.ShopPreview>();
        ComponentRegistry.Register<Ui.Hall.GUIEquipReward>();
        ComponentRegistry.Register<Ui.Hall.TalentPanel>();
        ComponentRegistry.Register<Ui.Hall.TalentInfoPanel>();
        ComponentRegistry.Register<Ui.Hall.RewardPanel>();
        ComponentRegistry.Register<Ui.Hall.MapPanel>();
        ComponentRegistry.Register<Ui.Hall.SelectChapterPanel>();
        ComponentRegistry.Register<Ui.Hall.PageView>();
        ComponentRegistry.Register<Ui.Hall.CoinMapPanel>();
        ComponentRegistry.Register<Ui.Hall.DailyFightPanel>();
        ComponentRegistry.Register<Ui.Hall.MapPreview>();
        // The Ui.Battle and Ui.Hall entries alternate in several runs from here on, so search the
        // whole list before adding a class; each type is listed once.
        ComponentRegistry.Register<Ui.Battle.SuccessPanel>();
        ComponentRegistry.Register<Ui.Battle.FailPanel>();
        ComponentRegistry.Register<Ui.Battle.TestPanel>();
        ComponentRegistry.Register<Ui.Battle.ResultPreview>();
        ComponentRegistry.Register<Ui.Battle.CardSelectPanel>();
        ComponentRegistry.Register<Ui.Battle.EncounterPanel>();
        ComponentRegistry.Register<Ui.Battle.CardSelectCheckRun>();
        ComponentRegistry.Register<Ui.Hall.SignPanel>();
        ComponentRegistry.Register<Ui.Hall.GUISignSlot>();
        ComponentRegistry.Register<Ui.Hall.ChapterRewardPanel>();
        ComponentRegistry.Register<Ui.Hall.OfflineRewardPanel>();
        ComponentRegistry.Register<Ui.Hall.AchievementPanel>();
        ComponentRegistry.Register<Ui.Hall.GUIAchievement>();
        ComponentRegistry.Register<Ui.Hall.DiamondRewardPanel>();
        ComponentRegistry.Register<Ui.Hall.RewardsPreview>();
        ComponentRegistry.Register<Ui.Battle.FightPanel>();
        ComponentRegistry.Register<Ui.Battle.SkillItem>();
        ComponentRegistry.Register<Ui.Battle.RevivePanel>();
        ComponentRegistry.Register<Ui.Battle.FightPreview>();
        ComponentRegistry.Register<Ui.Hall.HallPanel>();
        ComponentRegistry.Register<Ui.Hall.LayoutTweener>();
        ComponentRegistry.Register<Ui.Hall.CommonPanel>();
        ComponentRegistry.Register<Ui.Hall.SettingPanel>();
    }
}
